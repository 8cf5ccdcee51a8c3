using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// Box against box by the separating-axis test: face contacts clip the incident face against the reference
/// face's sides (up to four points kept), edge contacts use the closest points of the two edges.
/// </summary>
internal static class BoxBoxContacts
{
    [ThreadStatic] private static Vector3[]? _polyA;
    [ThreadStatic] private static Vector3[]? _polyB;

    public static void Collide(in WorldShape a, in WorldShape b, float margin, ContactBuffer o)
    {
        Vector3 t = b.Center - a.Center; // from A to B
        float bestSep = float.NegativeInfinity;
        Vector3 bestAxis = default;
        int bestKind = -1; // 0..2 face of A, 3..5 face of B, 6.. edge pair
        int bestI = 0, bestJ = 0;

        // Face axes first; edge axes must be clearly better to win, which keeps resting contacts on faces.
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = a.BoxAxis(i);
            float sep = Separation(a, b, axis, t);
            if (sep > margin) return;
            if (sep > bestSep) { bestSep = sep; bestAxis = axis; bestKind = i; }
        }
        for (int i = 0; i < 3; i++)
        {
            Vector3 axis = b.BoxAxis(i);
            float sep = Separation(a, b, axis, t);
            if (sep > margin) return;
            if (sep > bestSep * 0.98f + 0.001f) { bestSep = sep; bestAxis = axis; bestKind = 3 + i; }
        }
        float faceSep = bestSep;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
                float len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: covered by the face axes
                axis /= len;
                float sep = Separation(a, b, axis, t);
                if (sep > margin) return;
                if (sep > faceSep * 0.95f + 0.01f && sep > bestSep)
                {
                    bestSep = sep;
                    bestAxis = axis;
                    bestKind = 6;
                    bestI = i;
                    bestJ = j;
                }
            }
        }

        // Orient the axis from A to B; the contact normal (B to A) is its opposite.
        if (Vector3.Dot(bestAxis, t) < 0f) bestAxis = -bestAxis;

        if (bestKind == 6)
        {
            EdgeContact(a, b, bestAxis, bestI, bestJ, bestSep, o);
            return;
        }
        if (bestKind < 3)
        {
            // Reference face on A (facing B), incident face on B.
            FaceContact(a, b, bestKind, bestAxis, margin, referenceIsA: true, o);
        }
        else
        {
            FaceContact(b, a, bestKind - 3, -bestAxis, margin, referenceIsA: false, o);
        }
    }

    private static float Separation(in WorldShape a, in WorldShape b, Vector3 axis, Vector3 t)
    {
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) +
                   a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) +
                   a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) +
                   b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) +
                   b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) - ra - rb;
    }

    private static void EdgeContact(in WorldShape a, in WorldShape b, Vector3 axisAtoB, int i, int j, float sep,
        ContactBuffer o)
    {
        // The edge of A along axis i that lies furthest towards B, and the edge of B along j furthest towards A.
        Vector3 ca = a.Center, cb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != i)
            {
                Vector3 ax = a.BoxAxis(k);
                ca += ax * (Vectors.Get(a.HalfExtents, k) * (Vector3.Dot(ax, axisAtoB) >= 0f ? 1f : -1f));
            }
            if (k != j)
            {
                Vector3 bx = b.BoxAxis(k);
                cb += bx * (Vectors.Get(b.HalfExtents, k) * (Vector3.Dot(bx, axisAtoB) >= 0f ? -1f : 1f));
            }
        }
        Vector3 ea = a.BoxAxis(i) * Vectors.Get(a.HalfExtents, i);
        Vector3 eb = b.BoxAxis(j) * Vectors.Get(b.HalfExtents, j);
        ClosestPoints.SegmentSegment(ca - ea, ca + ea, cb - eb, cb + eb, out _, out _, out Vector3 pa, out Vector3 pb);
        o.Add((pa + pb) * 0.5f, -axisAtoB, sep);
    }

    /// <summary>
    /// Clips the face of <paramref name="inc"/> most opposed to the reference face (face <paramref name="axis"/>
    /// of <paramref name="refBox"/> whose outward normal is <paramref name="refNormal"/>) against the reference
    /// face's side planes.
    /// </summary>
    private static void FaceContact(in WorldShape refBox, in WorldShape inc, int axis, Vector3 refNormal,
        float margin, bool referenceIsA, ContactBuffer o)
    {
        _polyA ??= new Vector3[16];
        _polyB ??= new Vector3[16];

        // Incident face: the face of inc whose normal is most anti-parallel to refNormal.
        int incAxis = 0;
        float bestDot = -1f, incSign = 1f;
        for (int k = 0; k < 3; k++)
        {
            float d = Vector3.Dot(inc.BoxAxis(k), refNormal);
            if (MathF.Abs(d) > bestDot)
            {
                bestDot = MathF.Abs(d);
                incAxis = k;
                incSign = d > 0f ? -1f : 1f;
            }
        }
        Vector3 n = inc.BoxAxis(incAxis) * incSign;
        Vector3 fc = inc.Center + n * Vectors.Get(inc.HalfExtents, incAxis);
        int u = (incAxis + 1) % 3, v = (incAxis + 2) % 3;
        Vector3 du = inc.BoxAxis(u) * Vectors.Get(inc.HalfExtents, u);
        Vector3 dv = inc.BoxAxis(v) * Vectors.Get(inc.HalfExtents, v);
        Vector3[] poly = _polyA, tmp = _polyB;
        poly[0] = fc + du + dv;
        poly[1] = fc - du + dv;
        poly[2] = fc - du - dv;
        poly[3] = fc + du - dv;
        int count = 4;

        // Clip against the four side planes of the reference face.
        int ru = (axis + 1) % 3, rv = (axis + 2) % 3;
        Vector3 axU = refBox.BoxAxis(ru), axV = refBox.BoxAxis(rv);
        float eu = Vectors.Get(refBox.HalfExtents, ru), ev = Vectors.Get(refBox.HalfExtents, rv);
        float cu = Vector3.Dot(refBox.Center, axU), cv = Vector3.Dot(refBox.Center, axV);
        count = Clip(poly, count, tmp, axU, cu + eu);
        count = Clip(tmp, count, poly, -axU, -(cu - eu));
        count = Clip(poly, count, tmp, axV, cv + ev);
        count = Clip(tmp, count, poly, -axV, -(cv - ev));

        Vector3 refFace = refBox.Center + refNormal * Vectors.Get(refBox.HalfExtents, axis);
        float planeD = Vector3.Dot(refFace, refNormal);
        // Normal from B to A: if the reference box is A, B lies along +refNormal, so A separates along -refNormal.
        Vector3 contactNormal = referenceIsA ? -refNormal : refNormal;
        for (int k = 0; k < count; k++)
        {
            float sep = Vector3.Dot(poly[k], refNormal) - planeD;
            if (sep > margin) continue;
            Vector3 onRef = poly[k] - refNormal * sep;
            o.Add((onRef + poly[k]) * 0.5f, contactNormal, sep);
        }
    }

    /// <summary>Keeps the part of polygon <paramref name="input"/> with dot(p, n) &lt;= d (Sutherland-Hodgman).</summary>
    private static int Clip(Vector3[] input, int count, Vector3[] output, Vector3 n, float d)
    {
        int outCount = 0;
        if (count == 0) return 0;
        Vector3 prev = input[count - 1];
        float prevD = Vector3.Dot(prev, n) - d;
        for (int i = 0; i < count; i++)
        {
            Vector3 cur = input[i];
            float curD = Vector3.Dot(cur, n) - d;
            if (prevD <= 0f)
            {
                if (outCount < output.Length) output[outCount++] = prev;
                if (curD > 0f && outCount < output.Length)
                    output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
            }
            else if (curD <= 0f && outCount < output.Length)
            {
                output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
            }
            prev = cur;
            prevD = curD;
        }
        return outCount;
    }
}
