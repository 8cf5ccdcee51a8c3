using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>Contacts of spheres, capsules and boxes with height fields and static triangle meshes.</summary>
internal static class TriangleContacts
{
    [ThreadStatic] private static List<int>? _triangles;

    private static List<int> Triangles => _triangles ??= new List<int>(256);

    public static void SegmentHeightField(Vector3 p0, Vector3 p1, float r, HeightFieldShape field, float margin,
        ContactBuffer o)
    {
        var r3 = new Vector3(r + margin);
        var box = new Aabb(Vector3.Min(p0, p1) - r3, Vector3.Max(p0, p1) + r3);
        if (!field.CellRange(box, out int x0, out int z0, out int x1, out int z1)) return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int half = 0; half < 2; half++)
                {
                    field.GetWorldTriangle(x, z, half, out Vector3 a, out Vector3 b, out Vector3 c);
                    Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                    SegmentTriangle(p0, p1, r, a, b, c, n, oneSided: true, margin, o);
                }
            }
        }
    }

    public static void SegmentMesh(Vector3 p0, Vector3 p1, float r, MeshShape mesh, float margin, ContactBuffer o)
    {
        var r3 = new Vector3(r + margin);
        var box = new Aabb(Vector3.Min(p0, p1) - r3, Vector3.Max(p0, p1) + r3);
        List<int> tris = Triangles;
        tris.Clear();
        mesh.CollectTriangles(box, tris);
        for (int i = 0; i < tris.Count; i++)
        {
            int t = tris[i];
            SegmentTriangle(p0, p1, r, mesh.A(t), mesh.B(t), mesh.C(t), mesh.Normal(t), oneSided: false, margin, o);
        }
    }

    /// <summary>
    /// Swept sphere as A against one triangle as B. One-sided triangles (height fields) push anything behind
    /// them back out through the front; two-sided ones push towards the side the segment is on.
    /// </summary>
    private static void SegmentTriangle(Vector3 p0, Vector3 p1, float r, Vector3 a, Vector3 b, Vector3 c,
        Vector3 triNormal, bool oneSided, float margin, ContactBuffer o)
    {
        Vector3 side = triNormal;
        if (!oneSided && Vector3.Dot((p0 + p1) * 0.5f - a, triNormal) < 0f) side = -triNormal;
        float h0 = Vector3.Dot(p0 - a, side), h1 = Vector3.Dot(p1 - a, side);
        float reach = r + margin;
        // Both ends beyond reach in front of the plane: the triangle, which lies in it, is out of reach too.
        if (h0 > reach && h1 > reach) return;

        Vector3 cs, ct;
        Vector3 q0 = p0 - side * h0, q1 = p1 - side * h1;
        if (h0 >= 0f && h1 >= h0 && InsideTriangle(q0, a, b, c, side))
        {
            // The segment leaves the plane from an end that lies over the face: that end is the closest point.
            cs = p0;
            ct = q0;
        }
        else if (h1 >= 0f && h0 >= h1 && InsideTriangle(q1, a, b, c, side))
        {
            cs = p1;
            ct = q1;
        }
        else
        {
            ClosestPoints.SegmentTriangle(p0, p1, a, b, c, out cs, out ct);
        }
        Vector3 d = cs - ct;
        float dist = d.Length();
        if (dist - r > margin) return;

        Vector3 n;
        float sep;
        if (dist > 1e-6f)
        {
            n = d / dist;
            sep = dist - r;
            if (Vector3.Dot(n, side) < 0f)
            {
                // The closest point is behind the surface: push out along the face normal.
                n = side;
                sep = -dist - r;
            }
        }
        else
        {
            n = side;
            sep = -r;
        }
        o.Add(ct, n, sep);

        // A capsule lying on a face needs a point under each end to rest without rocking.
        if (Vector3.DistanceSquared(p0, p1) > 1e-8f)
        {
            EndPointOnFace(p0, r, a, b, c, side, margin, o);
            EndPointOnFace(p1, r, a, b, c, side, margin, o);
        }
    }

    private static void EndPointOnFace(Vector3 p, float r, Vector3 a, Vector3 b, Vector3 c, Vector3 side,
        float margin, ContactBuffer o)
    {
        float h = Vector3.Dot(p - a, side);
        if (h - r > margin || h < -r) return;
        Vector3 q = p - side * h;
        if (!InsideTriangle(q, a, b, c, side)) return;
        o.Add(q, side, h - r);
    }

    private static bool InsideTriangle(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        // Works for either winding: all three edge tests must agree in sign.
        float s0 = Vector3.Dot(Vector3.Cross(b - a, q - a), n);
        float s1 = Vector3.Dot(Vector3.Cross(c - b, q - b), n);
        float s2 = Vector3.Dot(Vector3.Cross(a - c, q - c), n);
        return (s0 >= 0f && s1 >= 0f && s2 >= 0f) || (s0 <= 0f && s1 <= 0f && s2 <= 0f);
    }

    private static Vector3 Corner(in WorldShape box, int i) =>
        box.Center +
        box.AxisX * ((i & 1) != 0 ? box.HalfExtents.X : -box.HalfExtents.X) +
        box.AxisY * ((i & 2) != 0 ? box.HalfExtents.Y : -box.HalfExtents.Y) +
        box.AxisZ * ((i & 4) != 0 ? box.HalfExtents.Z : -box.HalfExtents.Z);

    /// <summary>Box as A against a height field: each corner against the surface below it, and grid samples inside the box.</summary>
    public static void BoxHeightField(in WorldShape box, HeightFieldShape field, float margin, ContactBuffer o)
    {
        for (int i = 0; i < 8; i++)
        {
            Vector3 v = Corner(box, i);
            if (!field.TryGetHeight(v.X, v.Z, out float h, out Vector3 n)) continue;
            float sep = (v.Y - h) * n.Y;
            if (sep > margin) continue;
            var onSurface = new Vector3(v.X, h, v.Z);
            o.Add((onSurface + v) * 0.5f, n, sep);
        }
        Aabb bounds = box.Bounds;
        if (!field.CellRange(bounds, out int x0, out int z0, out int x1, out int z1)) return;
        HeightFieldSamplesInBox(box, field, x0, z0, Math.Min(x1 + 1, field.Grid.ResolutionX - 1),
            Math.Min(z1 + 1, field.Grid.ResolutionZ - 1), o);
    }

    private static void HeightFieldSamplesInBox(in WorldShape box, HeightFieldShape field, int x0, int z0, int x1,
        int z1, ContactBuffer o)
    {
        var grid = field.Grid;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var g = field.Origin + new Vector3(x * grid.CellSizeX, grid[x, z], z * grid.CellSizeZ);
                AddPointInBox(box, g, o);
            }
        }
    }

    /// <summary>A surface point of B inside box A pushes the box out through its nearest face.</summary>
    private static void AddPointInBox(in WorldShape box, Vector3 g, ContactBuffer o)
    {
        Vector3 l = box.ToBoxLocal(g);
        Vector3 pen = box.HalfExtents - Vector3.Abs(l);
        if (pen.X < 0f || pen.Y < 0f || pen.Z < 0f) return;
        int axis = pen.X <= pen.Y && pen.X <= pen.Z ? 0 : pen.Y <= pen.Z ? 1 : 2;
        float sign = Vectors.Get(l, axis) >= 0f ? 1f : -1f;
        Vector3 n = -box.BoxAxis(axis) * sign;
        o.Add(g, n, -Vectors.Get(pen, axis));
    }

    /// <summary>Box as A against a mesh: corners over each face, and triangle corners inside the box.</summary>
    public static void BoxMesh(in WorldShape box, MeshShape mesh, float margin, ContactBuffer o)
    {
        Aabb bounds = box.Bounds.Expanded(margin);
        List<int> tris = Triangles;
        tris.Clear();
        mesh.CollectTriangles(bounds, tris);
        float depthLimit = 2f * Vectors.MaxComponent(box.HalfExtents);
        for (int i = 0; i < tris.Count; i++)
        {
            int t = tris[i];
            Vector3 a = mesh.A(t), b = mesh.B(t), c = mesh.C(t);
            Vector3 side = mesh.Normal(t);
            if (Vector3.Dot(box.Center - a, side) < 0f) side = -side;
            for (int k = 0; k < 8; k++)
            {
                Vector3 v = Corner(box, k);
                float s = Vector3.Dot(v - a, side);
                if (s > margin || s < -depthLimit) continue;
                Vector3 q = v - side * s;
                if (!InsideTriangle(q, a, b, c, side)) continue;
                o.Add((q + v) * 0.5f, side, s);
            }
            AddPointInBox(box, a, o);
            AddPointInBox(box, b, o);
            AddPointInBox(box, c, o);
        }
    }
}
