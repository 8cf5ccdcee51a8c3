using System.Numerics;
using Silverback.Platform.Terrains;

namespace Silverback.Platform.Physics;

/// <summary>A height grid placed at a world origin (its corner); terrains are not rotated or scaled.</summary>
internal sealed class HeightFieldShape
{
    /// <summary>Closest-point searches look at most this many cells to each side.</summary>
    private const int MaxSearchCells = 96;

    public HeightFieldShape(HeightGrid grid, Vector3 origin)
    {
        Grid = grid;
        Origin = origin;
        Refresh();
    }

    public HeightGrid Grid { get; }
    public Vector3 Origin { get; private set; }
    public Aabb Bounds { get; private set; }
    public int GridVersion { get; private set; }

    public void SetOrigin(Vector3 origin)
    {
        Origin = origin;
        Refresh();
    }

    public void Refresh()
    {
        GridVersion = Grid.Version;
        Bounds = new Aabb(Origin + new Vector3(0f, Grid.MinHeight, 0f),
            Origin + new Vector3(Grid.SizeX, Grid.MaxHeight, Grid.SizeZ));
    }

    /// <summary>World height of the surface under world point (x, z); false when the point is off the grid.</summary>
    public bool TryGetHeight(float x, float z, out float height, out Vector3 normal)
    {
        float lx = x - Origin.X, lz = z - Origin.Z;
        if (!Grid.Covers(lx, lz))
        {
            height = 0f;
            normal = Vector3.UnitY;
            return false;
        }
        height = Grid.SampleHeight(lx, lz) + Origin.Y;
        normal = Grid.SampleNormal(lx, lz);
        return true;
    }

    public void GetWorldTriangle(int cx, int cz, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        Grid.GetTriangle(cx, cz, half, out a, out b, out c);
        a += Origin;
        b += Origin;
        c += Origin;
    }

    /// <summary>Cells whose footprint meets the box; false when none does.</summary>
    public bool CellRange(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        float fx0 = (box.Min.X - Origin.X) / Grid.CellSizeX, fx1 = (box.Max.X - Origin.X) / Grid.CellSizeX;
        float fz0 = (box.Min.Z - Origin.Z) / Grid.CellSizeZ, fz1 = (box.Max.Z - Origin.Z) / Grid.CellSizeZ;
        int maxCx = Grid.ResolutionX - 2, maxCz = Grid.ResolutionZ - 2;
        x0 = z0 = x1 = z1 = 0;
        if (fx1 < 0f || fz1 < 0f || fx0 > maxCx + 1 || fz0 > maxCz + 1) return false;
        if (box.Min.Y > Bounds.Max.Y) return false;
        x0 = Math.Clamp((int)MathF.Floor(fx0), 0, maxCx);
        x1 = Math.Clamp((int)MathF.Floor(fx1), 0, maxCx);
        z0 = Math.Clamp((int)MathF.Floor(fz0), 0, maxCz);
        z1 = Math.Clamp((int)MathF.Floor(fz1), 0, maxCz);
        return true;
    }

