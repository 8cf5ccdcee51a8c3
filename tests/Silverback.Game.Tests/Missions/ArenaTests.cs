/*
 * Plays the shipped Arena scene through its real content to check winning, losing, the HUD's
 * structure, its buttons and its layout. Each test creates an ArenaLevel for a level index, steps
 * frames until the opening has settled, then acts by button press, by pointer click or by simply
 * waiting. Objects are looked up by scene path or by child index, so renaming or reordering them
 * in the content breaks these tests. Waits are counted in frames of 1/60 s, and most tests end by
 * checking that the log holds no errors.
 */
namespace Silverback.Game.Tests.Missions;

/// <summary>The shipped Arena level played headless: level 0 is won with the combo, level 1 is lost.</summary>
public class ArenaTests
{
    [Fact]
    public void Punching_the_three_dummies_down_completes_level_0_two_seconds_after_the_last_one_falls()
    {
        using var arena = new ArenaLevel(0);
        arena.Frames(90);
        Assert.Equal("Knock out the three training dummies", arena.Find("HUD/Task Bar").GetComponentInChildren<Silverback.Platform.UI.TextLabel>()!.Text);
        HealthScript[] dummies = { arena.Health("Dummies/Dummy 1"), arena.Health("Dummies/Dummy 2"), arena.Health("Dummies/Dummy 3") };

        int presses = 0;
        // One round takes 36 frames, 2 with the button held and 34 to let the blow play out. The
        // limit of 40 presses makes a fight that cannot be won end in the assertion below and not
        // in an endless loop.
        while (!dummies.All(d => d.is_Dead) && presses < 40)
        {
            arena.Press("Fire1");
            arena.Frames(34);
            presses++;
        }
        Assert.All(dummies, d => Assert.True(d.is_Dead));
        Assert.True(dummies[2].Transform.Find("Meat")!.GameObject.ActiveSelf);
        UIManager hud = UIManager.Instance!;
        GameObject complete = hud.MissionCompletePanel!;
        // The last dummy may have fallen up to 36 frames before the loop noticed, still well
        // inside the two-second delay, so the panel must be hidden here.
        Assert.False(complete.ActiveSelf);

        // 125 frames is about 2.08 s, just past the delay even if the last dummy fell on the final
        // frame of the loop.
        arena.Frames(125);
        Assert.True(complete.ActiveSelf);
        Assert.Equal("X100", hud.MissionRewardTxt!.Text);
        Assert.Equal(new[] { "Level0 Activity Start", "Level Passed = 0" }, arena.Screens());
        Assert.Equal(1, arena.World.Prefs.GetInt(PrefKeys.UnlockLevel));
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Standing_by_the_spiked_dummy_loses_level_1_and_play_goes_on_without_the_gorilla()
    {
        using var arena = new ArenaLevel(1);
        HealthScript gorilla = arena.Find("Gorilla").GetComponent<HealthScript>()!;
        // After 4 s the gorilla must be hurt but alive, which shows that the damage comes in
        // portions and that the health bar follows it. By 10 s in all it must be dead.
        arena.Frames(60 * 4);
        Assert.InRange(gorilla.health, 1f, 99f);
        Assert.True(arena.Find("HUD/Health Bar/Fill").GetComponent<Silverback.Platform.UI.Image>()!.FillAmount < 1f);

        arena.Frames(60 * 6);
        Assert.True(gorilla.is_Dead);
        Assert.True(UIManager.Instance!.MissionFailedPanel!.ActiveSelf);
        Assert.Equal(new[] { "Level1 Activity Start", "Level Failed = 1" }, arena.Screens());

        arena.Frames(60 * 3); // the gorilla is gone; cameras, HUD and the spikes carry on
        Assert.Null(arena.World.Find("Gorilla"));
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_HUD_holds_the_quest_rows_and_panel_as_the_quest_counters_address_them_and_loads_without_complaint()
    {
        using var arena = new ArenaLevel(0);
        arena.Frames(2);
        UIManager hud = UIManager.Instance!;
        Assert.Equal(5, hud.quests!.ChildCount);
        for (int level = 0; level < 5; level++)
        {
            // Rows and labels are reached by position: child number for the level, then for the
            // objective, then the label as first child. Only the row of the level being played, 0
            // here, may be active.
            Transform row = hud.quests.GetChild(level);
            Assert.Equal(level == 0, row.GameObject.ActiveSelf);
            for (int objective = 0; objective < 3; objective++)
            {
                Assert.NotNull(row.GetChild(objective).GetChild(0).GetComponent<Silverback.Platform.UI.TextLabel>());
            }
        }
        Assert.Equal(5, hud.questPanel!.GetChild(2).ChildCount);

        hud.questPanel.GameObject.SetActive(true);
        var panelAnimator = hud.questPanel.GetComponent<Silverback.Platform.Animation.Animator>()!;
        panelAnimator.Play("Open");
        arena.Frames(30);
        Assert.True(panelAnimator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(-24f, hud.questPanel.GetComponent<Silverback.Platform.UI.RectTransform>()!.AnchoredPosition.X, 1);
        // Stricter than the other tests: a warning fails this one too, not just an error.
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_HUD_buttons_pause_resume_and_drink()
    {
        using var arena = new ArenaLevel(0);
        arena.Frames(60);
        UIManager hud = UIManager.Instance!;
        HealthScript gorilla = arena.Find("Gorilla").GetComponent<HealthScript>()!;
        // Lowered from here so that the drink's gain shows: 50 becomes 90.
        gorilla.health = 50f;

        // Click coordinates are pixels of a 1280x720 screen, so moving a button in the content
        // means changing them here. The resume click also shows that the UI still takes input
        // while the time scale is 0.
        arena.Click(1224, 52); // pause
        Assert.Equal(0f, arena.World.Time.TimeScale);
        arena.Click(640, 320); // resume
        Assert.Equal(1f, arena.World.Time.TimeScale);

        arena.Click(1055, 505); // drink
        Assert.Equal(90f, gorilla.health);
        Assert.False(GameManager.Instance!.PlayerController!.CanControl);
        // 310 frames is just over 5 s, by when control must be back and the drink button's fill
        // must be full again.
        arena.Frames(60 * 5 + 10);
        Assert.True(GameManager.Instance!.PlayerController!.CanControl);
        Assert.Equal(1f, hud.drinkButton!.GetComponent<Silverback.Platform.UI.Image>()!.FillAmount);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_HUD_keeps_its_panels_and_controls_on_screen_and_apart_from_800x600_to_2560x1440(int width, int height)
    {
        using var arena = new ArenaLevel(0);
        arena.Frames(90); // the task bar is showing
        arena.Find("HUD").Transform.Find("Quest Panel")!.GameObject.SetActive(true); // as a level with a quest text opens it
        arena.Frames(30); // its slide-in is over
        var ui = arena.World.GetSystem<Silverback.Platform.UI.UiSystem>();
        // The size changes only after the animations have ended, and Layout is called directly, so
        // the rectangles read below belong to the new size without another frame being stepped.
        ui.ScreenSize = new System.Numerics.Vector2(width, height);
        ui.Layout();

        Silverback.Platform.UI.UiRect Rect(string path) =>
            arena.Find("HUD/" + path).GetComponent<Silverback.Platform.UI.RectTransform>()!.ScreenRect;
        // Overlap is tested only within a group. A pair that shares no group, such as the quest
        // panel and the stick, is not compared, so a new control must be added to each group it
        // has to keep clear of.
        string[][] groups =
        {
            new[] { "Health Bar", "Task Bar", "Pause Button", "Quests" },
            new[] { "Controls/Stick", "Controls/Punch Button", "Controls/Jump Button", "Controls/Run Button", "Controls/Drink Button" },
            // The quest panel stays open through a level: it must not cover the quest rows or a control a thumb needs.
            new[] { "Quest Panel", "Quests", "Controls/Punch Button", "Controls/Jump Button", "Controls/Run Button", "Controls/Drink Button" },
        };
        foreach (string[] group in groups)
        {
            for (int i = 0; i < group.Length; i++)
            {
                var a = Rect(group[i]);
                Assert.True(a.X >= 0 && a.Y >= 0 && a.XMax <= width && a.YMax <= height, $"{group[i]} {a} leaves the {width}x{height} screen");
                for (int j = i + 1; j < group.Length; j++)
                {
                    var b = Rect(group[j]);
                    // Two rectangles are apart if one ends at or before the other's start on
                    // either axis. Touching edges pass: one ending at X 100 and another starting
                    // at X 100 do not overlap.
                    bool apart = a.XMax <= b.X || b.XMax <= a.X || a.YMax <= b.Y || b.YMax <= a.Y;
                    Assert.True(apart, $"{group[i]} {a} overlaps {group[j]} {b} at {width}x{height}");
                }
            }
        }
    }
}
