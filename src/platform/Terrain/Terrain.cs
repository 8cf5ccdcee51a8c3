using System.Numerics;
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Terrains;

/// <summary>
/// A landscape of heights over a rectangle whose corner sits at the object's position (terrains are not
/// rotated or scaled). The heights come from explicit values or from seeded noise; this one grid feeds the
/// height-field collider, the navigation bake and the mesh the host draws.
/// </summary>
public sealed class Terrain : Component, ISceneDataCheck
{
    public const int MaxResolution = 4097;

    /// <summary>Width (x), maximum height (y) and length (z) in world units.</summary>
    [SerializeField] private Vector3 size = new(100f, 20f, 100f);
    /// <summary>Samples per side (at least 2); the grid has resolution x resolution samples.</summary>
    [SerializeField] private int resolution = 129;
    [SerializeField] private int noiseSeed;
    [SerializeField] private int octaves = 4;
    /// <summary>World size of the largest noise features.</summary>
    [SerializeField] private float featureSize = 40f;
    /// <summary>Amplitude ratio between successive octaves.</summary>
    [SerializeField] private float persistence = 0.5f;
    /// <summary>Explicit heights 0..1 of the maximum height, row by row (z outer); used instead of noise when set.</summary>
    [SerializeField] private float[]? heights;

    private HeightGrid? _grid;
    private TerrainMesh? _mesh;
    private int _meshVersion = -1;

    public Vector3 Size => size;
    public int Resolution => resolution;

    /// <summary>The height grid, built from the settings on first use.</summary>
    public HeightGrid Grid => _grid ??= Build();

    /// <summary>Changes whenever the heights change.</summary>
    public int Version => Grid.Version;

    /// <summary>Sets the shape and generates the heights from noise.</summary>
    public void Configure(Vector3 terrainSize, int samplesPerSide, int seed, int noiseOctaves = 4,
        float noiseFeatureSize = 40f, float noisePersistence = 0.5f)
    {
        size = terrainSize;
        resolution = samplesPerSide;
        noiseSeed = seed;
        octaves = noiseOctaves;
        featureSize = noiseFeatureSize;
        persistence = noisePersistence;
        heights = null;
        Rebuild();
    }

    /// <summary>Sets the shape and explicit heights (0..1 of the maximum height, row by row, z outer).</summary>
    public void Configure(Vector3 terrainSize, int samplesPerSide, float[] normalizedHeights)
    {
        ArgumentNullException.ThrowIfNull(normalizedHeights);
        size = terrainSize;
        resolution = samplesPerSide;
        heights = normalizedHeights;
        if (resolution is >= 2 and <= MaxResolution && HeightsProblem() is { } problem)
            throw new InvalidOperationException($"Terrain \"{GameObjectName()}\": {problem}.");
        Rebuild();
    }

    /// <summary>Rebuilds the grid from the current settings (after scene data or code changed them).</summary>
    public void Rebuild()
    {
        _grid = Build();
        _mesh = null;
    }

    /// <summary>Height of the surface above the terrain's origin under a world point (clamped to the edges).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        Vector3 o = Transform.Position;
        return Grid.SampleHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    /// <summary>World point on the surface straight above or below <paramref name="worldPosition"/>.</summary>
    public Vector3 SurfacePoint(Vector3 worldPosition) =>
        new(worldPosition.X, Transform.Position.Y + SampleHeight(worldPosition), worldPosition.Z);

    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        Vector3 o = Transform.Position;
        return Grid.SampleNormal(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    /// <summary>The drawable mesh in local space (add the object's position), rebuilt when the heights change.</summary>
    public TerrainMesh Mesh
    {
        get
        {
            HeightGrid grid = Grid;
            if (_mesh is null || _meshVersion != grid.Version)
            {
                _mesh = TerrainMesh.FromGrid(grid);
                _meshVersion = grid.Version;
            }
            return _mesh;
        }
    }

    /// <summary>Refuses at load what would otherwise be replaced by a fallback at the first frame.</summary>
    void ISceneDataCheck.CheckSceneData(SceneDataProblems problems)
    {
        if (!MathX.IsFinite(size) || !(size.X > 0f) || !(size.Z > 0f) || size.Y < 0f)
            problems.Field(nameof(size), $"{size} must be positive in x and z (the height may be 0)");
        if (resolution < 2 || resolution > MaxResolution)
            problems.Field(nameof(resolution), $"{resolution} must be 2 to {MaxResolution} samples per side");
        else if (heights is { Length: > 0 } && HeightsProblem() is { } problem)
            problems.Field(nameof(heights), problem);
        if (octaves is < 1 or > 12)
            problems.Field(nameof(octaves), $"{octaves} must be 1 to 12");
    }

    private string? HeightsProblem()
    {
        long needed = (long)resolution * resolution;
        if (heights!.Length != needed)
            return $"{heights.Length} heights given, a resolution of {resolution} needs {needed} ({resolution} x {resolution})";
        for (int i = 0; i < heights.Length; i++)
        {
            if (!float.IsFinite(heights[i]))
                return $"height {i} (sample {i % resolution}, {i / resolution}) is {heights[i]}";
        }

        return null;
    }

    private HeightGrid Build()
    {
        string where = GameObjectName();
        if (!MathX.IsFinite(size) || !(size.X > 0f) || !(size.Z > 0f) || size.Y < 0f)
        {
            Warn($"Terrain \"{where}\": size {size} must be positive (height may be 0); using 100 x 20 x 100.");
            size = new Vector3(100f, 20f, 100f);
        }
        if (resolution < 2 || resolution > MaxResolution)
        {
            Warn($"Terrain \"{where}\": resolution {resolution} must be 2..{MaxResolution} samples per side; using 129.");
            resolution = 129;
        }
        var grid = new HeightGrid(resolution, resolution, size.X, size.Z);
        var values = new float[resolution * resolution];
        if (heights is { Length: > 0 } && HeightsProblem() is { } problem)
        {
            // Code can still set a bad shape after loading: a flat terrain keeps the frame going.
            Warn($"Terrain \"{where}\": {problem}; using a flat terrain.");
        }
        else if (heights is { Length: > 0 })
        {
            for (int i = 0; i < values.Length; i++) values[i] = Math.Clamp(heights[i], 0f, 1f) * size.Y;
        }
        else
        {
            float feature = featureSize > 0f && float.IsFinite(featureSize) ? featureSize : 40f;
            float persist = float.IsFinite(persistence) ? Math.Clamp(persistence, 0f, 1f) : 0.5f;
            TerrainNoise.Generate(values, resolution, resolution, size.X, size.Z, noiseSeed, octaves, feature, persist);
            for (int i = 0; i < values.Length; i++) values[i] *= size.Y;
        }
        grid.SetHeights(values);
        return grid;
    }

    private string GameObjectName() => Name;

    private void Warn(string message) => Log.Warning(message);
}
