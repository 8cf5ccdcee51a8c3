using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Turns bake input into solid spans. Triangles are clipped to every cell they touch (so thin walls
/// still block); terrains are sampled once per cell centre, which is exact enough for smooth ground
/// and far cheaper than rasterising their triangles.
/// </summary>
internal static class HeightfieldRasterizer
{
    /// <summary>Keeps a top lying exactly on a cell boundary (3.5 with 0.1 cells) from rounding up a whole cell.</summary>
    private const float QuantizeSlack = 1e-3f;

    public static void RasterizeHeightField(SolidHeightfield hf, HeightFieldSource field, float walkableCos, int mergeThreshold)
    {
        float cs = hf.CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((field.Origin.X - hf.Origin.X) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((field.Origin.Z - hf.Origin.Z) / cs));
        int x1 = Math.Min(hf.Width - 1, (int)MathF.Ceiling((field.Origin.X + field.Size.X - hf.Origin.X) / cs));
        int z1 = Math.Min(hf.Depth - 1, (int)MathF.Ceiling((field.Origin.Z + field.Size.Y - hf.Origin.Z) / cs));
        byte walkArea = field.Area == NavArea.NotWalkable ? SolidHeightfield.NullArea : (byte)(field.Area + 1);

        for (int z = z0; z <= z1; z++)
        {
            float wz = hf.Origin.Z + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                float wx = hf.Origin.X + (x + 0.5f) * cs;
                if (!field.TrySample(wx, wz, out float height, out Vector3 normal))
                    continue;
                int top = (int)MathF.Ceiling((height - hf.Origin.Y) / hf.CellHeight - QuantizeSlack);
                top = Math.Clamp(top, 1, hf.MaxHeight);
                byte area = normal.Y >= walkableCos ? walkArea : SolidHeightfield.NullArea;
                hf.AddSpan(x, z, 0, top, area, mergeThreshold);
            }
        }
    }

    public static void RasterizeTriangles(SolidHeightfield hf, NavBakeInput input, float walkableCos, int mergeThreshold)
    {
        var solids = input.SolidFirstTriangle;
        int nextSolid = 0;
        var accumulator = new SolidAccumulator();
        int count = input.TriangleCount;
        for (int t = 0; t < count; t++)
        {
            if (nextSolid < solids.Count && solids[nextSolid] == t)
            {
                // A box: gather the extent of all its faces per column, then add one filled span each.
                accumulator.Begin(hf, input, t, 12);
                for (int i = t; i < t + 12; i++)
                    RasterizeTriangle(hf, input, i, walkableCos, mergeThreshold, accumulator);
                accumulator.Flush(hf, mergeThreshold);
                t += 11;
                nextSolid++;
                continue;
            }
            RasterizeTriangle(hf, input, t, walkableCos, mergeThreshold, null);
        }
    }

    private static void RasterizeTriangle(SolidHeightfield hf, NavBakeInput input, int t, float walkableCos, int mergeThreshold, SolidAccumulator? solid)
    {
        var vertices = input.Vertices;
        var indices = input.Indices;
        var v0 = vertices[indices[t * 3]];
        var v1 = vertices[indices[t * 3 + 1]];
        var v2 = vertices[indices[t * 3 + 2]];
        var n = Vector3.Cross(v1 - v0, v2 - v0);
        float len = n.Length();
        // A degenerate triangle is a line or a point, not a surface: it neither carries nor blocks.
        if (!(len > 1e-12f)) return;
        byte area = SolidHeightfield.NullArea;
        byte inputArea = input.TriangleAreas[t];
        // Winding of collider meshes is not reliable, so a surface faces up whichever way it is wound.
        if (MathF.Abs(n.Y) / len >= walkableCos && inputArea != NavArea.NotWalkable)
            area = (byte)(inputArea + 1);

        float cs = hf.CellSize, ch = hf.CellHeight;
        var o = hf.Origin;
        var tmin = Vector3.Min(v0, Vector3.Min(v1, v2));
        var tmax = Vector3.Max(v0, Vector3.Max(v1, v2));
        float bw = hf.Width * cs, bd = hf.Depth * cs, bh = hf.MaxHeight * ch;
        if (tmax.X < o.X || tmax.Z < o.Z || tmin.X > o.X + bw || tmin.Z > o.Z + bd || tmax.Y < o.Y || tmin.Y > o.Y + bh)
            return;

        Span<Vector3> buf = stackalloc Vector3[7 * 4];
        Span<Vector3> poly = buf.Slice(0, 7);
        Span<Vector3> row = buf.Slice(7, 7);
        Span<Vector3> cell = buf.Slice(14, 7);
        Span<Vector3> rest = buf.Slice(21, 7);
        poly[0] = v0; poly[1] = v1; poly[2] = v2;
        int nIn = 3;

        int z0 = Math.Clamp((int)MathF.Floor((tmin.Z - o.Z) / cs), 0, hf.Depth - 1);
        int z1 = Math.Clamp((int)MathF.Floor((tmax.Z - o.Z) / cs), 0, hf.Depth - 1);
        Span<Vector3> rowRest = stackalloc Vector3[7];
        for (int z = z0; z <= z1 && nIn >= 3; z++)
        {
            float cz = o.Z + (z + 1) * cs;
            DividePoly(poly, nIn, row, out int nRow, rowRest, out int nRest, cz, 2);
            rowRest.Slice(0, nRest).CopyTo(poly);
            nIn = nRest;
            if (nRow < 3) continue;

            float minX = row[0].X, maxX = row[0].X;
            for (int i = 1; i < nRow; i++) { minX = MathF.Min(minX, row[i].X); maxX = MathF.Max(maxX, row[i].X); }
            int x0 = Math.Clamp((int)MathF.Floor((minX - o.X) / cs), 0, hf.Width - 1);
            int x1 = Math.Clamp((int)MathF.Floor((maxX - o.X) / cs), 0, hf.Width - 1);
            int nr = nRow;
            for (int x = x0; x <= x1 && nr >= 3; x++)
            {
                float cx = o.X + (x + 1) * cs;
                DividePoly(row, nr, cell, out int nCell, rest, out int nRest2, cx, 0);
                rest.Slice(0, nRest2).CopyTo(row);
                nr = nRest2;
                if (nCell < 3) continue;

                float smin = cell[0].Y, smax = cell[0].Y;
                for (int i = 1; i < nCell; i++) { smin = MathF.Min(smin, cell[i].Y); smax = MathF.Max(smax, cell[i].Y); }
                smin -= o.Y;
                smax -= o.Y;
                if (smax < 0f || smin > bh) continue;
                // A flat face still fills one cell, taken below its surface so the floor height stays exact.
                int imax = Math.Clamp((int)MathF.Ceiling(smax / ch - QuantizeSlack), 1, hf.MaxHeight);
                int imin = Math.Clamp((int)MathF.Floor(smin / ch), 0, imax - 1);
                if (solid != null) solid.Add(x, z, imin, imax, area, mergeThreshold);
                else hf.AddSpan(x, z, imin, imax, area, mergeThreshold);
            }
        }
    }

    /// <summary>Splits a convex polygon by the line coord = <paramref name="line"/>: below into out1, above into out2.</summary>
    private static void DividePoly(Span<Vector3> input, int n, Span<Vector3> out1, out int n1, Span<Vector3> out2, out int n2, float line, int axis)
    {
        Span<float> d = stackalloc float[7];
        for (int i = 0; i < n; i++)
            d[i] = line - (axis == 0 ? input[i].X : input[i].Z);
        int m = 0, k = 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            bool ina = d[j] >= 0f;
            bool inb = d[i] >= 0f;
            if (ina != inb)
            {
                float s = d[j] / (d[j] - d[i]);
                var p = input[j] + (input[i] - input[j]) * s;
                out1[m++] = p;
                out2[k++] = p;
                if (d[i] > 0f) out1[m++] = input[i];
                else if (d[i] < 0f) out2[k++] = input[i];
            }
            else
            {
                if (d[i] >= 0f)
                {
                    out1[m++] = input[i];
                    if (d[i] != 0f) continue;
                }
                out2[k++] = input[i];
            }
        }
        n1 = m;
        n2 = k;
    }
}
