using System.Collections.Concurrent;

namespace Silverback.Platform.SceneData;

/// <summary>
/// One content folder: the scene and prefab files by name, the prefabs read so far, and the assets loaded for
/// asset-typed fields. Shared by the scene source (background preparation) and the prefab provider (main thread).
/// </summary>
internal sealed class ContentCatalog
{
    public const string ScenesFolder = "scenes";
    public const string PrefabsFolder = "prefabs";
    public const string Extension = ".yaml";

    private readonly Dictionary<string, string> _scenes;
    private readonly Dictionary<string, string> _prefabs;
    private readonly Dictionary<string, PrefabTemplate> _templates = new(StringComparer.Ordinal);
    private readonly object _templateGate = new();
    private readonly ConcurrentDictionary<(Type, string), object> _assets = new();

    public ContentCatalog(string root, ErrorSink problems)
    {
        Root = Path.GetFullPath(root);
        _scenes = IndexFolder(ScenesFolder, problems);
        _prefabs = IndexFolder(PrefabsFolder, problems);
    }

    public string Root { get; }

    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;
    public IReadOnlyCollection<string> PrefabNames => _prefabs.Keys;

    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public bool HasPrefab(string name) => _prefabs.ContainsKey(name);
    public string? ScenePath(string name) => _scenes.GetValueOrDefault(name);
    public string? PrefabPath(string name) => _prefabs.GetValueOrDefault(name);

    /// <summary>A path for messages: relative to the folder that holds the content folder, with forward slashes.</summary>
    public string Display(string fullPath)
    {
        string parent = Path.GetDirectoryName(Root) ?? Root;
        return Path.GetRelativePath(parent, fullPath).Replace('\\', '/');
    }

    /// <summary>
    /// The prefab read and checked (once; later calls reuse it). Null when no file has that name. Reading can
    /// recurse into nested prefabs; <paramref name="chain"/> holds the prefabs being read around this one.
    /// </summary>
    public PrefabTemplate? GetPrefab(string name, IReadOnlyList<string> chain)
    {
        if (!_prefabs.TryGetValue(name, out string? path)) return null;
        lock (_templateGate)
        {
            if (_templates.TryGetValue(name, out PrefabTemplate? cached)) return cached;
            PrefabTemplate template = PrefabFileReader.Read(this, name, path, chain);
            _templates[name] = template;
            return template;
        }
    }

    /// <summary>The asset at a content path for a field type, loaded once through its registered loader.</summary>
    public object LoadAsset(Type type, string fullPath, Func<string, object> load) =>
        _assets.GetOrAdd((type, fullPath), static (key, l) => l(key.Item2), load);

    /// <summary>
    /// The full path of a file named by scene data, which must stay inside the content folder: a rooted path or
    /// one that climbs out with ".." is refused, so data cannot make a loader read elsewhere.
    /// </summary>
    public string? ContentPath(string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        string rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    private Dictionary<string, string> IndexFolder(string folder, ErrorSink problems)
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return index;
        var files = new List<string>(Directory.EnumerateFiles(dir, "*" + Extension, SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (string file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (index.TryGetValue(name, out string? first))
                problems.Add(new DataError(Display(file), 1, 1, $"another file already has the name \"{name}\": {Display(first)}"));
            else index[name] = file;
        }
        return index;
    }
}
