using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests;

/// <summary>Worlds for game tests: a private temporary data folder, synchronous scene reading, a fixed seed.</summary>
internal static class GameWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(string? dataDir = null) => new(new WorldOptions
    {
        Seed = 7,
        DataDirectory = dataDir ?? NewDataDir(),
        SynchronousSceneReading = true,
    });

    /// <summary>
    /// A world over the game's own content folder (game types registered, layers, scenes and prefabs installed),
    /// with its log captured from before the install so content errors are seen. <paramref name="seed"/> 12345 is the
    /// desktop host's, for runs whose recorded input must replay there frame for frame.
    /// </summary>
    public static World WithContent(out LogCapture log, int seed = 7)
    {
        SceneDataTypes.IncludeAssembly(typeof(UIManager).Assembly);
        string? root = ContentLocator.Find();
        Assert.NotNull(root);
        var world = new World(new WorldOptions
        {
            Seed = seed,
            DataDirectory = NewDataDir(),
            SynchronousSceneReading = true,
            ContentRoot = root,
        });
        log = world.Log.Capture();
        SceneContent.Install(world, root!);
        return world;
    }

    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "silverback-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Frames(this World world, int count, float dt = Frame)
    {
        for (int i = 0; i < count; i++) world.Step(dt);
    }
}
