/*
 * Finds nearest points between points, segments and triangles by projecting and clamping to the
 * shape's limits. SegmentTriangle is the composite: it tries RayTriangle.Intersect for a crossing,
 * then compares OnTriangle at both endpoints with SegmentSegment on the three edges, through
 * Consider. Nothing is kept between calls, and candidates are compared by squared distance, which
 * avoids square roots.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>Closest-point routines on segments and triangles (after Ericson, Real-Time Collision Detection).</summary>
internal static class ClosestPoints
{
    /// <summary>
    /// Projects p on the line and clamps, so t runs from 0 at a to 1 at b. With a = (0,0,0), b =
    /// (4,0,0), p = (5,3,0), 20 / 16 = 1.25 clamps to 1 and b is returned. A segment of almost no
    /// length gives t = 0 and a, avoiding a division by zero.
    /// </summary>
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        Vector3 ab = b - a;
        float denom = Vector3.Dot(ab, ab);
        t = denom > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / denom, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Closest points c1 on segment p1-q1 and c2 on segment p2-q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2,
        out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        const float eps = 1e-12f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        // Degenerate segments are handled first, because the divisions below need a or e to be
        // nonzero.
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no unique answer, so s starts at 0 and the steps below
                // correct it. For (0,0,0)-(2,0,0) against (1,1,0)-(3,1,0), t comes out as -0.5, is
                // clamped to 0, and s becomes 2 / 4 = 0.5.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that endpoint; keeping the old s would give a pair that is not closest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point to <paramref name="p"/> on triangle abc.</summary>
    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The dot products sort p into the region of a corner, an edge or the face. Corners and
        // edges return early, so the last lines run just when the projection falls inside.
        if (d1 <= 0f && d2 <= 0f) return a;

        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));

        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));

        // va, vb and vc are unnormalised barycentric weights. For a = (0,0,0), b = (4,0,0), c =
        // (0,4,0), p = (1,1,5) they are 128, 64 and 64, giving (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Closest points between segment pq and triangle abc: cs on the segment, ct on the triangle.
    /// When the segment pierces the triangle both points are the piercing point.
    /// </summary>
    public static void SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c,
        out Vector3 cs, out Vector3 ct)
    {
        // The direction is left unnormalised and the limit is 1, so tHit is a fraction of the
        // segment. A segment parallel to the plane reports no hit and falls through.
        if (RayTriangle.Intersect(p, q - p, a, b, c, 1f, doubleSided: true, out float tHit, out _))
        {
            cs = ct = p + (q - p) * tHit;
            return;
        }
        // Otherwise the minimum lies at an endpoint against the face or on a segment-edge pair.
        Vector3 bestS = p, bestT = OnTriangle(p, a, b, c);
        float best = Vector3.DistanceSquared(bestS, bestT);

        Vector3 tq = OnTriangle(q, a, b, c);
        float dq = Vector3.DistanceSquared(q, tq);
        if (dq < best) { best = dq; bestS = q; bestT = tq; }

        Consider(p, q, a, b, ref best, ref bestS, ref bestT);
        Consider(p, q, b, c, ref best, ref bestS, ref bestT);
        Consider(p, q, c, a, ref best, ref bestS, ref bestT);
        cs = bestS;
        ct = bestT;
    }

    /// <summary>
    /// Replaces the running best when this edge is strictly nearer, so on a tie the earlier
    /// candidate stays.
    /// </summary>
    private static void Consider(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1,
        ref float best, ref Vector3 bestS, ref Vector3 bestT)
    {
        SegmentSegment(p, q, e0, e1, out _, out _, out Vector3 c1, out Vector3 c2);
        float d = Vector3.DistanceSquared(c1, c2);
        if (d < best)
        {
            best = d;
            bestS = c1;
            bestT = c2;
        }
    }
}
