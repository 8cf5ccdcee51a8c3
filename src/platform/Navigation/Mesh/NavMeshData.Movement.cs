/*
 * Walks a point across the floor grid in short straight steps, with TryEnter deciding for each one
 * whether the floor in the next cell is connected and allowed. The span, cx and cz refs change
 * together and only when a step is accepted, so a refused step can be retried along one axis from
 * the same state. The final height is sampled on the last floor entered.
 */
using System.Numerics;

namespace Silverback.Platform.Navigation;

public sealed partial class NavMeshData
{
    /// <summary>
    /// Moves from <paramref name="from"/> (on floor <paramref name="span"/>) towards <paramref name="to"/>
    /// over connected floors, in steps under half a cell, sliding along walls instead of entering them.
    /// Returns the point reached on the surface and updates <paramref name="span"/>.
    /// </summary>
    internal Vector3 MoveAlongSurface(ref int span, Vector3 from, Vector3 to, int areaMask)
    {
        if (span == NoSpan || !TryGetCell(from.X, from.Z, out int cx, out int cz)) return from;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        if (!float.IsFinite(dx) || !float.IsFinite(dz)) return from;
        // At 0.45 of a cell per axis, a step crosses at most one border on each axis, and TryEnter
        // only accepts the same or an adjacent column. With cells of 0.3, a move of dx = 1 takes
        // ceil(1 / 0.135) = 8 steps.
        float maxStep = CellSize * 0.45f;
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dz)) / maxStep);
        steps = Math.Min(steps, 1 << 14);
        float x = from.X, z = from.Z;
        if (steps > 0)
        {
            float sx = dx / steps, sz = dz / steps;
            for (int i = 0; i < steps; i++)
            {
                float nx = x + sx, nz = z + sz;
                if (TryEnter(ref span, ref cx, ref cz, nx, nz, areaMask)) { x = nx; z = nz; continue; }
                if (sx != 0f && TryEnter(ref span, ref cx, ref cz, nx, z, areaMask)) { x = nx; continue; }
                if (sz != 0f && TryEnter(ref span, ref cx, ref cz, x, nz, areaMask)) { z = nz; continue; }
                break;
            }
        }
        return new Vector3(x, SampleHeight(span, cx, cz, x, z), z);
    }

    private bool TryEnter(ref int span, ref int cx, ref int cz, float x, float z, int areaMask)
    {
        if (!TryGetCell(x, z, out int nx, out int nz)) return false;
        if (nx == cx && nz == cz) return true;
        int ddx = nx - cx, ddz = nz - cz;
        if (ddx < -1 || ddx > 1 || ddz < -1 || ddz > 1) return false;
        int dirX = ddx > 0 ? 0 : 2;
        int dirZ = ddz > 0 ? 1 : 3;
        int s;
        // Floors link only along the four axis directions, so a diagonal is two hops: x then z, or
        // z then x if that breaks off.
        if (ddx != 0 && ddz != 0)
        {
            int a = Neighbour(span, dirX);
            s = a != NoSpan ? Neighbour(a, dirZ) : NoSpan;
            if (s == NoSpan)
            {
                int b = Neighbour(span, dirZ);
                s = b != NoSpan ? Neighbour(b, dirX) : NoSpan;
            }
        }
        else
        {
            s = Neighbour(span, ddx != 0 ? dirX : dirZ);
        }
        if (s == NoSpan || !NavArea.InMask(Polygons[SpanPoly[s]].Area, areaMask)) return false;
        span = s;
        cx = nx;
        cz = nz;
        return true;
    }
}
