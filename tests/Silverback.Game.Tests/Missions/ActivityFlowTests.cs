/*
 * Pins down how a level picks its activity and what finishing, failing or skipping that activity
 * does to panels, events and reported screens. Each test builds a MissionLevel from a list of
 * level numbers, sometimes storing prefs first. Most then step one frame so that the matching
 * activity is running before they call it or its manager. Results are read from the panels, from
 * listeners added to the activity's events, and from the ordered list of screens, whose last entry
 * is the newest.
 */
namespace Silverback.Game.Tests.Missions;

public class ActivityFlowTests
{
    [Fact]
    public void Only_the_first_activity_of_the_stored_level_runs_and_reports_its_start()
    {
        // Level 2 occurs twice, at indexes 1 and 3, so the expected flags prove that the first
        // match wins and the later duplicate stays off.
        using var level = new MissionLevel(new[] { 3, 2, 0, 2, 4, 1 }, w => w.Prefs.SetInt(PrefKeys.Activity, 2));
        level.Frames(1);
        Assert.Equal(new[] { false, true, false, false, false, false }, level.Levels.Select(a => a.GameObject.ActiveSelf));
        Assert.Same(level.Levels[1], level.Activities.CurrentActivity);
        Assert.Contains("Level2 Activity Start", level.Screens());
    }

    [Fact]
    public void No_record_for_the_stored_level_runs_nothing()
    {
        // The list holds levels 0 and 1 while the stored level is 3, so nothing matches.
        // Completing must then be a harmless call that leaves the panel hidden.
        using var level = new MissionLevel(new[] { 0, 1 }, w => w.Prefs.SetInt(PrefKeys.Activity, 3));
        level.Frames(1);
        Assert.All(level.Levels, a => Assert.False(a.GameObject.ActiveSelf));
        level.Activities.CurrentActivityComplete();
        Assert.False(level.CompletePanel.ActiveSelf);
    }

    [Fact]
    public void The_start_wait_places_the_player_and_fires_OnInit_after_its_delay()
    {
        using var level = new MissionLevel(new[] { 0 }, load: true);
        Activity a = level.Levels[0];
        var inits = new List<long>();
        a.OnInit.AddListener(() => inits.Add(level.World.Time.FrameCount));
        level.Frames(1); // the activity started during the start-up pass with a zero delay
        level.Frames(1);
        Assert.Single(inits);

        // The second wait is checked on both sides of its one second: at 0.95 s the count is still
        // 1, at 1.05 s it is 2.
        a.OnInitDelayTimer = 1f;
        a.OnActivityInit();
        level.Seconds(0.95f);
        Assert.Single(inits);
        level.Seconds(0.1f);
        Assert.Equal(2, inits.Count);
    }

    [Fact]
    public void ActivityComplete_with_no_delay_shows_the_screen_on_the_next_frame_with_the_default_reward()
    {
        using var level = new MissionLevel(new[] { 0 });
        level.Frames(1);
        Activity a = level.Levels[0];
        int completes = 0;
        a.OnComplete.AddListener(() => completes++);
        a.ActivityComplete(0f);
        // Even a zero delay does not act inside the call; the panel comes on in the following
        // step.
        Assert.False(level.CompletePanel.ActiveSelf);
        level.Frames(1);
        Assert.True(level.CompletePanel.ActiveSelf);
        Assert.Equal("X100", level.Reward.Text);
        Assert.Equal(1, completes);
        Assert.Equal("Level Passed = 0", level.Screens()[^1]);
    }

    [Fact]
    public void ActivityComplete_while_paused_waits_three_seconds_of_game_time_after_resuming()
    {
        using var level = new MissionLevel(new[] { 0 });
        level.Frames(1);
        // Pausing comes before the call, so five real seconds of stepping use up none of the
        // three-second wait. After resuming, 2.9 s is still short and 3.05 s is past it.
        level.UI.Pause();
        level.Levels[0].ActivityComplete(3f);
        level.Seconds(5f);
        Assert.False(level.CompletePanel.ActiveSelf);
        level.UI.Set_TimeScale(1f);
        level.Seconds(2.9f);
        Assert.False(level.CompletePanel.ActiveSelf);
        level.Seconds(0.15f);
        Assert.True(level.CompletePanel.ActiveSelf);
    }

    [Fact]
    public void ActivityFailed_shows_the_failed_screen_then_fires_OnFailed()
    {
        using var level = new MissionLevel(new[] { 0 });
        level.Frames(1);
        // The listener stores the panel's state at the moment the event fires. Starting from
        // false, the flag also fails the test if the event never comes.
        bool panelWhenFired = false;
        level.Levels[0].OnFailed.AddListener(() => panelWhenFired = level.FailedPanel.ActiveSelf);
        level.Levels[0].ActivityFailed();
        Assert.True(panelWhenFired);
        Assert.False(level.Controller.CanControl);
        Assert.Equal("Level Failed = 0", level.Screens()[^1]);
    }

    [Fact]
    public void CurrentActivityComplete_shows_the_screen_fires_OnComplete_then_reports_the_skip()
    {
        using var level = new MissionLevel(new[] { 0 });
        level.Frames(1);
        var order = new List<string>();
        // The listener notes how many screens had been sent when it ran. That must be one fewer
        // than the final count, which places the event after "Level Passed" and before "Skip".
        level.Levels[0].OnComplete.AddListener(() => order.Add("complete:" + level.Screens().Count));
        level.Activities.CurrentActivityComplete();
        List<string> screens = level.Screens();
        Assert.Equal(new[] { "Level Passed = 0", "Level0 Skip" }, screens.TakeLast(2));
        Assert.Equal("complete:" + (screens.Count - 1), order.Single());
    }

    /// <summary>
    /// In the first row the played level 1 equals the highest unlocked, so 2 opens. In the second,
    /// level 0 is below 3 and nothing changes.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(0, 3, 3)]
    public void The_unlock_rule_opens_the_next_level_only_after_the_highest_unlocked_one(int activity, int unlocked, int expected)
    {
        using var level = new MissionLevel(new[] { 0 }, w =>
        {
            w.Prefs.SetInt(PrefKeys.Activity, activity);
            w.Prefs.SetInt(PrefKeys.UnlockLevel, unlocked);
        });
        level.Activities.NexActivityUnlock();
        Assert.Equal(expected, level.World.Prefs.GetInt(PrefKeys.UnlockLevel));
        // Repeating the call must not unlock further: after the first row's 1 became 2, the played
        // level 1 is below the highest unlocked.
        level.Activities.NexActivityUnlock();
        Assert.Equal(expected, level.World.Prefs.GetInt(PrefKeys.UnlockLevel));
    }
}
