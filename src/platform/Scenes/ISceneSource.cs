namespace Silverback.Platform;

/// <summary>
/// Where scenes come from (scene files, scenes built in code). Preparing reads and validates everything and may
/// run on a background thread; building then creates the objects on the main thread.
/// </summary>
public interface ISceneSource
{
    bool Contains(string sceneName);

    /// <summary>Reads and validates a scene. Throws <see cref="SceneLoadException"/> with the place and cause of any error.</summary>
    IScenePlan Prepare(string sceneName, IProgress<float>? progress);
}

/// <summary>A prepared scene, ready to be built into a world.</summary>
public interface IScenePlan
{
    /// <summary>Creates the scene's objects with their settings; the scene manager activates them afterwards.</summary>
    void Build(SceneBuildContext context);
}

/// <summary>What a scene plan builds into: the new scene, silently (no lifecycle calls until the whole scene stands).</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }
    public Scene Scene { get; }

    /// <summary>A new root object of the scene being built.</summary>
    public GameObject CreateObject(string name) => World.CreateObjectIn(name, Scene);
}

/// <summary>A scene that could not be read or built; the message says where and what.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
