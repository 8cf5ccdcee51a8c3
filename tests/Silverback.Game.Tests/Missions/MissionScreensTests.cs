/*
 * Exercises the HUD manager's screens in a MissionLevel: start-up, completion, loading, moving
 * between levels, drinking and the task bar. A typical test writes the stored level before the
 * scene loads, runs one frame so start-up work is done, calls one HUD method and then steps time
 * to watch fades, delays and refills. Results are read from panels, labels, stored preferences and
 * the count of "Next" scenes built. Timed behaviour is checked just before and just after its
 * limit, so changing a duration in the HUD means changing these waits as well.
 */
namespace Silverback.Game.Tests.Missions;

public class MissionScreensTests
{
    [Fact]
    public void Start_up_hides_the_action_button_shows_the_stored_levels_quest_row_and_fades_the_controls_in()
    {
        using var level = new MissionLevel(beforeLoad: w => w.Prefs.SetInt(PrefKeys.Activity, 1));
        level.Frames(1);
        Assert.False(level.UI.ActionButton!.GameObject.ActiveSelf);
        Assert.Equal(new[] { false, true, false, false, false }, Enumerable.Range(0, 5).Select(i => level.Quests.GetChild(i).GameObject.ActiveSelf));
        // The fade is already running after one frame, at about 1/60 = 0.017, so the range accepts
        // a small value above zero.
        Assert.InRange(level.Controls.Alpha, 0f, 0.05f);

        level.Seconds(0.5f);
        // A full fade takes one second: 1 frame plus 30 gives 31/60, about 0.52. Another 0.6 s
        // passes the end, and the exact 1 shows that the value is clamped.
        Assert.InRange(level.Controls.Alpha, 0.45f, 0.55f);
        level.Seconds(0.6f);
        Assert.Equal(1f, level.Controls.Alpha);

        level.UI.Pause();
        // Focus takes control from the player at once and asks for the controls to fade out, but
        // the fade follows game time. The 30 paused frames therefore leave alpha at 1, and it
        // reaches 0 only after the time scale is restored.
        level.UI.Focus(true);
        Assert.False(level.Controller.CanControl);
        level.Frames(30);
        Assert.Equal(1f, level.Controls.Alpha); // a paused game does not fade
        level.UI.Set_TimeScale(1f);
        level.Seconds(1.1f);
        Assert.Equal(0f, level.Controls.Alpha);
    }

    [Fact]
    public void The_complete_screen_shows_the_reward_locks_the_player_and_reports_the_level()
    {
        using var level = new MissionLevel(beforeLoad: w => w.Prefs.SetInt(PrefKeys.Activity, 1));
        level.Frames(1);
        level.UI.MissionComplete(250);
        Assert.True(level.CompletePanel.ActiveSelf);
        Assert.Equal("X250", level.Reward.Text);
        Assert.True(level.UI.IsFocus);
        Assert.False(level.Controller.CanControl);
        // The last title sent is the one that counts, since others may come before it. The number
        // is the stored level index as it stands, without adding one.
        Assert.Equal("Level Passed = 1", level.Screens()[^1]);
        // Completing a mission locks the player but does not stop game time, unlike Pause.
        Assert.Equal(1f, level.World.Time.TimeScale);
    }

    /// <summary>
    /// The shown value is progress divided by 0.9, so 0.9 counts as complete. For example 0.6 / 0.9
    /// = 0.6667 gives "66%", and 0.899 / 0.9 = 0.9989 gives "99%"; rounding would show 67 and 100,
    /// the latter before loading is done.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "50%", 0.5f)]
    [InlineData(0.6f, "66%", 0.6667f)]
    [InlineData(0.899f, "99%", 0.9989f)]
    [InlineData(0f, "0%", 0f)]
    public void Loading_progress_is_shown_as_a_truncated_percent_and_the_slider(float progress, string text, float slider)
    {
        using var level = new MissionLevel();
        level.UI.ShowLoadingProgress(progress);
        Assert.Equal(text, level.LoadingText.Text);
        Assert.Equal(slider, level.LoadingSlider.Value, 3);
    }

