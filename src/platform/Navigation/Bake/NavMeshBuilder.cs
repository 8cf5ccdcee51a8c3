/*
 * Turns level geometry into a polygon navigation mesh. Bake converts the settings to cell units,
 * fills and filters a SolidHeightfield, reduces it to an OpenHeightfield, erodes that and has
 * RectanglePartitioner cover it; each stage reads what the one before left, so the order is fixed.
 * Assemble then renumbers the floors that rectangles own, gets the links from AddLinks and the
 * connected groups from LabelComponents. Sides and directions share one numbering: 0 is +x, 1 is
 * +z, 2 is -x, 3 is -z.
 */
using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMeshData"/>: voxelise the input, drop floors without clearance, connect floors
/// an agent can step between, erode by the agent radius, cover the rest with rectangles and link them.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Largest grid a bake accepts; beyond it the cell size is too small for the level.</summary>
    public const long MaxColumns = 64L * 1024 * 1024;

    public static NavMeshData Bake(NavBakeInput input, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        if (input.IsEmpty)
            return NavMeshData.CreateEmpty(settings);

        float cs = settings.CellSize, ch = settings.CellHeight;
        // Clearance rounds up and climb rounds down, so rounding to voxels errs on the strict
        // side. With the defaults, 2 / 0.1 gives 20 and 0.4 / 0.1 gives 4.
        int walkableHeight = Math.Max(1, (int)MathF.Ceiling(settings.AgentHeight / ch));
        int walkableClimb = (int)MathF.Floor(settings.StepHeight / ch);
        // The small subtraction stops float error in a whole ratio from adding a cell: 2.00005
        // still gives 2. A radius of zero gives 0, which Erode ignores.
        int radiusCells = (int)MathF.Ceiling(settings.AgentRadius / cs - 1e-4f);
        float walkableCos = MathF.Cos(settings.MaxSlopeDegrees * MathF.PI / 180f);

        var min = input.BoundsMin;
        var max = input.BoundsMax;
        // Two extra cells make a border column on each side, as the origin below moves out by one
        // cell: an extent of 10 at cell size 0.25 gives 42 columns.
        long width = (long)MathF.Ceiling((max.X - min.X) / cs) + 2;
        long depth = (long)MathF.Ceiling((max.Z - min.Z) / cs) + 2;
        // Checked as a long before the casts; within this limit width * depth fits an int, which
        // the column indexing relies on.
        if (width * depth > MaxColumns)
            throw new ArgumentException($"Navigation bake: {width} x {depth} cells exceed {MaxColumns}; raise {nameof(NavBakeSettings.CellSize)} ({cs}).");
        var origin = new Vector3(min.X - cs, min.Y - ch, min.Z - cs);
        int maxHeight = (int)MathF.Ceiling((max.Y - origin.Y) / ch) + walkableHeight + 1;

        var solid = new SolidHeightfield((int)width, (int)depth, origin, cs, ch, maxHeight);
        foreach (var field in input.HeightFields)
            HeightfieldRasterizer.RasterizeHeightField(solid, field, walkableCos, walkableClimb);
        HeightfieldRasterizer.RasterizeTriangles(solid, input, walkableCos, walkableClimb);
        HeightfieldFilters.LowHangingObstacles(solid, walkableClimb);
        HeightfieldFilters.LowClearance(solid, walkableHeight);

        var open = OpenHeightfield.Build(solid, walkableHeight, walkableClimb);
        open.Erode(radiusCells);

        var rects = new List<RectanglePartitioner.Rect>();
        int[] polyOfOpen = RectanglePartitioner.Partition(open, settings.MaxPolygonCells, rects);
        return Assemble(open, polyOfOpen, rects, settings, input.ComputeHash());
    }

    private static NavMeshData Assemble(OpenHeightfield open, int[] polyOfOpen, List<RectanglePartitioner.Rect> rects, NavBakeSettings settings, ulong hash)
    {
        int columns = open.Width * open.Depth;
        // Maps each open floor to its index in the finished mesh, or to NoSpan when no rectangle
        // owns it. Ascending numbering keeps a column's floors adjacent and in order.
        var remap = new int[open.SpanCount];
        int kept = 0;
        for (int s = 0; s < open.SpanCount; s++)
            remap[s] = polyOfOpen[s] >= 0 ? kept++ : NavMeshData.NoSpan;

        var columnStart = new int[columns + 1];
        var spanY = new float[kept];
        var spanPoly = new int[kept];
        var spanNeighbours = new int[kept * 4];
        for (int c = 0; c < columns; c++)
        {
            int first = NavMeshData.NoSpan;
            for (int s = open.ColumnStart[c]; s < open.ColumnStart[c + 1] && first == NavMeshData.NoSpan; s++)
                first = remap[s];
            columnStart[c] = first;
        }
        columnStart[columns] = kept;
        // Gives an empty column the start of the one after it, so its range is empty. Going
        // backwards handles several in a row: with one floor each in columns 0 and 2 of three, the
        // starts 0, NoSpan, 1, 2 become 0, 1, 1, 2.
        for (int c = columns - 1; c >= 0; c--)
            if (columnStart[c] == NavMeshData.NoSpan) columnStart[c] = columnStart[c + 1];

        for (int s = 0; s < open.SpanCount; s++)
        {
            int k = remap[s];
            if (k == NavMeshData.NoSpan) continue;
            spanY[k] = open.Origin.Y + open.Floor[s] * open.CellHeight;
            spanPoly[k] = polyOfOpen[s];
            for (int dir = 0; dir < 4; dir++)
            {
                int nb = open.Neighbour(s, dir);
                // A neighbour that erosion removed maps to NoSpan and so blocks like a missing
                // one.
                spanNeighbours[k * 4 + dir] = nb == OpenHeightfield.NoNeighbour ? NavMeshData.NoSpan : remap[nb];
            }
        }

        var links = new List<NavLink>();
        var polygons = new NavPolygon[rects.Count];
        var scratch = new NavMeshData(settings, hash, open.Origin, open.Width, open.Depth, open.CellSize,
            columnStart, spanY, spanPoly, spanNeighbours, Array.Empty<NavPolygon>(), Array.Empty<NavLink>());
        for (int p = 0; p < rects.Count; p++)
        {
            int first = links.Count;
            for (int side = 0; side < 4; side++)
                AddLinks(scratch, rects[p], p, side, spanPoly, links);
            var r = rects[p];
            // Links are appended polygon by polygon, so each polygon owns one contiguous slice.
            // The area loses the 1 that the heightfield adds to keep 0 for unwalkable.
            polygons[p] = new NavPolygon(r.X0, r.Z0, r.X1, r.Z1, (byte)(r.Area - 1), 0, first, links.Count - first);
        }
        LabelComponents(polygons, links);
        return new NavMeshData(settings, hash, open.Origin, open.Width, open.Depth, open.CellSize,
            columnStart, spanY, spanPoly, spanNeighbours, polygons, links.ToArray());
    }

    /// <summary>Walks one side of a rectangle and emits one link per run of cells facing the same neighbour.</summary>
    private static void AddLinks(NavMeshData mesh, RectanglePartitioner.Rect r, int poly, int side, int[] spanPoly, List<NavLink> links)
    {
        bool alongZ = side == 0 || side == 2;
        int fixedCell = side switch { 0 => r.X1 - 1, 2 => r.X0, 1 => r.Z1 - 1, _ => r.Z0 };
        int from = alongZ ? r.Z0 : r.X0;
        int to = alongZ ? r.Z1 : r.X1;
        float cs = mesh.CellSize;
        float edge = side switch
        {
            0 => mesh.Origin.X + r.X1 * cs,
            2 => mesh.Origin.X + r.X0 * cs,
            1 => mesh.Origin.Z + r.Z1 * cs,
            _ => mesh.Origin.Z + r.Z0 * cs,
        };
        float along0 = alongZ ? mesh.Origin.Z : mesh.Origin.X;
        float inset = cs * 0.01f;

        int runNeighbour = -1, runStart = 0;
        float runStartY = 0f, lastY = 0f;
        // Goes one step past the last cell, where neighbourPoly is -1, to close a run that reaches
        // the corner. For cells 3 to 6 facing polygons 5, 5, none, 8, this emits a link to 5 over
        // cells 3-4 and one to 8 over cell 6.
        for (int i = from; i <= to; i++)
        {
            int neighbourPoly = -1;
            float y = 0f;
            if (i < to)
            {
                int cx = alongZ ? fixedCell : i;
                int cz = alongZ ? i : fixedCell;
                int s = mesh.FindSpanOfPolygon(cx, cz, poly);
                int nb = s == NavMeshData.NoSpan ? NavMeshData.NoSpan : mesh.Neighbour(s, side);
                if (nb != NavMeshData.NoSpan && spanPoly[nb] != poly)
                {
                    neighbourPoly = spanPoly[nb];
                    y = (mesh.SpanY[s] + mesh.SpanY[nb]) * 0.5f;
                }
            }
            if (neighbourPoly != runNeighbour)
            {
                if (runNeighbour >= 0)
                {
                    float a = along0 + runStart * cs + inset;
                    float b = along0 + i * cs - inset;
                    var pa = alongZ ? new Vector3(edge, runStartY, a) : new Vector3(a, runStartY, edge);
                    var pb = alongZ ? new Vector3(edge, lastY, b) : new Vector3(b, lastY, edge);
                    links.Add(new NavLink(runNeighbour, pa, pb, (byte)side));
                }
                runNeighbour = neighbourPoly;
                runStart = i;
                runStartY = y;
            }
            // Set after the check above, so a run being closed still sees the height of its own
            // last cell.
            lastY = y;
        }
    }

    /// <summary>
    /// Numbers the groups of linked polygons by a breadth-first fill from each polygon without a
    /// label. A polygon is labelled when queued, so it enters the queue at most once per fill and
    /// the queue cannot outgrow the polygon array.
    /// </summary>
    private static void LabelComponents(NavPolygon[] polygons, List<NavLink> links)
    {
        var component = new int[polygons.Length];
        Array.Fill(component, -1);
        var queue = new int[polygons.Length];
        int next = 0;
        for (int seed = 0; seed < polygons.Length; seed++)
        {
            if (component[seed] != -1) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            component[seed] = next;
            while (head < tail)
            {
                var p = polygons[queue[head++]];
                for (int l = p.FirstLink; l < p.FirstLink + p.LinkCount; l++)
                {
                    int nb = links[l].Neighbour;
                    if (component[nb] != -1) continue;
                    component[nb] = next;
                    queue[tail++] = nb;
                }
            }
            next++;
        }
        for (int i = 0; i < polygons.Length; i++)
            polygons[i] = polygons[i] with { Component = component[i] };
    }
}
