/*
 * Calls the enemy's event handlers, hit reactions and voice directly on an EnemyLevel instead of
 * waiting for animation clips to trigger them. Each test builds its own level, puts the relevant
 * state opposite to the expected result where needed, makes the call and reads the objects,
 * triggers or log. Frames are stepped only where a patrol point must first be chosen.
 */
using Silverback.Platform.Audio;

namespace Silverback.Game.Tests.Opponents;

/// <summary>The handlers the enemy's clips call, the hit reactions and the voice.</summary>
public class EnemyEventTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_a_slash_event_of_one_shows_the_slash_and_plays_the_swing(int value, bool shown)
    {
        using var level = new EnemyLevel();
        // Starts opposite to the expected state, so the handler must act: with 0 or 2 the slash
        // begins visible and has to be hidden.
        level.Slash.SetActive(!shown);

        level.Controller.SwordSlash_N_AttackSound(value);

        Assert.Equal(shown, level.Slash.ActiveSelf);
        Assert.Equal(shown, level.SwordSource.IsPlaying);
    }

    [Fact]
    public void The_attack_point_is_switched_on_and_off_by_its_events_and_can_attack_rearms_the_enemy()
    {
        using var level = new EnemyLevel();

        level.Controller.Turn_On_AttackPoint();
        Assert.True(level.AttackPoint.ActiveInHierarchy);
        level.Controller.Turn_Off_AttackPoint();
        Assert.False(level.AttackPoint.ActiveSelf);
        level.Controller.Turn_Off_AttackPoint(); // already off: stays off, no error
        Assert.False(level.AttackPoint.ActiveSelf);

        level.Health.canEnemyAttack = false;
        level.Controller.Can_Attack();
        Assert.True(level.Health.canEnemyAttack);
    }

    [Fact]
    public void Petrol_to_way_point_sends_the_agent_to_the_last_patrol_point_again()
    {
        using var level = new EnemyLevel(withPlayer: false);
        // With no player the enemy patrols, and these frames let it store a point in navHit. The
        // agent is then sent elsewhere, so only the call can restore that destination.
        level.World.Frames(2);
        var point = level.Controller.navHit.Position;
        level.Agent.SetDestination(EnemyLevel.Start);

        level.Controller.PetrolToWayPoint();

        Assert.Equal(point, level.Agent.Destination);
        Assert.Equal(1, level.Count(EnemyController.PetrollingLine));
    }

    [Fact]
    public void A_hit_fires_the_reaction_its_log_line_names_and_all_three_come_up()
    {
        using var level = new EnemyLevel();
        var enemyAnimator = level.Enemy.GetComponent<EnemyAnimator>()!;
        string[] triggers = { "Hit", "Hit2", "Hit3" };
        var seen = new HashSet<int>();

        // If the three reactions are equally likely, 40 calls miss one of them about once in 3.7
        // million runs.
        for (int i = 0; i < 40; i++)
        {
            // Emptied each round so that Assert.Single sees this call's line alone.
            level.Log.Clear();
            enemyAnimator.GetHit();
            string line = Assert.Single(level.Log.Messages(LogLevel.Info), m => m.StartsWith("Hit index : ", StringComparison.Ordinal));
            int index = int.Parse(line["Hit index : ".Length..]);
            seen.Add(index);
            for (int t = 0; t < triggers.Length; t++)
            {
                Assert.Equal(t == index, level.Animator.IsTriggerSet(triggers[t]));
                // Reset so that a trigger from this round does not count as set in the next.
                level.Animator.ResetTrigger(triggers[t]);
            }
        }

        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }

    [Fact]
    public void Hurt_sounds_are_drawn_from_every_clip_and_each_call_restarts_the_source()
    {
        using var level = new EnemyLevel();
        AudioClip[] clips = { EnemyLevel.Clip("a"), EnemyLevel.Clip("b"), EnemyLevel.Clip("c") };
        level.Voice.hurt_Clips = clips;
        var counts = new Dictionary<AudioClip, int>();

        for (int i = 0; i < 300; i++)
        {
            // Stopped first, so that playing afterwards can only come from this call.
            level.VoiceSource.Stop();
            level.Voice.Play_HurtSound();
            Assert.True(level.VoiceSource.IsPlaying);
            counts[level.VoiceSource.Clip!] = counts.GetValueOrDefault(level.VoiceSource.Clip!) + 1;
        }

        Assert.Equal(3, counts.Count);
        // Even draws give about 100 per clip; 40 either way is nearly five standard deviations, so
        // chance alone rarely fails this.
        Assert.All(counts.Values, n => Assert.InRange(n, 60, 140));
    }

    [Fact]
    public void A_voice_without_clips_to_draw_from_plays_nothing_and_does_not_fail()
    {
        using var level = new EnemyLevel();
        // An empty array leaves nothing to draw, so the source must keep the null clip it started
        // with.
        level.Voice.attack_Clips = Array.Empty<AudioClip>();

        level.Voice.Play_AttackSound();

        Assert.Null(level.VoiceSource.Clip);
    }
}
