using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: rectangular polygons with portals between them for path planning, over
/// a grid of walkable floors (one cell per <see cref="CellSize"/>, several floors per column where
/// surfaces overlap) that gives exact heights and constant-time point lookups. Immutable once built;
/// share one instance between worlds freely.
/// </summary>
public sealed partial class NavMeshData
{
    internal const int NoSpan = -1;

    internal readonly int[] ColumnStart;
    internal readonly float[] SpanY;
    internal readonly int[] SpanPoly;
    internal readonly int[] SpanNeighbours;
    internal readonly NavPolygon[] Polygons;
    internal readonly NavLink[] Links;
    internal readonly PolygonGrid Grid;

    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public NavBakeSettings Settings { get; }

    /// <summary>Fingerprint of the geometry the mesh was baked from (see <see cref="NavBakeInput.ComputeHash"/>).</summary>
    public ulong SourceHash { get; }

    public int PolygonCount => Polygons.Length;
    public int LinkCount => Links.Length;
    public int SpanCount => SpanY.Length;
    public int ComponentCount { get; }
    public bool IsEmpty => Polygons.Length == 0;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    internal NavMeshData(NavBakeSettings settings, ulong sourceHash, Vector3 origin, int width, int depth, float cellSize,
        int[] columnStart, float[] spanY, int[] spanPoly, int[] spanNeighbours, NavPolygon[] polygons, NavLink[] links)
    {
        Settings = settings;
        SourceHash = sourceHash;
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        ColumnStart = columnStart;
        SpanY = spanY;
        SpanPoly = spanPoly;
        SpanNeighbours = spanNeighbours;
        Polygons = polygons;
        Links = links;
        int components = 0;
        foreach (var p in polygons) components = Math.Max(components, p.Component + 1);
        ComponentCount = components;

        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        foreach (float y in spanY) { minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y); }
        if (spanY.Length == 0) minY = maxY = origin.Y;
        BoundsMin = new Vector3(origin.X, minY, origin.Z);
        BoundsMax = new Vector3(origin.X + width * cellSize, maxY, origin.Z + depth * cellSize);
        Grid = new PolygonGrid(this);
    }

    /// <summary>A mesh with no walkable surface: every query on it reports nothing found.</summary>
    public static NavMeshData CreateEmpty(NavBakeSettings? settings = null)
        => new(settings ?? new NavBakeSettings(), 0, Vector3.Zero, 0, 0, (settings ?? new NavBakeSettings()).CellSize,
            new int[1], Array.Empty<float>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<NavPolygon>(), Array.Empty<NavLink>());

    internal bool TryGetCell(float x, float z, out int cx, out int cz)
    {
        float fx = (x - Origin.X) / CellSize;
        float fz = (z - Origin.Z) / CellSize;
        // The negated comparison also rejects NaN.
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Depth))
        {
            cx = cz = -1;
            return false;
        }
        cx = (int)fx;
        cz = (int)fz;
        return true;
    }

    internal int Neighbour(int span, int dir) => SpanNeighbours[span * 4 + dir];

    /// <summary>The floor of column (cx, cz) nearest to height y within maxDy, or <see cref="NoSpan"/>.</summary>
    internal int FindSpanNear(int cx, int cz, float y, float maxDy, int areaMask)
    {
        int c = cx + cz * Width;
        int best = NoSpan;
        float bestDy = maxDy;
        for (int s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
        {
            float dy = MathF.Abs(SpanY[s] - y);
            if (dy <= bestDy && NavArea.InMask(Polygons[SpanPoly[s]].Area, areaMask))
            {
                bestDy = dy;
                best = s;
            }
        }
        return best;
    }

    internal int FindSpanOfPolygon(int cx, int cz, int polygon)
    {
        int c = cx + cz * Width;
        for (int s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
            if (SpanPoly[s] == polygon) return s;
        return NoSpan;
    }

    /// <summary>Surface height at (x, z) inside the cell of <paramref name="span"/>, blended towards connected neighbours.</summary>
    internal float SampleHeight(int span, int cx, int cz, float x, float z)
    {
        float y0 = SpanY[span];
        float fx = (x - Origin.X) / CellSize - (cx + 0.5f);
        float fz = (z - Origin.Z) / CellSize - (cz + 0.5f);
        float y = y0;
        int nx = Neighbour(span, fx >= 0f ? 0 : 2);
        if (nx != NoSpan) y += MathF.Min(MathF.Abs(fx), 0.5f) * (SpanY[nx] - y0);
        int nz = Neighbour(span, fz >= 0f ? 1 : 3);
        if (nz != NoSpan) y += MathF.Min(MathF.Abs(fz), 0.5f) * (SpanY[nz] - y0);
        return y;
    }

    internal float CellMinX(int cx) => Origin.X + cx * CellSize;
    internal float CellMinZ(int cz) => Origin.Z + cz * CellSize;

    /// <summary>World-space XZ rectangle of a polygon.</summary>
    internal void PolygonBounds(int polygon, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        var p = Polygons[polygon];
        minX = Origin.X + p.X0 * CellSize;
        minZ = Origin.Z + p.Z0 * CellSize;
        maxX = Origin.X + p.X1 * CellSize;
        maxZ = Origin.Z + p.Z1 * CellSize;
    }

    /// <summary>The point of a polygon nearest to <paramref name="p"/> in the horizontal plane, on its surface.</summary>
    internal Vector3 ClosestPointOnPolygon(int polygon, Vector3 p, out int span)
    {
        PolygonBounds(polygon, out float minX, out float minZ, out float maxX, out float maxZ);
        float inset = CellSize * 0.001f;
        float x = Math.Clamp(p.X, minX + inset, maxX - inset);
        float z = Math.Clamp(p.Z, minZ + inset, maxZ - inset);
        int cx = Math.Clamp((int)((x - Origin.X) / CellSize), Polygons[polygon].X0, Polygons[polygon].X1 - 1);
        int cz = Math.Clamp((int)((z - Origin.Z) / CellSize), Polygons[polygon].Z0, Polygons[polygon].Z1 - 1);
        span = FindSpanOfPolygon(cx, cz, polygon);
        float y = span != NoSpan ? SampleHeight(span, cx, cz, x, z) : p.Y;
        return new Vector3(x, y, z);
    }

    internal Vector3 PolygonCenter(int polygon)
    {
        PolygonBounds(polygon, out float minX, out float minZ, out float maxX, out float maxZ);
        return ClosestPointOnPolygon(polygon, new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f), out _);
    }
}
