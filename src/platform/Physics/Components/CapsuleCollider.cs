/*
 * Places a capsule in the world as a segment plus a radius, and derives its mass data from that
 * segment. Setters validate and mark the collider dirty; the base class's RefreshShapeIfStale then
 * calls BuildShape, which checks the serialized fields again. MassProperties reads the built
 * Shape, so it needs a successful build first.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// A capsule along one local axis (0 = X, 1 = Y, 2 = Z): <see cref="Height"/> is its full length including
/// both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : CenteredCollider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Reject(nameof(Radius), value); return; }
            radius = value;
            MarkSettingsChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            // Zero is accepted, unlike for the radius, because BuildShape turns a short height
            // into a sphere.
            if (!(value >= 0f) || !float.IsFinite(value)) { Reject(nameof(Height), value); return; }
            height = value;
            MarkSettingsChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) { Reject(nameof(Direction), value); return; }
            direction = value;
            MarkSettingsChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override string? BuildShape(ref WorldShape shape)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return $"radius {radius} is not positive";
        if (!(height >= 0f) || !float.IsFinite(height)) return $"height {height} is negative or not finite";
        if (direction is < 0 or > 2) return $"direction {direction} is not 0, 1 or 2";
        if (!MathX.IsFinite(center)) return $"centre {center} is not finite";
        Vector3 s = Vector3.Abs(Transform.LossyScale);
        float axisScale = Vectors.Get(s, direction);
        // The cross-section stays round, so the larger of the two sideways scales wins: scale (1,
        // 2, 3) along Y turns radius 0.5 into 1.5.
        float sideScale = direction switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        float r = radius * sideScale;
        if (!(r > 0f)) return "its object's scale is zero";
        // Height includes both caps, so the radius comes off each half: unscaled height 2 and
        // radius 0.5 leave 0.5. Height 0.8 would give -0.1; the clamp makes both ends meet.
        float halfSegment = MathF.Max(0f, height * axisScale * 0.5f - r);
        Vector3 localAxis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 axis = Vector3.Transform(localAxis, Transform.Rotation);
        Vector3 c = Transform.TransformPoint(center);
        shape = WorldShape.Capsule(c - axis * halfSegment, c + axis * halfSegment, r);
        return null;
    }

    internal override bool MassProperties(out float volume, out Vector3 centroid, out Mat3 unitInertia)
    {
        float r = Shape.Radius;
        Vector3 seg = Shape.P1 - Shape.P0;
        float len = seg.Length();
        // Cylinder plus the two caps as one full sphere.
        volume = MathF.PI * r * r * (len + 4f / 3f * r);
        centroid = Shape.Center;
        // A solid cylinder of the full length is close enough for how capsules turn.
        float h = len + 2f * r;
        // Inertia per unit mass about the capsule's axis and across it; r = 0.5 and h = 2 give
        // 0.125 and about 0.396.
        float axial = 0.5f * r * r, side = (3f * r * r + h * h) / 12f;
        // A zero-length segment has no direction, and dividing by its length would give NaN.
        Vector3 u = len > 1e-6f ? seg / len : Vector3.UnitY;
        // I = side * Identity + (axial - side) * u u^T
        unitInertia = Mat3.Diagonal(new Vector3(side)) + Outer(u) * (axial - side);
        return true;
    }

    private static Mat3 Outer(Vector3 u) => new()
    {
        M11 = u.X * u.X,
        M12 = u.X * u.Y,
        M13 = u.X * u.Z,
        M21 = u.Y * u.X,
        M22 = u.Y * u.Y,
        M23 = u.Y * u.Z,
        M31 = u.Z * u.X,
        M32 = u.Z * u.Y,
        M33 = u.Z * u.Z,
    };
}
