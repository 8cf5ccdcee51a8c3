/*
 * Checks how a stored index picks an environment scene that is loaded on top of the level, and how
 * load progress becomes percent text. Level builds the world with two sky scenes and a controller
 * scene, then loads the controller. The load itself starts only in the dispatcher's pass on the
 * first frame, so each scene test steps frames before it looks at the result.
 */
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Frame;

public class EnvironmentSceneLoadTests
{
    private static World Level(int environmentIndex, params string[] environments)
    {
        World world = GameWorld.Create();
        // Stored before the first frame, because the start-up pass acts on it. The key must be
        // spelled exactly as the loader reads it.
        world.Prefs.SetInt("EnironmentIndex", environmentIndex);
        world.Scenes.Register("Forest", scene => scene.CreateObject("Forest Sky").AddComponent<RenderEnvironment>());
        world.Scenes.Register("Dunes", scene => scene.CreateObject("Dunes Sky").AddComponent<RenderEnvironment>());
        world.Scenes.Register("Controller", scene =>
        {
            scene.CreateObject("GameManager").AddComponent<GameManager>();
            GameObject hud = scene.CreateObject("HUD");
            UIManager ui = hud.AddComponent<UIManager>();
            ui.Loading_Panel = scene.CreateObject("Loading_Panel");
            // Starts hidden, so an active panel later on proves that the load showed it.
            ui.Loading_Panel.SetActive(false);
            ui.Loading_Slider = scene.CreateObject("Loading_Slider").AddComponent<Slider>();
            ui.loading_text = scene.CreateObject("loading_text").AddComponent<TextLabel>();
            scene.CreateObject("Environment").AddComponent<EnvironmentSceneLoadManager>().sceneName = environments;
        });
        world.Scenes.LoadScene("Controller");
        return world;
    }

    [Fact]
    public void The_stored_environment_is_added_behind_the_loading_panel_and_becomes_the_active_scene()
    {
        using World world = Level(1, "Forest", "Dunes");
        // Slowed down first, so that the 1 read after the frame must come from the start of the
        // load.
        world.Time.TimeScale = 0.5f;
        GameObject panel = UIManager.Instance!.Loading_Panel!;
        world.Frames(1); // the dispatcher's start-up pass starts the load
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.True(panel.ActiveSelf);
        // A full percent does not mean the load is over: the panel is still up here and goes down
        // within the next three frames.
        Assert.Equal("100%", world.Find("loading_text")!.GetComponent<TextLabel>()!.Text);

        world.Frames(3);
        Assert.NotNull(world.Find("Dunes Sky"));
        Assert.Null(world.Find("Forest Sky"));
        Assert.NotNull(world.Find("HUD")); // added on top: the level stays
        Assert.Equal("Dunes", world.Scenes.ActiveScene.Name);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_stored_index_the_level_does_not_have_loads_nothing_and_says_so()
    {
        using World world = Level(5, "Forest");
        using LogCapture log = world.Log.Capture();
        // Index 5 with a single name is out of range. The level stays active, the panel stays
        // hidden, and the error names both key and value.
        world.Frames(3);
        Assert.Equal("Controller", world.Scenes.ActiveScene.Name);
        Assert.False(UIManager.Instance!.Loading_Panel!.ActiveSelf);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("\"EnironmentIndex\" is 5"));
    }

    /// <summary>
    /// Progress counts as full at 0.9. So 0.6 / 0.9 = 66.67% gives 67 or 66, and 0.899 / 0.9 =
    /// 99.89% gives 100 or 99.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%", "0%")]
    [InlineData(0.45f, "50%", "50%")]
    [InlineData(0.6f, "67%", "66%")] // the environment rounds where the menus' and the HUD's loading screens truncate
    [InlineData(0.899f, "100%", "99%")]
    [InlineData(0.9f, "100%", "100%")]
    public void Progress_percent_is_rounded_here_and_truncated_by_the_loading_routine(float progress, string environment, string menus)
    {
        Assert.Equal(environment, EnvironmentSceneLoadManager.Percent(progress));
        Assert.Equal(menus, LoadingRoutine.Percent(progress));
    }
}
