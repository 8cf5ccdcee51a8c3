using System.Numerics;
using System.Runtime.CompilerServices;

namespace Silverback.Platform.Physics;

/// <summary>Small vector helpers used across the physics code.</summary>
internal static class Vectors
{
    public static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// 1/v per component for slab tests. Zero components give a huge finite value rather than infinity, so an
    /// origin lying exactly on a slab plane yields 0 instead of NaN (0 times infinity).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 SafeInverse(Vector3 v) => new(
        MathF.Abs(v.X) < 1e-30f ? 1e30f : 1f / v.X,
        MathF.Abs(v.Y) < 1e-30f ? 1e30f : 1f / v.Y,
        MathF.Abs(v.Z) < 1e-30f ? 1e30f : 1f / v.Z);

    /// <summary>Two unit vectors that complete <paramref name="n"/> to an orthonormal basis.</summary>
    public static void OrthonormalBasis(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // Branch on the largest component so the cross product never degenerates.
        if (MathF.Abs(n.X) >= 0.57735f)
            t1 = Vector3.Normalize(new Vector3(n.Y, -n.X, 0f));
        else
            t1 = Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
        t2 = Vector3.Cross(n, t1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
