using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>Contacts of swept spheres (spheres and capsules) with each other and with boxes.</summary>
internal static class SegmentContacts
{
    public static void SegmentSegment(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb,
        float margin, ContactBuffer o)
    {
        ClosestPoints.SegmentSegment(a0, a1, b0, b1, out _, out _, out Vector3 ca, out Vector3 cb);
        AddSphereSphere(ca, ra, cb, rb, a1 - a0, margin, o);

        // Side-by-side capsules need a second point so they can rest on each other without rolling.
        Vector3 da = a1 - a0, db = b1 - b0;
        float la = da.Length(), lb = db.Length();
        if (la > 1e-4f && lb > 1e-4f && MathF.Abs(Vector3.Dot(da / la, db / lb)) > 0.95f)
        {
            AddPointSegment(a0, ra, b0, b1, rb, da, margin, o);
            AddPointSegment(a1, ra, b0, b1, rb, da, margin, o);
            AddSegmentPoint(b0, rb, a0, a1, ra, da, margin, o);
            AddSegmentPoint(b1, rb, a0, a1, ra, da, margin, o);
        }
    }

    private static void AddPointSegment(Vector3 p, float ra, Vector3 b0, Vector3 b1, float rb, Vector3 axisHint,
        float margin, ContactBuffer o)
    {
        Vector3 q = ClosestPoints.OnSegment(p, b0, b1, out _);
        AddSphereSphere(p, ra, q, rb, axisHint, margin, o);
    }

    private static void AddSegmentPoint(Vector3 p, float rb, Vector3 a0, Vector3 a1, float ra, Vector3 axisHint,
        float margin, ContactBuffer o)
    {
        Vector3 q = ClosestPoints.OnSegment(p, a0, a1, out _);
        AddSphereSphere(q, ra, p, rb, axisHint, margin, o);
    }

    /// <summary>Contact of sphere (ca, ra) as A with sphere (cb, rb) as B.</summary>
    private static void AddSphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, Vector3 axisHint,
        float margin, ContactBuffer o)
    {
        Vector3 d = ca - cb;
        float dist = d.Length();
        float sep = dist - ra - rb;
        if (sep > margin) return;
        Vector3 n;
        if (dist > 1e-6f)
        {
            n = d / dist;
        }
        else
        {
            // Coincident centres: separate sideways to the segment, or upwards for spheres.
            Vectors.OrthonormalBasis(axisHint.LengthSquared() > 1e-8f ? Vector3.Normalize(axisHint) : Vector3.UnitY,
                out Vector3 t1, out _);
            n = axisHint.LengthSquared() > 1e-8f ? t1 : Vector3.UnitY;
        }
        o.Add(cb + n * rb, n, sep);
    }

    /// <summary>Contacts of a swept sphere (segment p0-p1, radius r) as A with a box as B.</summary>
    public static void SegmentBox(Vector3 p0, Vector3 p1, float r, in WorldShape box, float margin, ContactBuffer o)
    {
        Vector3 seg = p1 - p0;
        float len = seg.Length();
        AddSphereBox(p0, r, box, margin, o);
        if (len < 1e-5f) return;
        AddSphereBox(p1, r, box, margin, o);

        // The distance from the segment to the box is convex along the segment: find its minimum by golden section.
        float lo = 0f, hi = 1f;
        const float phi = 0.618034f;
        float x1 = hi - phi * (hi - lo), x2 = lo + phi * (hi - lo);
        float f1 = DistanceSq(p0 + seg * x1, box), f2 = DistanceSq(p0 + seg * x2, box);
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - phi * (hi - lo);
                f1 = DistanceSq(p0 + seg * x1, box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + phi * (hi - lo);
                f2 = DistanceSq(p0 + seg * x2, box);
            }
        }
        float t = (lo + hi) * 0.5f;
        // Skip a minimum at an end point: that contact is already there.
        if (t * len > r * 0.25f && (1f - t) * len > r * 0.25f)
            AddSphereBox(p0 + seg * t, r, box, margin, o);
    }

    private static float DistanceSq(Vector3 p, in WorldShape box)
    {
        Vector3 l = box.ToBoxLocal(p);
        Vector3 q = Vector3.Clamp(l, -box.HalfExtents, box.HalfExtents);
        float outside = Vector3.DistanceSquared(l, q);
        if (outside > 0f) return outside;
        // Inside: rank deeper points lower so the minimum finds the deepest point.
        Vector3 pen = box.HalfExtents - Vector3.Abs(l);
        return -MathF.Min(pen.X, MathF.Min(pen.Y, pen.Z));
    }

    /// <summary>Contact of sphere (c, r) as A with a box as B.</summary>
    public static void AddSphereBox(Vector3 c, float r, in WorldShape box, float margin, ContactBuffer o)
    {
        Vector3 l = box.ToBoxLocal(c);
        Vector3 e = box.HalfExtents;
        Vector3 q = Vector3.Clamp(l, -e, e);
        Vector3 d = l - q;
        float dist2 = d.LengthSquared();
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            float sep = dist - r;
            if (sep > margin) return;
            Vector3 nLocal = d / dist;
            Vector3 n = box.AxisX * nLocal.X + box.AxisY * nLocal.Y + box.AxisZ * nLocal.Z;
            o.Add(box.FromBoxLocal(q), n, sep);
            return;
        }
        // Centre inside the box: push out through the nearest face.
        Vector3 pen = e - Vector3.Abs(l);
        int axis = pen.X <= pen.Y && pen.X <= pen.Z ? 0 : pen.Y <= pen.Z ? 1 : 2;
        float sign = Vectors.Get(l, axis) >= 0f ? 1f : -1f;
        Vector3 normal = box.BoxAxis(axis) * sign;
        float depth = Vectors.Get(pen, axis);
        Vector3 surface = c + normal * depth;
        o.Add(surface, normal, -depth - r);
    }
}
