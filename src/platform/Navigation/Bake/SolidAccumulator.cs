/*
 * Gathers the voxels of one shape into a single span per column before they reach the heightfield.
 * The calls go Begin, then Add for each piece, then Flush; Begin sets the column window and resets
 * the buffers, which are kept between shapes and replaced only when too small.
 */
using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Collects the vertical extent of a closed convex shape (a box) per column, so the shape is filled
/// from its lowest to its highest point instead of leaving a hollow an agent could stand in.
/// </summary>
internal sealed class SolidAccumulator
{
    private int _x0, _z0, _w, _d;
    private int[] _min = Array.Empty<int>();
    private int[] _max = Array.Empty<int>();
    private byte[] _area = Array.Empty<byte>();

    public void Begin(SolidHeightfield hf, NavBakeInput input, int firstTriangle, int triangles)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int i = firstTriangle * 3; i < (firstTriangle + triangles) * 3; i++)
        {
            var v = input.Vertices[input.Indices[i]];
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        _x0 = Math.Clamp((int)MathF.Floor((lo.X - hf.Origin.X) / hf.CellSize), 0, hf.Width - 1);
        _z0 = Math.Clamp((int)MathF.Floor((lo.Z - hf.Origin.Z) / hf.CellSize), 0, hf.Depth - 1);
        int x1 = Math.Clamp((int)MathF.Floor((hi.X - hf.Origin.X) / hf.CellSize), 0, hf.Width - 1);
        int z1 = Math.Clamp((int)MathF.Floor((hi.Z - hf.Origin.Z) / hf.CellSize), 0, hf.Depth - 1);
        _w = x1 - _x0 + 1;
        _d = z1 - _z0 + 1;
        int n = _w * _d;
        if (_min.Length < n)
        {
            _min = new int[n];
            _max = new int[n];
            _area = new byte[n];
        }
        // An untouched column keeps these extremes; Flush recognises it by the maximum and skips
        // it.
        Array.Fill(_min, int.MaxValue, 0, n);
        Array.Fill(_max, int.MinValue, 0, n);
        Array.Clear(_area, 0, n);
    }

    public void Add(int x, int z, int smin, int smax, byte area, int mergeThreshold)
    {
        int i = (x - _x0) + (z - _z0) * _w;
        if ((uint)(x - _x0) >= (uint)_w || (uint)(z - _z0) >= (uint)_d) return;
        if (smin < _min[i]) _min[i] = smin;
        // A top more than the threshold higher replaces the area, while tops within it keep the
        // larger value. With threshold 4 and a top of 20 with area 1, adding 26 with area 0 gives
        // 0, but 22 with area 2 gives 2. _max must change only afterwards, as both tests need the
        // old top.
        if (smax > _max[i] + mergeThreshold || _max[i] == int.MinValue) _area[i] = area;
        else if (Math.Abs(smax - _max[i]) <= mergeThreshold && area > _area[i]) _area[i] = area;
        if (smax > _max[i]) _max[i] = smax;
    }

    public void Flush(SolidHeightfield hf, int mergeThreshold)
    {
        for (int z = 0; z < _d; z++)
        {
            for (int x = 0; x < _w; x++)
            {
                int i = x + z * _w;
                if (_max[i] == int.MinValue) continue;
                hf.AddSpan(_x0 + x, _z0 + z, _min[i], _max[i], _area[i], mergeThreshold);
            }
        }
    }
}
