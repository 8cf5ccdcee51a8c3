namespace Silverback.Platform.Physics;

/// <summary>
/// A static triangle mesh (level geometry). It collides with spheres, capsules and boxes; on a moving body it
/// only serves queries and triggers. Degenerate triangles are skipped with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>An OBJ file under the content folder to read the mesh from, when no mesh is given in code.</summary>
    [SerializeField] private string meshFile = "";

    private TriangleMesh? _mesh;
    private string? _loadedFile;
    private MeshShape? _shape;
    private TriangleMesh? _warnedFor;

    public TriangleMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            meshFile = "";
            MarkSettingsChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Mesh;

    private string? LoadFile()
    {
        string? root = World.ContentRoot;
        if (root is null) return $"mesh file \"{meshFile}\" cannot be found: the world has no content folder";
        string full = Path.GetFullPath(Path.Combine(root, meshFile));
        // Only files inside the content folder: a scene must not reach elsewhere on the disk.
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            return $"mesh file \"{meshFile}\" lies outside the content folder";
        try
        {
            _mesh = ObjMeshReader.Read(full);
            return null;
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or UnauthorizedAccessException)
        {
            _mesh = null;
            return $"mesh file \"{meshFile}\" could not be read: {e.Message}";
        }
    }

    /// <summary>The content-relative OBJ file the mesh comes from (read at the next physics sync).</summary>
    public string MeshFile
    {
        get => meshFile;
        set
        {
            meshFile = value ?? "";
            _mesh = null;
            _loadedFile = null;
            MarkSettingsChanged();
        }
    }

    internal override string? BuildShape(ref WorldShape shape)
    {
        if (_mesh is null && !string.IsNullOrEmpty(meshFile) && meshFile != _loadedFile)
        {
            _loadedFile = meshFile;
            string? problem = LoadFile();
            if (problem is not null) return problem;
        }
        if (_mesh is null) return "it has no mesh";
        _shape ??= new MeshShape();
        _shape.Build(_mesh, Transform.LocalToWorldMatrix);
        if (_shape.DegenerateCount > 0 && !ReferenceEquals(_warnedFor, _mesh))
        {
            _warnedFor = _mesh;
            Log.Warning($"{this}: skipped {_shape.DegenerateCount} degenerate triangle(s) of {_mesh.TriangleCount} " +
                        $"(first: triangle {_shape.FirstDegenerate}).");
        }
        if (_shape.TriangleCount == 0) return "its mesh has no usable triangles";
        shape = WorldShape.ForMesh(_shape);
        return null;
    }
}
