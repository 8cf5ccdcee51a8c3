/*
 * Runs one enemy through patrol, chase, attack and idle, and checks the state, timers, agent and
 * animator flags after single frames. A test builds an EnemyLevel, usually steps once so that the
 * enemy is set up, then uses FrameAt to set the player's distance and run a frame. Strikes and
 * patrol choices are read indirectly: an attack_Timer of exactly 0 marks a blow, and one more
 * RandomPositionLine in the log marks a newly picked patrol point. Distances and frame lengths sit
 * on or just past a limit, so each test also fixes whether that limit is inclusive.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Opponents;

/// <summary>The enemy machine's transitions, distances and timers, frame by frame.</summary>
public class EnemyMachineTests
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so timers built from it can be compared
    /// with == and reach limits such as 2 s without rounding.
    /// </summary>
    private const float Quarter = 0.25f;

    [Theory]
    [InlineData(7.0f, EnemyState.CHASE)]
    [InlineData(7.01f, EnemyState.PATROL)]
    public void A_patrolling_enemy_notices_the_player_at_the_detection_radius_and_not_beyond(float distance, EnemyState expected)
    {
        using var level = new EnemyLevel();
        level.Controller.walk_Speed = 0f; // stays on its spot, so the distance is exact
        level.World.Step(GameWorld.Frame);

        // The radius is inclusive: at 7 the enemy gives chase, at 7.01 it goes on patrolling.
        level.FrameAt(distance);

        Assert.Equal(expected, level.State);
        bool noticed = expected == EnemyState.CHASE;
        Assert.Equal(noticed, level.VoiceSource.Clip == level.DetectClip && level.VoiceSource.IsPlaying);
        // Walk is off in both rows: the noticing enemy runs instead, and the patrolling one has a
        // walk speed of 0.
        Assert.False(level.Animator.GetBool("Walk"));
        Assert.Equal(noticed, level.Animator.GetBool("Run"));
    }

    [Fact]
    public void Reaching_the_attack_distance_strikes_in_that_frame_then_each_time_more_than_the_wait_has_passed()
    {
        using var level = new EnemyLevel();
        level.World.Step(GameWorld.Frame);
        level.PlaceTargetAt(1.8f);
        // Guards the setup: if rounding put the player slightly beyond 1.8, the enemy would still
        // be chasing and the strike checks below would fail for the wrong reason.
        Assert.True(Vector3.Distance(level.Position, level.Player!.Transform.Position) <= 1.8f);

        // Patrol notices, the chase reaches striking range and the attack strikes, all in the same frame.
        level.World.Step(Quarter);
        Assert.Equal(EnemyState.ATTACK, level.State);
        // A strike puts the timer back to 0, which is how these tests recognise one.
        Assert.Equal(0f, level.Controller.attack_Timer);
        Assert.Equal(level.AttackVoice, level.VoiceSource.Clip);
        Assert.Equal("Attack", level.Animator.GetNextAnimatorStateInfo(0).Name);

        var strikes = new List<int>();
        for (int frame = 1; frame <= 20; frame++)
        {
            // The player stays well within range, so only the timer decides when a blow comes.
            // Twenty quarters are 5 s, room for two blows but not for a third on frame 27.
            level.FrameAt(1f, Quarter);
            if (level.Controller.attack_Timer == 0f) strikes.Add(frame);
        }
        // 8 quarters make exactly 2 s, which is not more than the wait: the blow comes on the ninth.
        Assert.Equal(new[] { 9, 18 }, strikes);
        Assert.True(level.Agent.IsStopped);
        Assert.Equal(Vector3.Zero, level.Agent.Velocity);
    }

    [Fact]
    public void A_blow_faces_the_player_in_three_dimensions()
    {
        using var level = new EnemyLevel();
        level.World.Step(GameWorld.Frame);
        // The player is about 1.28 away (the root of 0.64 + 1), inside the 1.8 attack distance, so
        // the next frame strikes.
        level.Player!.Transform.Position = level.Position + new Vector3(0f, 0.8f, -1f);

        level.World.Step(GameWorld.Frame);

        Assert.Equal(0f, level.Controller.attack_Timer);
        Vector3 forward = level.Enemy.Transform.Forward;
        // The upward part of the direction is 0.8 / 1.28, about 0.62. An enemy that turned only
        // about the vertical axis would have 0 here.
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 0.8f, -1f)).Y, forward.Y, 3);
        Assert.True(forward.Z < -0.7f);
    }

    [Fact]
    public void Between_the_attack_distance_and_its_margin_the_attack_goes_on_and_the_kept_timer_times_the_next_blow()
    {
        using var level = new EnemyLevel();
        level.World.Step(GameWorld.Frame);
        level.FrameAt(1f, Quarter); // strikes at once: timer 0

        // 3 lies beyond the attack distance of 1.8 but not beyond 3.8, so the attack holds and the
        // two quarters add up to 0.5 on the timer.
        level.FrameAt(3f, Quarter);
        level.FrameAt(3f, Quarter);
        Assert.Equal(EnemyState.ATTACK, level.State);
        Assert.Equal(0.5f, level.Controller.attack_Timer);

        // Beyond 3.8 the attack breaks off, and nothing else happens in that frame.
        level.FrameAt(3.81f, Quarter);
        Assert.Equal(EnemyState.CHASE, level.State);
        // The agent is still stopped and Run still off because the chase does its own work only
        // from the next frame on.
        Assert.True(level.Agent.IsStopped);
        Assert.False(level.Animator.GetBool("Run"));

        level.FrameAt(3.81f, Quarter);
        Assert.Equal(EnemyState.CHASE, level.State);
        Assert.False(level.Agent.IsStopped);
        Assert.True(level.Animator.GetBool("Run"));
        // Chasing neither advances nor clears the attack timer.
        Assert.Equal(0.5f, level.Controller.attack_Timer);

        // Back in range: the attack resumes at once, and the blow waits for the timer it kept.
        int strikeFrame = -1;
        for (int frame = 1; frame <= 10 && strikeFrame < 0; frame++)
        {
            level.FrameAt(1f, Quarter);
            Assert.Equal(EnemyState.ATTACK, level.State);
            if (level.Controller.attack_Timer == 0f) strikeFrame = frame;
        }
        // Six quarters bring the kept 0.5 to exactly 2, which is not yet more than the wait. A
        // timer cleared by the break-off would have given frame 9 instead.
        Assert.Equal(7, strikeFrame); // 0.5 + 7 x 0.25 = 2.25
    }

    [Fact]
    public void An_escape_ends_the_chase_restores_a_widened_radius_and_picks_a_patrol_point_on_the_first_patrol_frame()
    {
        using var level = new EnemyLevel();
        level.World.Step(GameWorld.Frame);
        level.Controller.chase_Distance = 12f; // an alert widened from outside

        // 10 is outside the usual radius of 7, so only the widened one can start this chase.
        level.FrameAt(10f);
        Assert.Equal(EnemyState.CHASE, level.State);
        level.FrameAt(11.5f);
        Assert.Equal(EnemyState.CHASE, level.State);
        // The widened radius lasts as long as the chase does; it goes back to 7 only on the
        // escape.
        Assert.Equal(12f, level.Controller.chase_Distance);

        level.FrameAt(12.5f);
        Assert.Equal(EnemyState.PATROL, level.State);
        Assert.Equal(7f, level.Controller.chase_Distance);
        // The escape fills the patrol timer, so the next patrol frame finds it run out and picks a
        // point without a further wait.
        Assert.Equal(level.Controller.patrol_For_This_Time, level.Controller.patrol_Timer);
        Assert.False(level.Animator.GetBool("Run"));

        int resets = level.Count(EnemyController.RandomPositionLine);
        level.FrameAt(30f);
        Assert.Equal(resets + 1, level.Count(EnemyController.RandomPositionLine));
        Assert.Equal(0f, level.Controller.patrol_Timer);
    }

    [Fact]
    public void Without_a_player_an_enemy_warns_once_and_patrols_picking_a_new_point_about_every_fifteen_seconds()
    {
        using var level = new EnemyLevel(withPlayer: false);
        Assert.Equal(1, level.Count(EnemyController.RandomPositionLine)); // at creation

        var resetFrames = new List<int>();
        bool walked = false;
        for (int frame = 1; frame <= 130; frame++)
        {
            int before = level.Count(EnemyController.RandomPositionLine);
            level.World.Step(Quarter);
            // Comparing the count before and after the step ties each new point to the frame that
            // picked it.
            if (level.Count(EnemyController.RandomPositionLine) > before) resetFrames.Add(frame);
            walked |= level.Animator.GetBool("Walk");
            Assert.Equal(EnemyState.PATROL, level.State);
        }

        // The timer starts full, so the first frame picks a point; then 15.25 s (61 quarters) pass each time.
        Assert.Equal(new[] { 1, 62, 123 }, resetFrames);
        Assert.True(walked);
        Assert.True(Vector3.Distance(level.Position, EnemyLevel.Start) > 1f);
        Assert.Single(level.Log.Messages(LogLevel.Warning), m => m.Contains("tagged \"Player\""));
        Assert.Empty(level.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_enemy_whose_target_is_destroyed_mid_chase_goes_back_to_patrol_without_errors()
    {
        using var level = new EnemyLevel();
        level.World.Step(GameWorld.Frame);
        level.FrameAt(5f);
        Assert.Equal(EnemyState.CHASE, level.State);

        GameObject.Destroy(level.Player);
        // The player still exists during the first of these frames, so the enemy needs a later one
        // to find its target gone.
        level.World.Frames(3);

        Assert.Equal(EnemyState.PATROL, level.State);
        Assert.Empty(level.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_attacking_enemy_whose_target_is_destroyed_chases_nothing_then_patrols()
    {
        using var level = new EnemyLevel();
        level.World.Step(GameWorld.Frame);
        level.FrameAt(1f);
        Assert.Equal(EnemyState.ATTACK, level.State);

        GameObject.Destroy(level.Player);
        level.World.Step(GameWorld.Frame); // destroys take effect at the end of the frame
        Assert.False(Live.Is(level.Player));
        level.World.Step(GameWorld.Frame);
        // With the target gone the attack only falls back to a chase, and the chase gives up one
        // frame later; a frame makes one of these changes, not both.
        Assert.Equal(EnemyState.CHASE, level.State);
        level.World.Step(GameWorld.Frame);
        Assert.Equal(EnemyState.PATROL, level.State);
        Assert.Empty(level.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_enemy_off_the_navigation_mesh_still_notices_chases_and_strikes()
    {
        using var level = new EnemyLevel(onMesh: false);
        level.World.Step(GameWorld.Frame);
        Assert.False(level.Agent.IsOnNavMesh);

        // The player is moved to the enemy, so the states can be checked although the agent has no
        // mesh to walk on.
        level.FrameAt(5f);
        Assert.Equal(EnemyState.CHASE, level.State);
        level.FrameAt(1f);
        Assert.Equal(EnemyState.ATTACK, level.State);
        Assert.Equal(0f, level.Controller.attack_Timer);
        Assert.Empty(level.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_idle_enemy_stands_still_and_turns_to_a_chase_in_the_same_frame()
    {
        using var level = new EnemyLevel();
        level.World.Step(GameWorld.Frame);
        level.Controller.enemy_State = EnemyState.IDLE;

        level.FrameAt(20f);
        Assert.Equal(EnemyState.IDLE, level.State);
        Assert.True(level.Agent.IsStopped);
        Assert.Equal(0f, level.Agent.Speed);
        Assert.False(level.Animator.GetBool("Walk"));
        Assert.False(level.Animator.GetBool("Run"));

        level.FrameAt(4f);
        Assert.Equal(EnemyState.CHASE, level.State);
        // The run speed is already set, so the chase acted in the same frame, unlike after an
        // attack that breaks off.
        Assert.Equal(level.Controller.run_Speed, level.Agent.Speed);
        Assert.False(level.Agent.IsStopped);
    }

    [Fact]
    public void Patrolling_lets_the_enemy_strike_again()
    {
        using var level = new EnemyLevel();
        level.Health.canEnemyAttack = false;

        // At 30 the player is far out of range, so this first frame is a patrol frame, and that
        // alone must set the flag again.
        level.FrameAt(30f);

        Assert.True(level.Health.canEnemyAttack);
    }
}
