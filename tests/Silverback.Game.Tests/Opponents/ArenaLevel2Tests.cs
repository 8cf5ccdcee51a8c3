/*
 * Plays the level through virtual buttons and axes and judges it by health, panels, logged screens
 * and positions. Most tests start from SkippedOpening, which steps past the cutscene; the pause
 * test builds its own arena because the skip itself is under test there. Time is counted in
 * frames, 60 to the second. Each test owns its arena and disposes it, and reads the static manager
 * instances only after the arena has been created.
 */
using System.Numerics;
using Silverback.Game.Tests.Missions;

namespace Silverback.Game.Tests.Opponents;

/// <summary>The Arena's level 2 played headless: soldiers and a bear come at the gorilla one after another.</summary>
public class ArenaLevel2Tests
{
    /// <summary>The wave sets its first two children free when it starts; the enemies are found wherever they stand.</summary>
    private static HealthScript[] EnemyHealth(ArenaLevel arena)
    {
        // The gorilla carries a HealthScript too, so the two flags pick out its opponents.
        var all = new List<HealthScript>();
        arena.World.FindObjectsOfType(all);
        return all.Where(h => h.is_Enemy || h.is_Bear).ToArray();
    }

    /// <summary>Level 2 opens with a cutscene; the fights start once it is skipped ("Cancel": Escape, gamepad B).</summary>
    private static ArenaLevel SkippedOpening()
    {
        var arena = new ArenaLevel(2);
        // The level gets two frames to begin before the button is pressed, and ten more for the
        // skip to take effect.
        arena.Frames(2);
        arena.Press(TimelineManager.CancelButton);
        arena.Frames(10);
        return arena;
    }

    [Fact]
    public void Punching_each_enemy_as_it_arrives_wins_level_2_two_seconds_after_the_fourth_falls()
    {
        using ArenaLevel arena = SkippedOpening();
        arena.Frames(90);
        // Collected once and kept, so the loop goes on judging the same four enemies wherever they
        // move.
        HealthScript[] enemies = EnemyHealth(arena);
        Assert.Equal(4, enemies.Length);
        HealthScript gorilla = arena.Find("Gorilla").GetComponent<HealthScript>()!;
        UIManager hud = UIManager.Instance!;

        int presses = 0;
        // The limit of 60 presses, each followed by 34 frames, is at least 2040 frames or 34
        // seconds. It keeps a lost fight from looping forever, and the assertion after the loop
        // then reports it.
        while (!enemies.All(e => e.is_Dead) && presses < 60)
        {
            arena.Press("Fire1");
            arena.Frames(34);
            presses++;
        }

        Assert.All(enemies, e => Assert.True(e.is_Dead));
        Assert.False(gorilla.is_Dead);
        Assert.True(gorilla.health < 100f, "the enemies should have landed blows");
        // Still closed right after the last fall; 125 frames later is just past the two seconds,
        // or 120 frames.
        Assert.False(hud.MissionCompletePanel!.ActiveSelf);
        arena.Frames(125);
        Assert.True(hud.MissionCompletePanel!.ActiveSelf);
        // The whole list is compared, so a second or misplaced entry fails as well.
        Assert.Equal(new[] { "Level2 Activity Start", "Level Passed = 2" }, arena.Screens());
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_gorilla_that_stands_still_is_struck_down_fails_level_2_and_the_enemies_go_back_to_patrol()
    {
        using ArenaLevel arena = SkippedOpening();
        // Fetched before the fight because the gorilla can no longer be found by name once it is
        // struck down.
        HealthScript gorilla = arena.Find("Gorilla").GetComponent<HealthScript>()!;

        // 1500 frames without any input, which is 25 seconds.
        arena.Frames(60 * 25);

        Assert.True(gorilla.is_Dead);
        Assert.True(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        Assert.Equal(new[] { "Level2 Activity Start", "Level Failed = 2" }, arena.Screens());
        Assert.Null(arena.World.Find("Gorilla"));
        foreach (HealthScript enemy in EnemyHealth(arena))
            Assert.Equal(EnemyState.PATROL, enemy.GetComponent<EnemyController>()!.enemy_State);
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void Escape_skips_the_opening_without_pausing_and_then_pauses_and_resumes_the_fight()
    {
        // SkippedOpening presses Cancel alone, but here both buttons must go down in the same
        // frame.
        using var arena = new ArenaLevel(2);
        arena.Frames(30);
        GameObject panel = arena.Find("Pause").GetComponent<PauseKey>()!.PausePanel!;
        // Escape is both buttons on the keyboard.
        arena.World.Input.SetButton(TimelineManager.CancelButton, true);
        arena.World.Input.SetButton(PauseKey.Button, true);
        arena.Frames(1);
        arena.World.Input.SetButton(TimelineManager.CancelButton, false);
        arena.World.Input.SetButton(PauseKey.Button, false);
        arena.Frames(30);
        Assert.False(TimelineManager.Instance!.IsTimelinePlaying);
        // The pause button was down in that same frame, so an open panel here would mean that one
        // key press had both skipped and paused.
        Assert.False(panel.ActiveSelf);

        arena.Frames(60); // the enemies are on their way
        arena.Press(PauseKey.Button);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, arena.World.Time.TimeScale);
        Transform first = EnemyHealth(arena)[0].Transform;
        Vector3 held = first.Position;
        arena.Frames(30);
        // Exact equality is right because a time scale of 0 must stop movement altogether.
        Assert.Equal(held, first.Position);

        arena.Press(PauseKey.Button);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, arena.World.Time.TimeScale);
    }

    [Fact]
    public void The_goat_follows_the_gorilla_over_the_ring()
    {
        using ArenaLevel arena = SkippedOpening();
        arena.Frames(30); // the level starts in the first frame
        GameObject gorilla = arena.Find("Gorilla");
        GameObject goat = arena.Find("Level2/Goat");
        Vector3 goatStart = goat.Transform.Position;
        // It waits beside the gorilla, not behind it where the following camera would sit inside it.
        Vector3 eye = arena.World.GetSystem<Silverback.Platform.Rendering.RenderRegistry>().ActiveCamera!.Transform.Position;
        Assert.True(Vector3.Distance(eye, goatStart) > 3f, $"the goat at {goatStart} is in the camera at {eye}");

        // Walk east, away from the enemies up north, for four seconds.
        arena.World.Input.SetAxis(VirtualInput.Horizontal, 1f);
        // Tracked on every frame, because the final distance alone would hide a goat that fell far
        // behind and caught up later.
        float farthest = 0f;
        for (int i = 0; i < 240; i++)
        {
            arena.Frames(1);
            farthest = MathF.Max(farthest, Vector3.Distance(gorilla.Transform.Position, goat.Transform.Position));
        }
        arena.World.Input.SetAxis(VirtualInput.Horizontal, 0f);
        // Two seconds without input let the goat close up before its resting distance is measured.
        arena.Frames(120);

        // Shows that the gorilla really walked; otherwise a goat that never had to move could pass
        // the distance checks.
        Assert.True(gorilla.Transform.Position.X > 3f);
        Assert.True(goat.Transform.Position.X - goatStart.X > 2f, $"the goat stayed near {goat.Transform.Position}");
        Assert.True(farthest < 6f, $"the goat fell {farthest:F1} behind");
        // The lower bound keeps the goat from standing inside the gorilla, the upper one from
        // being left behind.
        Assert.InRange(Vector3.Distance(gorilla.Transform.Position, goat.Transform.Position), 1f, 3.6f);
    }
}