    [Fact]
    public void The_loading_screen_runs_at_normal_speed_after_a_pause_and_changes_the_scene_behind_it()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        // Pausing first makes the time scale check meaningful: Restart itself must set it back to
        // 1.
        level.UI.Pause();
        level.UI.Restart();
        Assert.Equal(1f, level.World.Time.TimeScale);
        Assert.True(level.LoadingPanel.ActiveSelf);
        // The three waits bracket the stages, measured from Restart: at 1.9 s nothing has been
        // built, at 2.1 s the scene is read but held, and by 2.9 s it has replaced the old one.
        level.Seconds(1.9f);
        Assert.Equal(0, level.NextSceneLoads);
        level.Seconds(0.2f); // delay over, the scene is read and held
        Assert.Equal("100%", level.LoadingText.Text);
        Assert.Equal(0, level.NextSceneLoads);
        level.Seconds(0.8f);
        Assert.Equal(1, level.NextSceneLoads);
        Assert.Equal("Next", level.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_second_press_during_the_loading_screen_is_ignored_and_the_first_load_completes()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        level.UI.Restart();
        level.Seconds(2.3f); // the new scene is read and held behind the screen
        // Exit comes 2.3 s after Restart and the check 1 s later. Had Exit begun the wait again,
        // its scene would still be pending then, so a count of 1 means the first load went
        // through.
        level.UI.Exit();
        Assert.Equal(0, level.NextSceneLoads);
        level.Seconds(1f);
        Assert.Equal(1, level.NextSceneLoads);
        Assert.Equal("Next", level.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Loading_a_scene_the_build_lacks_logs_it_hides_the_panel_and_play_goes_on()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        // LoadScene is called directly here, without Restart or Exit to open the panel, so the
        // test shows it by hand; otherwise finding it hidden afterwards would prove nothing.
        level.LoadingPanel.SetActive(true);
        using LogCapture log = level.World.Log.Capture();
        level.UI.LoadScene("Nowhere");
        level.Seconds(3f);
        // Exactly one message may name the scene, so a load that retried and logged again during
        // the 3 s would fail.
        Assert.Equal(1, log.Messages(LogLevel.Error).Count(m => m.Contains("\"Nowhere\"")));
        Assert.False(level.LoadingPanel.ActiveSelf);
        Assert.Equal("Controller", level.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Covers the levels that have a successor: 0 goes to 1, and 3 goes to 4, the last one. Passing
    /// the last level is the random case tested separately.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void Next_advances_the_stored_level(int stored, int expected)
    {
        using var level = new MissionLevel(beforeLoad: w => w.Prefs.SetInt(PrefKeys.Activity, stored));
        level.Frames(1);
        level.UI.Next();
        Assert.Equal(expected, level.World.Prefs.GetInt(PrefKeys.Activity));
        Assert.True(level.UI.IsLoading);
    }

    [Fact]
    public void Next_after_the_last_level_draws_one_of_the_first_three_evenly()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        var counts = new int[5];
        for (int i = 0; i < 3000; i++)
        {
            // Next overwrites the stored level, so 4 is written back before each draw. No frame
            // runs in between and the first call has already begun a load, so this also requires
            // Next to choose and store a level while loading is in progress.
            level.World.Prefs.SetInt(PrefKeys.Activity, 4);
            level.UI.Next();
            counts[level.World.Prefs.GetInt(PrefKeys.Activity)]++;
        }
        Assert.Equal(0, counts[3] + counts[4]);
        // Each of the three levels should come up about 1000 times in 3000 draws with a standard
        // deviation near 26, so a margin of 150 is almost never exceeded by an even draw.
        foreach (int c in counts[..3]) Assert.InRange(c, 850, 1150);
    }

    /// <summary>
    /// Skipping level 2 stores level 3 in both cases. The unlocked level rises from 2 to 3 when the
    /// skipped level was the highest one unlocked, but an already higher value of 4 is kept and not
    /// lowered.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3, 3)]
    [InlineData(2, 4, 3, 4)]
    public void SkipLevel_applies_the_unlock_rule_then_goes_to_the_next_level(int activity, int unlocked, int expectActivity, int expectUnlocked)
    {
        using var level = new MissionLevel(beforeLoad: w =>
        {
            w.Prefs.SetInt(PrefKeys.Activity, activity);
            w.Prefs.SetInt(PrefKeys.UnlockLevel, unlocked);
        });
        level.Frames(1);
        using LogCapture log = level.World.Log.Capture();
        level.UI.SkipLevel();
        Assert.Equal(expectActivity, level.World.Prefs.GetInt(PrefKeys.Activity));
        Assert.Equal(expectUnlocked, level.World.Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.True(level.UI.IsLoading);
        Assert.True(log.Contains("No Ads")); // no rewarded network in a test: the request is guarded
    }

    /// <summary>
    /// Healing is capped at 100: 70 + 40 = 110 becomes 100, while 30 + 40 = 70 is stored as it is.
    /// The health bar must follow in the same call, as health divided by 100.
    /// </summary>
    [Theory]
    [InlineData(70f, 100f)]
    [InlineData(30f, 70f)]
    public void Drinking_heals_40_up_to_full_and_holds_the_player_while_the_button_refills(float before, float after)
    {
        using var level = new MissionLevel();
        level.Frames(1);
        level.PlayerHealth.health = before;
        level.UI.DrinkWater();
        Assert.Equal(after, level.PlayerHealth.health);
        Assert.Equal(after / 100f, level.HealthBar.FillAmount, 5);
        Assert.Equal(0f, level.DrinkFill.FillAmount);
        Assert.False(level.DrinkButton.Interactable);
        Assert.False(level.Controller.CanControl);

        // The refill takes about five seconds: at 4.9 s both the player and the button are still
        // held, and at 5.1 s both are released together with a full fill.
        level.Seconds(4.9f);
        Assert.False(level.Controller.CanControl);
        Assert.False(level.DrinkButton.Interactable);
        level.Seconds(0.2f);
        Assert.True(level.Controller.CanControl);
        Assert.True(level.DrinkButton.Interactable);
        Assert.Equal(1f, level.DrinkFill.FillAmount);
    }

    [Fact]
    public void The_drink_buttons_refill_allocates_nothing_while_it_counts_up()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        level.PlayerHealth.health = 50f;
        level.UI.DrinkWater();
        // Lets the refill get under way first, so one-off allocations at its start stay out of the
        // measurement.
        level.Seconds(0.3f);
        Assert.Equal(0, Silverback.Testing.AllocationMeter.Quietest(() => level.Seconds(1f)));
        // Guards the zero above: if the refill had ended during the measurement, the test would
        // have measured an idle HUD.
        Assert.True(level.DrinkFill.FillAmount is > 0f and < 1f, $"still refilling: {level.DrinkFill.FillAmount}");
    }

    [Fact]
    public void Show_Task_puts_the_text_on_the_bar_and_restarts_its_task_animation()
    {
        using var level = new MissionLevel();
        level.Frames(1);
        level.UI.Show_Task("Knock out the dummies");
        Assert.True(level.TaskBar.ActiveSelf);
        Assert.True(level.TaskBar.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("Knock out the dummies", level.TaskText.Text);
        var tween = level.TaskBar.GetComponent<Silverback.Platform.Tweens.TweenAnimation>()!;
        Assert.True(tween.IsPlaying);
        // No frame runs after Show_Task, so the scale must be exactly the animation's start value
        // of 0.5. A tween that was not rewound could show another scale.
        Assert.Equal(0.5f, level.TaskBar.Transform.LocalScale.X, 3);
    }
}
