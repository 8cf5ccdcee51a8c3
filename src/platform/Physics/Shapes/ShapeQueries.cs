/*
 * Dispatches ray, closest-point and sphere-overlap queries on the kind of a placed shape. Spheres,
 * capsules and boxes are solved here in closed form, while height fields and meshes are passed to
 * their own objects. RayCapsule builds on RaySphere for its caps, and RayBox clips the ray with
 * Slab once per axis. OverlapsSphere reuses ClosestPoint for the convex kinds. Ray directions must
 * have unit length, because the sphere formula relies on it and t is then a distance.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>Ray casts, closest points and sphere overlaps against one placed shape.</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Nearest hit of a ray (unit direction) within <paramref name="maxT"/>. A ray that starts inside a convex
    /// shape does not hit it, so a probe from within a volume sees what lies beyond.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        // Read t and normal only after a true result: on a miss t may be 0, maxT or even a
        // distance beyond maxT, depending on the shape.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(o, d, s.Center, s.Radius, maxT, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(o, d, s.P0, s.P1, s.Radius, maxT, out t, out normal);
            case ShapeKind.Box:
                return RayBox(s, o, d, maxT, out t, out normal);
            case ShapeKind.HeightField:
                return s.HeightField!.Raycast(o, d, maxT, out t, out normal);
            default:
                return s.Mesh!.Raycast(o, d, maxT, out t, out normal, out _);
        }
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        // Positive only when the origin is strictly outside, so a start on the surface is also no
        // hit.
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        // From outside, a ray heading away from the centre cannot reach the sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root of t² + 2bt + cc = 0, the entry point. From 5 units away straight at a
        // sphere of radius 2, b is -5, cc is 21, disc is 4 and t is 3.
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        // Only rounding can make t negative here, as the origin is outside.
        if (t < 0f) t = 0f;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT,
        out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        ClosestPoints.OnSegment(o, p0, p1, out float s0);
        // Tested against the whole capsule first; otherwise a ray starting in one part could
        // report the surface of another part lying inside the capsule.
        if (Vector3.DistanceSquared(o, p0 + (p1 - p0) * s0) <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        if (RaySphere(o, d, p0, r, maxT, out float ts, out Vector3 ns) && ts < best) { best = ts; bestN = ns; }
        if (RaySphere(o, d, p1, r, maxT, out ts, out ns) && ts < best) { best = ts; bestN = ns; }

        Vector3 axis = p1 - p0;
        float len = axis.Length();
        // End points that coincide leave just a sphere, already handled by the caps, and would
        // make the division below fail.
        if (len > 1e-6f)
        {
            Vector3 u = axis / len;
            Vector3 m = o - p0;
            // Removing the part along the axis reduces the side to a 2D circle test. dPerp is no
            // longer unit length, so the quadratic keeps its leading factor a.
            Vector3 dPerp = d - u * Vector3.Dot(d, u);
            Vector3 mPerp = m - u * Vector3.Dot(m, u);
            float a = Vector3.Dot(dPerp, dPerp);
            // A ray parallel to the axis can only enter through a cap.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = Vector3.Dot(mPerp, mPerp) - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    if (tc >= 0f && tc <= maxT && tc < best)
                    {
                        Vector3 hit = o + d * tc;
                        float along = Vector3.Dot(hit - p0, u);
                        // The quadratic describes an endless cylinder, so a hit counts only
                        // between the end points. On a segment of length 4, along = 5 is left to
                        // the cap test.
                        if (along >= 0f && along <= len)
                        {
                            best = tc;
                            bestN = Vector3.Normalize(hit - (p0 + u * along));
                        }
                    }
                }
            }
        }
        if (best > maxT) return false;
        t = best;
        normal = bestN;
        return true;
    }

    public static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        Vector3 lo = s.ToBoxLocal(o);
        // The direction is rotated but not translated. Rotation keeps lengths, so t means the same
        // in both frames.
        Vector3 ld = new(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        Vector3 e = s.HalfExtents;
        // A start inside or on a face is no hit, as for the other convex shapes.
        if (MathF.Abs(lo.X) <= e.X && MathF.Abs(lo.Y) <= e.Y && MathF.Abs(lo.Z) <= e.Z) return false;
        float enter = 0f, exit = maxT;
        int axis = -1;
        float sign = 0f;
        // Each call narrows the interval left by the previous one, and the first empty result ends
        // the test. The axis check covers the case where no face was entered, for which BoxAxis
        // would still return AxisZ.
        if (!Slab(lo.X, ld.X, e.X, 0, ref enter, ref exit, ref axis, ref sign) ||
            !Slab(lo.Y, ld.Y, e.Y, 1, ref enter, ref exit, ref axis, ref sign) ||
            !Slab(lo.Z, ld.Z, e.Z, 2, ref enter, ref exit, ref axis, ref sign) || axis < 0)
        {
            return false;
        }

        t = enter;
        normal = s.BoxAxis(axis) * sign;
        return true;
    }

    /// <summary>Clips [enter, exit] to one slab of a box in its own frame, noting which face was entered.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float e, int i, ref float enter, ref float exit, ref int axis, ref float sign)
    {
        // A ray parallel to the slab never crosses its planes: it is inside for its whole length
        // or misses. This also avoids dividing by nearly zero.
        if (MathF.Abs(d) < 1e-12f) return o >= -e && o <= e;
        float inv = 1f / d;
        // For o = -5, d = 1, e = 1 the planes are crossed at 4 and 6, entering the negative face.
        // For o = 5, d = -1 they come out as 6 and 4, so they are swapped and the sign becomes
        // positive.
        float t1 = (-e - o) * inv, t2 = (e - o) * inv;
        float sgn = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            sgn = 1f;
        }
        // Strictly greater, so when a ray meets an edge or corner the earlier axis supplies the
        // normal.
        if (t1 > enter)
        {
            enter = t1;
            axis = i;
            sign = sgn;
        }
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    /// <summary>
    /// Closest point of the shape to p. For convex shapes a point inside is returned unchanged; for a
    /// height field a point under the surface counts as inside; a mesh returns the nearest surface point.
    /// </summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    Vector3 d = p - s.Center;
                    float len = d.Length();
                    // Otherwise the offset is shortened to the radius: at distance 5 from a sphere
                    // of radius 2 it is scaled by 0.4.
                    return len <= s.Radius ? p : s.Center + d * (s.Radius / len);
                }
            case ShapeKind.Capsule:
                {
                    Vector3 c = ClosestPoints.OnSegment(p, s.P0, s.P1, out _);
                    Vector3 d = p - c;
                    float len = d.Length();
                    return len <= s.Radius ? p : c + d * (s.Radius / len);
                }
            case ShapeKind.Box:
                {
                    // Clamping in the box frame moves only the coordinates that lie outside, so a
                    // point inside comes back as itself, up to rounding.
                    Vector3 l = Vector3.Clamp(s.ToBoxLocal(p), -s.HalfExtents, s.HalfExtents);
                    return s.FromBoxLocal(l);
                }
            case ShapeKind.HeightField:
                return s.HeightField!.ClosestPoint(p);
            default:
                // The search has no distance limit, so it fails only when the mesh has no usable
                // triangles, and then p itself is returned.
                return s.Mesh!.ClosestPoint(p, float.PositiveInfinity, out Vector3 q) ? q : p;
        }
    }

    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.HeightField:
                return s.HeightField!.OverlapsSphere(center, radius);
            case ShapeKind.Mesh:
                // The radius limits the search, which prunes the tree early. Only the surface
                // counts: a sphere deep inside a closed mesh does not overlap it.
                return s.Mesh!.ClosestPoint(center, radius, out _);
            default:
                // A centre inside a convex shape is its own closest point, giving distance 0 and
                // therefore an overlap.
                return Vector3.DistanceSquared(ClosestPoint(s, center), center) <= radius * radius;
        }
    }
}
