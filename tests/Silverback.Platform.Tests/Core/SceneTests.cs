/*
 * Checks how scenes replace, join and fail to replace one another, and how instantiating an asset
 * copies its components. WithScenes registers builders that each create one object named after the
 * scene with " root" added, so finding that object proves the scene was built. Outside a frame
 * LoadScene acts at once; a request made inside Update waits for the end of the step, and a
 * background load moves forward as the world is stepped. Failures come back as an exception, a log
 * line or an operation's Error, depending on the way the load was asked for.
 */
namespace Silverback.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Returns a world the caller must dispose. Passing false builds it from plain options with a
    /// new data directory, which the background load test needs to watch progress over several
    /// frames.
    /// </summary>
    private static World WithScenes(bool synchronous = true)
    {
        World world = synchronous ? TestWorld.Create() : new World(new WorldOptions { DataDirectory = TestWorld.NewDataDir() });
        world.Scenes.SetBuildList(new[] { "Splash", "Main_Menu", "Controller" });
        // Env is registered but left out of the build list, so it can be loaded by name without
        // having a build index.
        foreach (string name in new[] { "Splash", "Main_Menu", "Controller", "Env" })
            world.Scenes.Register(name, ctx => ctx.CreateObject(name + " root"));
        return world;
    }

    [Fact]
    public void Full_change_replaces_scenes_but_keeps_survivors()
    {
        using World world = WithScenes();
        // Index 0 is the position in the build list, hence Splash.
        world.Scenes.LoadScene(0);
        Assert.Equal("Splash", world.Scenes.ActiveScene.Name);
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
        GameObject keeper = world.CreateObject("music");
        GameObject.DontDestroyOnLoad(keeper);
        GameObject splashRoot = world.Find("Splash root")!;

        world.Scenes.LoadScene("Main_Menu");
        Assert.False(splashRoot.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Same(keeper, world.Find("music"));
        // The count stays at 1 even though the keeper outlived its scene: surviving objects do not
        // count as a loaded scene.
        Assert.Equal(1, world.Scenes.SceneCount);
        Assert.Equal("Main_Menu", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Change_requested_during_a_frame_takes_effect_at_its_end()
    {
        using World world = WithScenes();
        world.Scenes.LoadScene("Splash");
        var requester = world.CreateObject("req").AddComponent<SceneRequester>();
        requester.Target = "Controller";
        world.Step(TestWorld.Frame);
        Assert.Equal("Controller", world.Scenes.ActiveScene.Name);
        Assert.Equal("Splash", requester.SceneSeenRightAfterRequest);
    }

    /// <summary>
    /// Requests a scene from inside Update and notes which scene is active straight afterwards,
    /// which shows that the request was deferred. It asks again on each Update for as long as it
    /// lives.
    /// </summary>
    private sealed class SceneRequester : Component
    {
        public string Target = "";
        public string? SceneSeenRightAfterRequest;
        protected internal override void Update()
        {
            World.Scenes.LoadScene(Target);
            SceneSeenRightAfterRequest = World.Scenes.ActiveScene.Name;
        }
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_released_and_additive_keeps_the_rest()
    {
        using World world = WithScenes(synchronous: false);
        world.Scenes.LoadScene("Controller");
        SceneLoadOperation op = world.Scenes.LoadSceneAsync("Env", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        // Reading runs on the thread pool, which a busy test run can keep waiting: allow it a generous while.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Stepping moves the operation forward and the short sleep gives the pool thread time to
        // read. If the deadline passes, the loop ends and the next assertion fails instead of the
        // test hanging.
        while (op.Progress < 0.9f && DateTime.UtcNow < deadline)
        {
            world.Step(TestWorld.Frame);
            Thread.Sleep(1);
        }
        Assert.Equal(0.9f, op.Progress);
        // Further frames must not finish the load while activation is withheld, so the scene's
        // root does not exist yet.
        world.StepFrames(3);
        Assert.False(op.IsDone);
        Assert.Null(world.Find("Env root"));

        op.AllowSceneActivation = true;
        world.Step(TestWorld.Frame);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(world.Find("Env root"));
        Assert.NotNull(world.Find("Controller root"));
        Assert.Equal(2, world.Scenes.SceneCount);
        // An additive load leaves the active scene alone; Env becomes active only through the
        // explicit SetActiveScene call below.
        Assert.Equal("Controller", world.Scenes.ActiveScene.Name);
        Assert.True(world.Scenes.SetActiveScene(op.Scene!));
        Assert.Equal("Env", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_scene_that_fails_does_not_replace_the_current_one()
    {
        using World world = WithScenes();
        world.Scenes.LoadScene("Splash");
        var ex = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", ex.Message);
        Assert.Equal("Splash", world.Scenes.ActiveScene.Name);

        using LogCapture log = world.Log.Capture();
        // The capture opens after the synchronous failure, so the log checks below cover the
        // background load alone.
        SceneLoadOperation op = world.Scenes.LoadSceneAsync("Nowhere");
        world.Step(TestWorld.Frame);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        // The operation hands the error to the caller, which reports it: the platform's own line is detail only.
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Contains(log.Messages(LogLevel.Debug), m => m.Contains("Nowhere") && m.Contains(op.Error!));
        Assert.NotNull(world.Find("Splash root"));
    }

    [Fact]
    public void Instantiate_copies_settings_and_remaps_internal_references()
    {
        using World world = TestWorld.Create();
        GameObject prefab = world.CreateAsset("Crate");
        GameObject lid = world.CreateAsset("Lid");
        lid.Transform.SetParent(prefab.Transform, worldPositionStays: false);
        var link = prefab.AddComponent<Linker>();
        // One reference points inside the copied hierarchy and the next one outside it. The copy
        // must redirect the first to its own lid and keep the second as it is.
        link.Other = lid.Transform;
        link.Outside = world.CreateObject("outside").Transform;
        link.Numbers = new[] { 1, 2 };
        link.Enabled = false;

        GameObject copy = GameObject.Instantiate(prefab);
        Assert.Equal("Crate(Clone)", copy.Name);
        var copied = copy.GetComponent<Linker>()!;
        Assert.Same(copy.Transform.GetChild(0), copied.Other);
        Assert.Same(link.Outside, copied.Outside);
        Assert.Equal(new[] { 1, 2 }, copied.Numbers);
        // Equal contents in a different array: writing to the copy's numbers must not change the
        // asset's.
        Assert.NotSame(link.Numbers, copied.Numbers);
        Assert.False(copied.Enabled);
        Assert.Same(copy, world.Find("Crate(Clone)"));
        Assert.Null(world.Find("Crate")); // the stored resource is never part of a scene
    }

    private sealed class Linker : Component
    {
        public Transform? Other;
        public Transform? Outside;
        public int[] Numbers = Array.Empty<int>();
    }

    [Fact]
    public void A_scene_whose_build_fails_during_a_frame_is_logged_and_the_frame_completes()
    {
        using World world = WithScenes();
        world.Scenes.Register("Broken", _ => throw new InvalidOperationException("component constructor failed"));
        world.Scenes.LoadScene("Splash");
        using LogCapture log = world.Log.Capture();
        var requester = world.CreateObject("req").AddComponent<SceneRequester>();
        requester.Target = "Broken";
        // The builder's exception must be caught within the step and logged; if it escaped, it
        // would surface here and fail the test.
        world.Step(TestWorld.Frame);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("component constructor failed"));

        // Asked for in the background, the same failure ends as a finished operation with the
        // exception's message in Error.
        SceneLoadOperation op = world.Scenes.LoadSceneAsync("Broken");
        GameObject.Destroy(requester.GameObject);
        world.Step(TestWorld.Frame);
        Assert.True(op.IsDone);
        Assert.Contains("component constructor failed", op.Error);
    }
}
