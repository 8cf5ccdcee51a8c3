/*
 * Runs the real level and menu scenes from the content folder without a display. The level tests
 * start a world through the Level helper, step it until the scene has settled, and then drive it
 * with simulated buttons. The menu test measures memory allocated by a screen that is left alone.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Progression;

/// <summary>The game's own level scene from the content folder, stepped headless.</summary>
public class LevelSceneTests
{
    /// <summary>
    /// The arguments reach the scene as stored preferences, so they are written before Controller
    /// is loaded. The caller disposes the world.
    /// </summary>
    private static World Level(int level, int environment)
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        World world = GameWorld.Create();
        SceneContent.Install(world, ContentLocator.Find()!);
        world.Prefs.SetInt("Activity", level);
        world.Prefs.SetInt("EnironmentIndex", environment);
        world.Scenes.LoadScene("Controller");
        return world;
    }

    [Theory]
    [InlineData(0, "Env_Forest")]
    [InlineData(1, "Env_Highlands")]
    public void The_stored_environment_is_added_to_the_level_and_made_active(int environment, string scene)
    {
        using World world = Level(0, environment);
        world.Frames(30);
        Assert.Equal(scene, world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Scenes.GetSceneByName("Controller"));
        Assert.False(UIManager.Instance!.Loading_Panel!.ActiveSelf);
    }

    /// <summary>
    /// Holds the button for one frame and releases it for one, so two calls in a row count as
    /// separate presses.
    /// </summary>
    private static void Press(World world, string button)
    {
        world.Input.SetButton(button, true);
        world.Frames(1);
        world.Input.SetButton(button, false);
        world.Frames(1);
    }

    [Fact]
    public void The_drink_key_presses_the_huds_drink_button()
    {
        using World world = Level(0, 0);
        world.Frames(120); // the clearing's start has hurt the gorilla
        HealthScript health = world.FindWithTag("Player")!.GetComponent<HealthScript>()!;
        float before = health.health;
        // Starting at 60 or lower keeps the expected gain of exactly 40 from passing 100.
        Assert.True(before <= 60f, $"health {before}");
        Press(world, "Drink");
        Assert.Equal(before + 40f, health.health);
    }

    [Fact]
    public void The_pause_key_stops_time_behind_the_pause_panel_and_waits_while_the_settings_are_in_front()
    {
        using World world = Level(0, 0);
        world.Frames(60);
        GameObject panel = world.Find("Pause")!.GetComponent<PauseKey>()!.PausePanel!;

        Press(world, "Pause");
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, world.Time.TimeScale);

        // Invokes the click handler directly, so no pointer position or layout is involved in
        // opening the settings.
        panel.Transform.Find("Window/Pause Settings")!.GameObject.GetComponent<Silverback.Platform.UI.Button>()!.OnClick.Invoke();
        world.Frames(2);
        Press(world, "Pause"); // Escape in the settings closes them (Cancel), not the pause
        Assert.Equal(0f, world.Time.TimeScale);
        // The first Cancel closes only the settings, so the pause panel is still up and the next
        // Pause press resumes the game.
        Press(world, "Cancel");
        Assert.True(panel.ActiveSelf);

        Press(world, "Pause");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}

public class MenuSceneAllocationTests
{
    [Theory]
    [InlineData("Main Panel")]
    [InlineData("Level Selection")]
    [InlineData("Level Strip")]
    public void A_steady_menu_screen_allocates_nothing_per_frame(string screen)
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        using World world = GameWorld.Create();
        SceneContent.Install(world, ContentLocator.Find()!);
        world.Prefs.SetInt("Language", 1);
        world.Scenes.LoadScene("Main_Menu");
        world.Frames(5);
        // The main panel is hidden for the other two screens, so its work is not measured along
        // with theirs.
        world.Find("Canvas/Main Panel")!.SetActive(screen == "Main Panel");
        world.Find("Canvas")!.Transform.Find(screen)!.GameObject.SetActive(true);
        // These frames let one-time work after the switch finish, so that the 120 measured frames
        // show only the steady cost.
        world.Frames(300);

        Assert.Equal(0, Silverback.Testing.AllocationMeter.Quietest(() => world.Frames(120)));
    }
}
