/*
 * Places a box of local size and centre in the world and derives its mass data from the placed
 * result. The setter only validates and marks the collider dirty; the base class's
 * RefreshShapeIfStale later calls BuildShape. MassProperties reads the built Shape, so a
 * successful build must come first.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>A box of a local size around a local centre, turned and scaled with its object.</summary>
public sealed class BoxCollider : CenteredCollider
{
    [SerializeField] private Vector3 size = Vector3.One;

    /// <summary>Full size along the local axes; every component must be positive.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!ValidSize(value)) { Reject(nameof(Size), value); return; }
            size = value;
            MarkSettingsChanged();
        }
    }

    private static bool ValidSize(Vector3 v) => MathX.IsFinite(v) && v.X > 0f && v.Y > 0f && v.Z > 0f;

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override string? BuildShape(ref WorldShape shape)
    {
        // The serialized field need not have passed the setter's check, so it is tested again
        // here.
        if (!ValidSize(size)) return $"size {size} has a zero, negative or non-finite side";
        if (!MathX.IsFinite(center)) return $"centre {center} is not finite";
        Vector3 half = size * 0.5f * Vector3.Abs(Transform.LossyScale);
        // Negated so that a NaN extent is refused too.
        if (!(half.X > 0f && half.Y > 0f && half.Z > 0f)) return "its object's scale is zero on an axis";
        shape = WorldShape.Box(Transform.TransformPoint(center), half, Transform.Rotation);
        return null;
    }

    internal override bool MassProperties(out float volume, out Vector3 centroid, out Mat3 unitInertia)
    {
        Vector3 s = Shape.HalfExtents * 2f;
        volume = s.X * s.Y * s.Z;
        centroid = Shape.Center;
        Mat3 local = Mat3.Diagonal(new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) *
                                   (1f / 12f));
        Mat3 r = Mat3.FromQuaternion(Shape.Rotation);
        // Turns the diagonal local tensor into world axes.
        unitInertia = r * local * r.Transposed();
        return true;
    }
}
