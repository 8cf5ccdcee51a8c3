/*
 * Snaps world positions onto a navigation mesh and turns a start and an end into a list of
 * corners. A path runs in fixed order: FindNearest places the start, FindCorridor writes links to
 * the scratch arrays, Funnel pulls a line through them, and the corners are copied to the caller's
 * path. FindNearest scans cells in a small box; SampleNearest walks buckets outward up to a
 * distance and can be held to one component, which lets FindCorridor replace an unreachable end.
 * Each corridor overwrites the last, so its spans must be read before the next search.
 */
using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Queries over one <see cref="NavMeshData"/>: nearest points, polygon paths (A*) and corner paths
/// (funnel). Holds its own scratch buffers sized to the mesh, so queries allocate nothing; use one
/// instance per thread.
/// </summary>
public sealed partial class NavMeshQuery
{
    /// <summary>Default search box half-size around path ends: 2 units across, 4 units up and down.</summary>
    public static readonly Vector3 DefaultExtents = new(2f, 4f, 2f);

    private readonly NavMeshData _mesh;
    /// <summary>
    /// Indexed by polygon. An entry counts only while its Stamp equals the current search's stamp,
    /// so nothing is cleared between searches.
    /// </summary>
    private readonly Node[] _nodes;
    /// <summary>
    /// Area of each polygon, copied once at construction for the mask test in Search.
    /// </summary>
    private readonly byte[] _areas;
    private readonly PolygonHeap _open;
    private int _stamp;

    /// <summary>
    /// FindCorridor fills both from the start onwards: link i leads from polygon i to polygon i +
    /// 1.
    /// </summary>
    private readonly int[] _corridorPolys;
    private readonly int[] _corridorLinks;
    private Vector3[] _corners = new Vector3[64];

    public NavMeshQuery(NavMeshData mesh)
    {
        _mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        int n = mesh.PolygonCount;
        _nodes = new Node[n];
        _areas = new byte[n];
        for (int i = 0; i < n; i++) _areas[i] = mesh.Polygons[i].Area;
        // Search closes a polygon at most once and pushes at most once per link it expands, plus
        // the start, so the heap has room for stale duplicates too.
        _open = new PolygonHeap(n + mesh.LinkCount + 1);
        _corridorPolys = new int[Math.Max(1, n)];
        _corridorLinks = new int[Math.Max(1, n)];
    }

    public NavMeshData Mesh => _mesh;

    /// <summary>Polygons of the last corridor found by <see cref="FindCorridor"/>.</summary>
    internal ReadOnlySpan<int> CorridorPolygons(int length) => new(_corridorPolys, 0, length);

    /// <summary>Links of the last corridor (one fewer than its polygons).</summary>
    internal ReadOnlySpan<int> CorridorLinks(int length) => new(_corridorLinks, 0, Math.Max(0, length - 1));

    /// <summary>
    /// Nearest point on the mesh to <paramref name="position"/> within <paramref name="maxDistance"/>,
    /// over the areas in <paramref name="areaMask"/>.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, int areaMask, out NavMeshHit hit)
        => SampleNearest(position, maxDistance, areaMask, -1, out hit);

