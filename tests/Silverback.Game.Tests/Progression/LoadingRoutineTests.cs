namespace Silverback.Game.Tests.Progression;

/// <summary>
/// The menus' loading routine under a hasty player: two presses, or the menu switched off while its load waits to be
/// let in. A held load that nobody releases would block every later load (the level's environment, restart, exit).
/// </summary>
public class LoadingRoutineTests
{
    private sealed class Menu : Component
    {
        public Routine Load(string scene) => StartRoutine(LoadingRoutine.LoadNewScene(World, scene, new LoadingPanel(false, false, false, 0.5f, null, null, null, null)));
    }

    private static (World World, Menu Menu, List<string> Loaded) MenuWorld()
    {
        World world = GameWorld.Create();
        var loaded = new List<string>();
        world.Scenes.Register("Menu", b => b.CreateObject("Menu").AddComponent<Menu>());
        world.Scenes.Register("Level", b => b.CreateObject("Level root"));
        world.Scenes.Register("Forest", b => b.CreateObject("Forest root"));
        world.Scenes.LoadScene("Menu");
        world.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        return (world, world.Find("Menu")!.GetComponent<Menu>()!, loaded);
    }

    [Fact]
    public void A_second_press_while_a_scene_is_loading_is_ignored_and_later_loads_still_come_in()
    {
        (World world, Menu menu, List<string> loaded) = MenuWorld();
        using var _ = world;
        using LogCapture log = world.Log.Capture();
        menu.Load("Level");
        world.Frames(10);
        menu.Load("Level"); // pressed again before the first load is let in
        world.Frames(120);
        Assert.Equal(["Level"], loaded);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("\"Level\" ignored: a scene is already loading"));

        SceneLoadOperation forest = world.Scenes.LoadSceneAsync("Forest", LoadSceneMode.Additive);
        world.Frames(2);
        Assert.True(forest.IsDone);
        Assert.Equal(["Level", "Forest"], loaded);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_menu_switched_off_while_its_load_is_held_lets_the_scene_in_rather_than_block_the_next_loads()
    {
        (World world, Menu menu, List<string> loaded) = MenuWorld();
        using var _ = world;
        Routine routine = menu.Load("Level");
        world.Frames(40); // read, held behind the 100 % screen
        Assert.Empty(loaded);
        menu.GameObject.SetActive(false);
        Assert.True(routine.IsDone);
        world.Frames(2);
        Assert.Equal(["Level"], loaded);

        SceneLoadOperation forest = world.Scenes.LoadSceneAsync("Forest", LoadSceneMode.Additive);
        world.Frames(2);
        Assert.True(forest.IsDone);
        Assert.False(world.Scenes.IsLoading);
    }
}
