namespace Silverback.Platform.Physics;

/// <summary>
/// A static triangle mesh (level geometry). It collides with spheres, capsules and boxes; on a moving body it
/// only serves queries and triggers. Degenerate triangles are skipped with a warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private TriangleMesh? _mesh;
    private MeshShape? _shape;
    private TriangleMesh? _warnedFor;

    public TriangleMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkSettingsChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Mesh;

    internal override string? BuildShape(ref WorldShape shape)
    {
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
