namespace Silverback.Platform.SceneData;

/// <summary>The state of reading one file: where errors go, the tree being filled, and references to look up at the end.</summary>
internal sealed class ReadContext
{
    public ReadContext(ContentCatalog catalog, ErrorSink errors, int scope, IReadOnlyList<string> prefabChain)
    {
        Catalog = catalog;
        Errors = errors;
        Scope = scope;
        PrefabChain = prefabChain;
    }

    public ContentCatalog Catalog { get; }
    public ErrorSink Errors { get; }
    public ObjectTree Tree { get; } = new();

    /// <summary>-1 for a scene (paths start at its roots); 0 for a prefab (paths start at its root).</summary>
    public int Scope { get; }

    /// <summary>The prefabs being read, outermost first, to catch a prefab that contains itself.</summary>
    public IReadOnlyList<string> PrefabChain { get; }

    /// <summary>References written in this file, looked up once the whole tree stands.</summary>
    public List<ReferenceValue> References { get; } = new();
}
