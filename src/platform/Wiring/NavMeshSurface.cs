using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Wiring;

/// <summary>
/// The scene's navigation mesh: baked from the static solid colliders on <see cref="GeometryLayers"/> (terrains,
/// boxes, meshes) once the scene has loaded, or read from <see cref="BakedFile"/> when that file was baked from
/// the same geometry. Agents walk on what bodies stand on.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public float AgentRadius = 0.5f;
    public float AgentHeight = 2f;
    public float MaxSlope = 45f;
    public float StepHeight = 0.4f;

    /// <summary>Layer mask of the colliders that count as walkable geometry (all layers by default).</summary>
    public int GeometryLayers = -1;

    /// <summary>A saved mesh under the content folder ("navigation/Level1.nav"); empty bakes every time.</summary>
    public string BakedFile = string.Empty;

    private bool _built;
    private Action<Scene, LoadSceneMode>? _onLoaded;

    /// <summary>Milliseconds the last build took, and whether it came from the saved file.</summary>
    public double LastBuildMilliseconds { get; private set; }
    public bool LastBuildFromFile { get; private set; }

    protected internal override void Awake()
    {
        // Colliders register when they are enabled, after every creation: wait for the whole scene to stand.
        _onLoaded = (scene, _) =>
        {
            if (scene == GameObject.Scene) Build();
        };
        World.Scenes.SceneLoaded += _onLoaded;
    }

    protected internal override void Start()
    {
        if (!_built) Build(); // added at run time rather than loaded with a scene
    }

    protected internal override void OnDestroy()
    {
        if (_onLoaded is not null) World.Scenes.SceneLoaded -= _onLoaded;
    }

    public NavBakeSettings Settings => new()
    {
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        MaxSlopeDegrees = MaxSlope,
        StepHeight = StepHeight,
    };

    /// <summary>Gathers the geometry and gives the world's navigation its mesh (from the saved file when current).</summary>
    public void Build()
    {
        _built = true;
        long started = WallClock.Timestamp();
        var input = new NavBakeInput();
        NavigationGeometry.Collect(World.Physics, input, GeometryLayers);
        NavigationSystem navigation = World.GetSystem<NavigationSystem>();
        NavMeshData? mesh = TryLoadSaved(input.ComputeHash());
        LastBuildFromFile = mesh is not null;
        try
        {
            if (mesh is null) mesh = navigation.Bake(input, Settings);
            else navigation.SetNavMesh(mesh);
        }
        catch (ArgumentException e)
        {
            Log.Error($"NavMeshSurface on \"{Name}\": cannot bake: {e.Message}");
            return;
        }
        LastBuildMilliseconds = WallClock.ElapsedMilliseconds(started);
        Log.Info($"navigation mesh {(LastBuildFromFile ? "loaded" : "baked")}: {mesh.PolygonCount} polygons in {LastBuildMilliseconds:F0} ms");
    }

    /// <summary>Writes the current mesh to <see cref="BakedFile"/> so later loads skip the bake.</summary>
    public void SaveBaked()
    {
        NavMeshData? mesh = World.GetSystem<NavigationSystem>().Mesh;
        string? path = ResolveBakedFile();
        if (mesh is null || path is null) return;
        NavMeshSerializer.Save(mesh, path);
    }

    private NavMeshData? TryLoadSaved(ulong geometryHash)
    {
        string? path = ResolveBakedFile();
        if (path is null || !File.Exists(path)) return null;
        try
        {
            NavMeshData saved = NavMeshSerializer.Load(path);
            if (saved.SourceHash == geometryHash) return saved;
            Log.Info($"navigation mesh {BakedFile} is older than the scene's geometry; baking again");
        }
        catch (Exception e) when (e is NavMeshFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"navigation mesh {BakedFile} cannot be read ({e.Message}); baking again");
        }
        return null;
    }

    /// <summary>The saved mesh's full path inside the content folder; null when unset or pointing outside it.</summary>
    private string? ResolveBakedFile()
    {
        if (string.IsNullOrWhiteSpace(BakedFile) || World.ContentRoot is null) return null;
        string root = Path.GetFullPath(World.ContentRoot);
        string full = Path.GetFullPath(Path.Combine(root, BakedFile));
        if (Path.IsPathRooted(BakedFile) || !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"NavMeshSurface on \"{Name}\": baked file \"{BakedFile}\" is not inside the content folder");
            return null;
        }
        return full;
    }
}
