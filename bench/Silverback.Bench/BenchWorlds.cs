using Silverback.Platform;
using Silverback.Platform.SceneData;

namespace Silverback.Bench;

/// <summary>Worlds for benchmarks over the game's own content folder.</summary>
internal static class BenchWorlds
{
    /// <summary>
    /// A world with the game's types, layers, scenes and prefabs installed: preferences in memory, scenes read at once
    /// and a throwaway data folder, so a run leaves nothing behind and loads the same way each time.
    /// </summary>
    public static World WithContent()
    {
        SceneDataTypes.IncludeAssembly(typeof(UIManager).Assembly);
        string root = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content");
        var world = new World(new WorldOptions
        {
            InMemoryPreferences = true,
            SynchronousSceneReading = true,
            ContentRoot = root,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
        });
        SceneContent.Install(world, root);
        return world;
    }
}
