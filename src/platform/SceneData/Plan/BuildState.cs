namespace Silverback.Platform.SceneData;

/// <summary>What values need while a tree is built: the world, the objects made so far by index, and prefab assets.</summary>
internal sealed class BuildState(World world, int count, Func<string, GameObject?> loadPrefab)
{
    public World World { get; } = world;
    public GameObject[] Objects { get; } = new GameObject[count];
    public Func<string, GameObject?> LoadPrefab { get; } = loadPrefab;
}
