/*
 * Solves for the barycentric coordinates u and v of the crossing and its distance t, leaving as
 * soon as one is out of range.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Silverback.Platform.Physics;

/// <summary>Ray against triangle (Moller-Trumbore), with the hit distance measured along the given direction.</summary>
internal static class RayTriangle
{
    /// <summary>
    /// t is in multiples of dir's length, so dir = q - p with maxT = 1 tests a segment. Read t when
    /// the result is true; a range miss can leave a rejected value in it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Intersect(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, float maxT,
        bool doubleSided, out float t, out Vector3 normal)
    {
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 pv = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, pv);
        t = 0f;
        normal = default;
        // det > 0 means the ray meets the front (counter-clockwise) side.
        if (doubleSided ? MathF.Abs(det) < 1e-12f : det < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 tv = origin - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(dir, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f || t > maxT) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        // Turns the normal towards the ray's origin when a double-sided triangle is hit from
        // behind.
        if (det < 0f) normal = -normal;
        return true;
    }
}