    /// <summary>Nearest polygon in a box of half size <paramref name="extents"/> around a point.</summary>
    internal bool FindNearest(Vector3 p, Vector3 extents, int areaMask, out int polygon, out int span, out Vector3 point)
    {
        // On failure the caller gets -1 for both indices and its own point back.
        polygon = span = -1;
        point = p;
        var mesh = _mesh;
        if (mesh.IsEmpty || !MathX.IsFinite(p)) return false;

        // Standing on the surface (the usual case for agents): the floor right underneath wins.
        if (mesh.TryGetCell(p.X, p.Z, out int ux, out int uz))
        {
            // The shortcut looks no further than one step plus one cell height, or the vertical
            // extent if smaller, so a floor far below does not win over a nearer one beside the
            // point.
            float reach = MathF.Min(extents.Y, mesh.Settings.StepHeight + mesh.Settings.CellHeight);
            int under = mesh.FindSpanNear(ux, uz, p.Y, reach, areaMask);
            if (under != NavMeshData.NoSpan)
            {
                span = under;
                polygon = mesh.SpanPoly[under];
                point = new Vector3(p.X, mesh.SampleHeight(under, ux, uz, p.X, p.Z), p.Z);
                return true;
            }
        }

        float cs = mesh.CellSize;
        // Cell range of the box, cut to the grid. With origin 0, cell size 0.5, p.X 3 and extent 2
        // it covers cells 2 to 10. A box wholly outside leaves the first index above the last, so
        // the loops do not run.
        int x0 = Math.Max(0, (int)MathF.Floor((p.X - extents.X - mesh.Origin.X) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - extents.Z - mesh.Origin.Z) / cs));
        int x1 = Math.Min(mesh.Width - 1, (int)MathF.Floor((p.X + extents.X - mesh.Origin.X) / cs));
        int z1 = Math.Min(mesh.Depth - 1, (int)MathF.Floor((p.Z + extents.Z - mesh.Origin.Z) / cs));
        float best = float.PositiveInfinity;
        // Keeps candidate points just inside their cell, off the border shared with the next one.
        float inset = cs * 0.001f;
        for (int cz = z0; cz <= z1; cz++)
        {
            float minZ = mesh.CellMinZ(cz);
            float qz = Math.Clamp(p.Z, minZ + inset, minZ + cs - inset);
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = cx + cz * mesh.Width;
                int s0 = mesh.ColumnStart[c], s1 = mesh.ColumnStart[c + 1];
                if (s0 == s1) continue;
                float minX = mesh.CellMinX(cx);
                float qx = Math.Clamp(p.X, minX + inset, minX + cs - inset);
                float dx = qx - p.X, dz = qz - p.Z;
                float horizontal = dx * dx + dz * dz;
                // Both values are squared distances; height can only add to them, so the whole
                // column is skipped.
                if (horizontal >= best) continue;
                for (int s = s0; s < s1; s++)
                {
                    // Candidates are ranked by the span's stored height; the sampled surface
                    // height only goes into the returned point.
                    float dy = mesh.SpanY[s] - p.Y;
                    if (MathF.Abs(dy) > extents.Y) continue;
                    int poly = mesh.SpanPoly[s];
                    if (!NavArea.InMask(mesh.Polygons[poly].Area, areaMask)) continue;
                    float d = horizontal + dy * dy;
                    if (d < best)
                    {
                        best = d;
                        polygon = poly;
                        span = s;
                        point = new Vector3(qx, mesh.SampleHeight(s, cx, cz, qx, qz), qz);
                    }
                }
            }
        }
        return polygon >= 0;
    }

    /// <summary>Ring search over polygon buckets; <paramref name="component"/> -1 accepts any component.</summary>
    internal bool SampleNearest(Vector3 p, float maxDistance, int areaMask, int component, out NavMeshHit hit)
    {
        hit = NavMeshHit.None;
        var mesh = _mesh;
        // Written as a negation so that NaN is rejected as well; infinity passes and means no
        // limit.
        if (mesh.IsEmpty || !MathX.IsFinite(p) || !(maxDistance >= 0f)) return false;

        var bmin = mesh.BoundsMin;
        var bmax = mesh.BoundsMax;
        float ox = MathF.Max(0f, MathF.Max(bmin.X - p.X, p.X - bmax.X));
        float oz = MathF.Max(0f, MathF.Max(bmin.Z - p.Z, p.Z - bmax.Z));
        if (ox * ox + oz * oz > maxDistance * maxDistance) return false;

        var grid = mesh.Grid;
        int bx = Math.Clamp((int)MathF.Floor((p.X - mesh.Origin.X) / grid.BucketSize), 0, grid.BucketsX - 1);
        int bz = Math.Clamp((int)MathF.Floor((p.Z - mesh.Origin.Z) / grid.BucketSize), 0, grid.BucketsZ - 1);
        int maxRing = Math.Max(grid.BucketsX, grid.BucketsZ);
        float best = maxDistance;
        int bestPoly = -1;
        Vector3 bestPoint = default;
        int bestSpan = -1;

        for (int ring = 0; ring <= maxRing; ring++)
        {
            // The point may lie anywhere in its bucket, so ring r is only sure to be (r - 1)
            // buckets away. With bucket size 4 and best 5, ring 2 is still searched (4) and ring 3
            // ends the loop (8).
            if ((ring - 1) * grid.BucketSize > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = bz + dz;
                if ((uint)z >= (uint)grid.BucketsZ) continue;
                bool edgeRow = dz == -ring || dz == ring;
                // Visits only the ring's outline: top and bottom rows in full, rows between at
                // their two ends. For ring 2, row 0 visits dx -2 and 2.
                int step = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(1, step))
                {
                    int x = bx + dx;
                    if ((uint)x >= (uint)grid.BucketsX) continue;
                    foreach (int poly in grid.Bucket(x, z))
                    {
                        var polygon = mesh.Polygons[poly];
                        if (!NavArea.InMask(polygon.Area, areaMask)) continue;
                        if (component >= 0 && polygon.Component != component) continue;
                        mesh.PolygonBounds(poly, out float minX, out float minZ, out float maxX, out float maxZ);
                        float hx = MathF.Max(0f, MathF.Max(minX - p.X, p.X - maxX));
                        float hz = MathF.Max(0f, MathF.Max(minZ - p.Z, p.Z - maxZ));
                        // The gap to the bounds never exceeds the true distance, so this skips the
                        // costlier closest-point call without losing a better polygon.
                        if (hx * hx + hz * hz > best * best) continue;
                        var q = mesh.ClosestPointOnPolygon(poly, p, out int span);
                        float d = Vector3.Distance(q, p);
                        // The first find may lie exactly at maxDistance; later ones must be
                        // strictly nearer, so ties keep the earlier polygon.
                        if (d <= best && (bestPoly < 0 || d < best))
                        {
                            best = d;
                            bestPoly = poly;
                            bestPoint = q;
                            bestSpan = span;
                        }
                    }
                }
            }
        }
        if (bestPoly < 0) return false;

        hit = new NavMeshHit
        {
            Position = bestPoint,
            Normal = SurfaceNormal(bestSpan, bestPoint),
            Distance = best,
            Mask = NavArea.Mask(mesh.Polygons[bestPoly].Area),
            Hit = true,
            Polygon = bestPoly,
        };
        return true;
    }

    /// <summary>
    /// Path from <paramref name="start"/> to <paramref name="end"/>. Returns true for a complete or a
    /// partial path (to the reachable point nearest the end); false, with an invalid status and no
    /// corners, when the start is not on the mesh or either point is not finite.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
        => CalculatePath(start, end, areaMask, path, DefaultExtents);

    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path, Vector3 extents)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Cleared before any check, so a failed query cannot leave the previous path's corners or
        // status behind.
        path.ClearCorners();
        if (!MathX.IsFinite(end) || !FindNearest(start, extents, areaMask, out int startPoly, out _, out Vector3 startPoint))
            return false;

        int length = FindCorridor(startPoly, startPoint, end, extents, areaMask, out Vector3 endPoint, out bool partial);
        // Uses the snapped start and the end FindCorridor settled on. A corridor of one polygon
        // has no links, so the result is a straight line between the two.
        int count = Funnel.StraightPath(_mesh, startPoint, endPoint, CorridorLinks(length), ref _corners);
        path.SetCorners(new ReadOnlySpan<Vector3>(_corners, 0, count));
        path.Status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        return true;
    }

    private Vector3 SurfaceNormal(int span, Vector3 p)
    {
        var mesh = _mesh;
        if (span < 0 || !mesh.TryGetCell(p.X, p.Z, out int cx, out int cz)) return Vector3.UnitY;
        float h = mesh.CellSize * 0.5f;
        // Slope is measured across one cell width, half a cell each way on the same span. With
        // cell size 0.5 and heights 1.0 and 1.1 along X, the slope is 0.2 and the normal about
        // (-0.196, 0.981, 0).
        float hx0 = mesh.SampleHeight(span, cx, cz, p.X - h, p.Z);
        float hx1 = mesh.SampleHeight(span, cx, cz, p.X + h, p.Z);
        float hz0 = mesh.SampleHeight(span, cx, cz, p.X, p.Z - h);
        float hz1 = mesh.SampleHeight(span, cx, cz, p.X, p.Z + h);
        return Vector3.Normalize(new Vector3(-(hx1 - hx0) / (2f * h), 1f, -(hz1 - hz0) / (2f * h)));
    }

}
