using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// A collider's shape placed in world space. Colliders rebuild it only when their transform or settings change,
/// so queries and contacts read plain fields.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere centre, box centre, capsule segment midpoint.</summary>
    public Vector3 Center;

    /// <summary>Capsule segment end points (the centres of its two caps).</summary>
    public Vector3 P0, P1;

    public float Radius;

    /// <summary>Box half sizes along its own axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Box orientation; its axes are the columns.</summary>
    public Quaternion Rotation;
    public Vector3 AxisX, AxisY, AxisZ;

    public HeightFieldShape? HeightField;
    public MeshShape? Mesh;

    public readonly bool IsConvex => Kind <= ShapeKind.Box;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius };

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            HalfExtents = halfExtents,
            Rotation = rotation,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
    }

    public static WorldShape ForHeightField(HeightFieldShape field) =>
        new() { Kind = ShapeKind.HeightField, HeightField = field, Center = field.Bounds.Center };

    public static WorldShape ForMesh(MeshShape mesh) =>
        new() { Kind = ShapeKind.Mesh, Mesh = mesh, Center = mesh.Bounds.Center };

    public readonly Vector3 BoxAxis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>World-space point to box-local coordinates.</summary>
    public readonly Vector3 ToBoxLocal(Vector3 p)
    {
        Vector3 d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Aabb Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return Aabb.FromCenterExtents(Center, new Vector3(Radius));
                case ShapeKind.Capsule:
                    {
                        var r = new Vector3(Radius);
                        return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
                    }
                case ShapeKind.Box:
                    {
                        Vector3 e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y +
                                    Vector3.Abs(AxisZ) * HalfExtents.Z;
                        return Aabb.FromCenterExtents(Center, e);
                    }
                case ShapeKind.HeightField:
                    return HeightField!.Bounds;
                default:
                    return Mesh!.Bounds;
            }
        }
    }

    /// <summary>Radius of a sphere around <see cref="Center"/> that holds the shape (for speculative margins).</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => Radius + Vector3.Distance(P0, P1) * 0.5f,
        ShapeKind.Box => HalfExtents.Length(),
        _ => Bounds.Extents.Length(),
    };
}
