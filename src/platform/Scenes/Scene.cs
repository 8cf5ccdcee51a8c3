namespace Silverback.Platform;

/// <summary>A loaded scene: a name, its place in the build's scene list, and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex, int handle)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Index in the build's scene list, or -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>Unique per loaded instance (loading the same scene twice gives two handles).</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public void GetRootObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
        go.SceneField = this;
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        if (go.SceneField == this) go.SceneField = null;
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"Scene \"{Name}\"";
}

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; objects kept across scene changes survive.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}
