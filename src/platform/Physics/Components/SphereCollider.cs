/*
 * Builds a world-space sphere from a local centre and radius, or returns the reason it cannot;
 * mass properties are then read from the built Shape, so they already include the object's scale.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>A sphere around a local centre; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : CenteredCollider
{
    [SerializeField] private float radius = 0.5f;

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

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override string? BuildShape(ref WorldShape shape)
    {
        // Scene data can set the field without passing the setter, so its check is repeated here.
        if (!(radius > 0f) || !float.IsFinite(radius)) return $"radius {radius} is not positive";
        if (!MathX.IsFinite(center)) return $"centre {center} is not finite";
        Vector3 s = Vector3.Abs(Transform.LossyScale);
        // Radius 0.5 under scale (1, -3, 2) gives 1.5; the absolute values keep mirrored objects
        // valid.
        float r = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        if (!(r > 0f)) return "its object's scale is zero";
        shape = WorldShape.Sphere(Transform.TransformPoint(center), r);
        return null;
    }

    internal override bool MassProperties(out float volume, out Vector3 centroid, out Mat3 unitInertia)
    {
        float r = Shape.Radius;
        volume = 4f / 3f * MathF.PI * r * r * r;
        centroid = Shape.Center;
        // Solid sphere per unit mass, 2/5 r² about any axis: radius 0.5 gives 0.1.
        unitInertia = Mat3.Diagonal(new Vector3(0.4f * r * r));
        return true;
    }
}
