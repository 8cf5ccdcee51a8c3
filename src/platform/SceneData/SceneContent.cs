namespace Silverback.Platform.SceneData;

/// <summary>
/// The game's content folder plugged into a world: its YAML scenes as a scene source, its prefabs as stored
/// resources, its build list (index 0 starts the game) and its named layers.
/// </summary>
public sealed class SceneContent
{
    private readonly ContentCatalog _catalog;

    private SceneContent(ContentCatalog catalog, IReadOnlyList<string> buildList)
    {
        _catalog = catalog;
        BuildList = buildList;
    }

    public string ContentRoot => _catalog.Root;

    /// <summary>Every scene file's name, sorted.</summary>
    public IReadOnlyList<string> SceneNames => Sorted(_catalog.SceneNames);

    /// <summary>Every prefab file's name, sorted.</summary>
    public IReadOnlyList<string> PrefabNames => Sorted(_catalog.PrefabNames);

    public IReadOnlyList<string> BuildList { get; }

    /// <summary>Installs the world's own content folder (<see cref="World.ContentRoot"/>).</summary>
    public static SceneContent Install(World world) =>
        Install(world, world.ContentRoot ?? throw new SceneLoadException("no content folder: none was given and none was found next to the program"));

    /// <summary>
    /// Names the layers, then registers the scenes, prefabs and build list of <paramref name="contentRoot"/> with the
    /// world. A broken layers.yaml or build.yaml (or two files of one name) throws a <see cref="SceneLoadException"/>
    /// listing every problem, and nothing is registered.
    /// </summary>
    public static SceneContent Install(World world, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!Directory.Exists(contentRoot)) throw new SceneLoadException($"content folder \"{contentRoot}\" not found");
        var problems = new ErrorSink(ContentLocator.FolderName);
        var catalog = new ContentCatalog(contentRoot, problems);
        var layerErrors = new ErrorSink(catalog.Display(Path.Combine(catalog.Root, ProjectFiles.LayersFile)));
        List<(int Layer, string Name)> layers = ProjectFiles.ReadLayers(catalog, layerErrors);
        var buildErrors = new ErrorSink(catalog.Display(Path.Combine(catalog.Root, ProjectFiles.BuildFile)));
        List<string> buildList = ProjectFiles.ReadBuildList(catalog, buildErrors);
        problems.AddRange(layerErrors.Errors);
        problems.AddRange(buildErrors.Errors);
        if (!problems.HasErrors) ApplyLayers(layers, layerErrors.File, problems);
        if (problems.HasErrors) throw problems.ToException();

        world.Scenes.AddSource(new YamlSceneSource(catalog));
        world.Resources.AddProvider(new PrefabResourceProvider(catalog));
        world.Scenes.SetBuildList(buildList);
        return new SceneContent(catalog, buildList);
    }

    /// <summary>
    /// Reads and checks every scene and prefab without building anything; returns one "file:line:column: message"
    /// per problem (empty when all content is sound).
    /// </summary>
    public IReadOnlyList<string> Verify()
    {
        var lines = new List<string>();
        foreach (string scene in SceneNames)
        {
            try
            {
                SceneFileReader.Read(_catalog, scene, _catalog.ScenePath(scene)!, null);
            }
            catch (SceneLoadException e)
            {
                lines.AddRange(e.Message.Split('\n'));
            }
        }
        foreach (string prefab in PrefabNames)
        {
            foreach (DataError error in _catalog.GetPrefab(prefab, Array.Empty<string>())!.Errors)
                if (!lines.Contains(error.ToString())) lines.Add(error.ToString());
        }

        return lines;
    }

    private static void ApplyLayers(List<(int Layer, string Name)> layers, string file, ErrorSink problems)
    {
        foreach ((int layer, string name) in layers)
        {
            try
            {
                Layers.SetName(layer, name);
            }
            catch (ArgumentException e)
            {
                problems.Add(new DataError(file, 1, 1, $"layers: {e.Message}"));
            }
        }
    }

    private static string[] Sorted(IReadOnlyCollection<string> names)
    {
        var list = new string[names.Count];
        int i = 0;
        foreach (string n in names) list[i++] = n;
        Array.Sort(list, StringComparer.Ordinal);
        return list;
    }
}
