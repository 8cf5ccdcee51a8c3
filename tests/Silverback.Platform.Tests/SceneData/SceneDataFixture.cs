/*
 * Supplies the worlds and content folders the scene-data tests run on. CreateWorld installs the
 * fixture folder found beside the test binaries, while TempContent and AddFile prepare a separate
 * folder that the test then installs into a world from NewWorld. The caller owns the returned
 * world and disposes it.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Tests.SceneData;

/// <summary>Worlds with the fixture content folder installed, and throw-away content folders for broken files.</summary>
internal static class SceneDataFixture
{
    public static string FixturesRoot => Path.Combine(AppContext.BaseDirectory, "SceneData", "Fixtures");

    /// <summary>
    /// By default scenes are read synchronously, so a load does not depend on thread timing;
    /// backgroundReading turns that off.
    /// </summary>
    public static World CreateWorld(out SceneContent content, bool backgroundReading = false)
    {
        var world = new World(new WorldOptions
        {
            DataDirectory = TestWorld.NewDataDir(),
            InMemoryPreferences = true,
            SynchronousSceneReading = !backgroundReading,
        });
        content = SceneContent.Install(world, FixturesRoot);
        return world;
    }

    /// <summary>A content folder with the fixture prefabs and the given scene files ("Name" => text).</summary>
    public static string TempContent(params (string Name, string Text)[] scenes)
    {
        string root = Path.Combine(TestWorld.NewDataDir(), "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        foreach (string prefab in Directory.GetFiles(Path.Combine(FixturesRoot, "prefabs")))
            File.Copy(prefab, Path.Combine(root, "prefabs", Path.GetFileName(prefab)));
        File.Copy(Path.Combine(FixturesRoot, "layers.yaml"), Path.Combine(root, "layers.yaml"));
        // The file name comes from Name, whatever scene name the text itself declares.
        foreach ((string name, string text) in scenes) File.WriteAllText(Path.Combine(root, "scenes", name + ".yaml"), text);
        return root;
    }

    /// <summary>
    /// Creates missing subfolders of the relative path and overwrites a file already there.
    /// </summary>
    public static void AddFile(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public static World NewWorld() => TestWorld.Create();

    /// <summary>
    /// A missing object and a missing component end in the same exception, so callers need no null
    /// checks.
    /// </summary>
    public static T Get<T>(this World world, string path) where T : Component =>
        world.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on \"{path}\"");
}
