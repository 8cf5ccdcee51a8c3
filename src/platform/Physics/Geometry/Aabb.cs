using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Silverback.Platform.Physics;

/// <summary>An axis-aligned bounding box in world space.</summary>
public struct Aabb : IEquatable<Aabb>
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Same corners; compared field by field, so moving colliders' box checks box nothing.</summary>
    public readonly bool Equals(Aabb other) => Min == other.Min && Max == other.Max;

    public override readonly bool Equals(object? obj) => obj is Aabb other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(Aabb a, Aabb b) => a.Equals(b);

    public static bool operator !=(Aabb a, Aabb b) => !a.Equals(b);

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;
    public readonly Vector3 Size => Max - Min;

    /// <summary>Half the surface area; the cost measure the bounding-volume tree minimises.</summary>
    public readonly float HalfArea
    {
        get
        {
            Vector3 d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb other) =>
        // Both comparisons over all lanes at once (the unused fourth lane is 0 on both sides).
        Vector128.LessThanOrEqualAll(Min.AsVector128(), other.Max.AsVector128()) &&
        Vector128.LessThanOrEqualAll(other.Min.AsVector128(), Max.AsVector128());

    public readonly bool Contains(in Aabb inner) =>
        Min.X <= inner.Min.X && Min.Y <= inner.Min.Y && Min.Z <= inner.Min.Z &&
        Max.X >= inner.Max.X && Max.Y >= inner.Max.Y && Max.Z >= inner.Max.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly Aabb Expanded(float margin)
    {
        var m = new Vector3(margin);
        return new Aabb(Min - m, Max + m);
    }

    public readonly bool IsFinite => MathX.IsFinite(Min) && MathX.IsFinite(Max);

    /// <summary>
    /// Slab test of a ray against the box. <paramref name="invDir"/> is <see cref="Vectors.SafeInverse"/> of the
    /// direction. The entry distance is clamped to 0 when the ray starts inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IntersectRay(Vector3 origin, Vector3 invDir, float maxDistance, out float tEnter) =>
        IntersectRay(origin, invDir, maxDistance, out tEnter, out _);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IntersectRay(Vector3 origin, Vector3 invDir, float maxDistance, out float tEnter, out float tExit)
    {
        Vector3 t1 = (Min - origin) * invDir;
        Vector3 t2 = (Max - origin) * invDir;
        Vector3 near = Vector3.Min(t1, t2), far = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        tExit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return tEnter <= tExit;
    }

    public override readonly string ToString() => $"[{Min} .. {Max}]";
}