    /// <summary>
    /// Nearest hit of a ray with the surface seen from above (rays from below pass through, as with any
    /// one-sided surface). Walks the cells under the ray in order, so the first hit is the nearest.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float tHit, out Vector3 normal)
    {
        tHit = 0f;
        normal = default;
        if (dir.X == 0f && dir.Z == 0f)
        {
            // Straight down (ground probes): read the surface under the origin. Straight up sees only the underside.
            if (dir.Y >= 0f || !TryGetHeight(origin.X, origin.Z, out float h, out normal) || origin.Y < h) return false;
            tHit = origin.Y - h;
            return tHit <= maxT;
        }
        Vector3 invDir = Vectors.SafeInverse(dir);
        Aabb b = Bounds;
        if (!b.IntersectRay(origin, invDir, maxT, out float tEnter, out float tExit)) return false;

        Vector3 local = origin - Origin;
        float cellX = Grid.CellSizeX, cellZ = Grid.CellSizeZ;
        int maxCx = Grid.ResolutionX - 2, maxCz = Grid.ResolutionZ - 2;
        Vector3 start = local + dir * tEnter;
        int cx = Math.Clamp((int)MathF.Floor(start.X / cellX), 0, maxCx);
        int cz = Math.Clamp((int)MathF.Floor(start.Z / cellZ), 0, maxCz);

        int stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        int stepZ = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? cellX / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cellZ / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? ((cx + 1) * cellX - local.X) / dir.X
            : stepX < 0 ? (cx * cellX - local.X) / dir.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? ((cz + 1) * cellZ - local.Z) / dir.Z
            : stepZ < 0 ? (cz * cellZ - local.Z) / dir.Z : float.PositiveInfinity;

        float tCur = tEnter;
        while (true)
        {
            float tNext = MathF.Min(MathF.Min(tMaxX, tMaxZ), tExit);
            // Skip the cell when the ray stays above its highest corner over this stretch.
            float yA = local.Y + dir.Y * tCur, yB = local.Y + dir.Y * tNext;
            float cellMax = MathF.Max(MathF.Max(Grid[cx, cz], Grid[cx + 1, cz]),
                MathF.Max(Grid[cx, cz + 1], Grid[cx + 1, cz + 1]));
            if (MathF.Min(yA, yB) <= cellMax + 1e-4f)
            {
                bool hit = false;
                float best = float.PositiveInfinity;
                for (int half = 0; half < 2; half++)
                {
                    Grid.GetTriangle(cx, cz, half, out Vector3 a, out Vector3 bb, out Vector3 c);
                    if (RayTriangle.Intersect(local, dir, a, bb, c, maxT, doubleSided: false, out float t, out Vector3 n)
                        && t < best)
                    {
                        best = t;
                        normal = n;
                        hit = true;
                    }
                }
                if (hit)
                {
                    tHit = best;
                    return true;
                }
            }
            if (tNext >= tExit) return false;
            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tCur = tMaxX;
                tMaxX += tDeltaX;
                if (cx < 0 || cx > maxCx) return false;
            }
            else
            {
                cz += stepZ;
                tCur = tMaxZ;
                tMaxZ += tDeltaZ;
                if (cz < 0 || cz > maxCz) return false;
            }
        }
    }

    /// <summary>True when world point p lies over the grid and at or below its surface.</summary>
    public bool IsBelowSurface(Vector3 p)
    {
        return TryGetHeight(p.X, p.Z, out float h, out _) && p.Y <= h;
    }

    /// <summary>Closest point on the surface; a point under the surface is inside and returned as is.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsBelowSurface(p)) return p;
        // The point straight below (or the nearest edge sample) bounds the search radius.
        float lx = Math.Clamp(p.X - Origin.X, 0f, Grid.SizeX), lz = Math.Clamp(p.Z - Origin.Z, 0f, Grid.SizeZ);
        Vector3 best = new Vector3(lx, Grid.SampleHeight(lx, lz), lz) + Origin;
        float bestD = Vector3.DistanceSquared(p, best);
        float radius = MathF.Sqrt(bestD);
        SearchNearest(p, radius, ref best, ref bestD);
        return best;
    }

    /// <summary>Whether a sphere touches the surface or reaches below it.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        if (IsBelowSurface(center)) return true;
        Vector3 best = default;
        float bestD = radius * radius;
        bool found = SearchNearest(center, radius, ref best, ref bestD);
        return found;
    }

    private bool SearchNearest(Vector3 p, float radius, ref Vector3 best, ref float bestD)
    {
        var box = Aabb.FromCenterExtents(p, new Vector3(radius));
        if (!CellRange(box, out int x0, out int z0, out int x1, out int z1)) return false;
        // Bound the work for far points; the nearest cells around the point are searched first.
        int pcx = (x0 + x1) / 2, pcz = (z0 + z1) / 2;
        x0 = Math.Max(x0, pcx - MaxSearchCells);
        x1 = Math.Min(x1, pcx + MaxSearchCells);
        z0 = Math.Max(z0, pcz - MaxSearchCells);
        z1 = Math.Min(z1, pcz + MaxSearchCells);
        bool found = false;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int half = 0; half < 2; half++)
                {
                    GetWorldTriangle(x, z, half, out Vector3 a, out Vector3 b, out Vector3 c);
                    Vector3 q = ClosestPoints.OnTriangle(p, a, b, c);
                    float d = Vector3.DistanceSquared(p, q);
                    if (d <= bestD)
                    {
                        bestD = d;
                        best = q;
                        found = true;
                    }
                }
            }
        }

        return found;
    }
}
