/*
 * Stores the solid parts of each column as a linked list of spans, held in parallel arrays and
 * addressed by index. AddSpan keeps each list sorted from low to high with no two spans touching,
 * which lets readers walk Head and Next and treat the next span as the ceiling. Released entries
 * are reused, so a span index must not be held across a call to AddSpan.
 */
using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Voxelised solid geometry: per (x, z) column a sorted list of solid spans [Min, Max] in cell-height
/// units above <see cref="Origin"/>.Y, each with the area of its top surface (0 = not walkable,
/// otherwise nav area + 1). Overlapping spans merge, as Recast does.
/// </summary>
internal sealed class SolidHeightfield
{
    public const byte NullArea = 0;

    public readonly int Width;
    public readonly int Depth;
    public readonly Vector3 Origin;
    public readonly float CellSize;
    public readonly float CellHeight;
    public readonly int MaxHeight;

    private readonly int[] _head;
    private int[] _min = new int[1024];
    private int[] _max = new int[1024];
    private byte[] _area = new byte[1024];
    private int[] _next = new int[1024];
    private int _count;
    /// <summary>
    /// Head of the list of released entries, chained through _next; -1 when there are none.
    /// </summary>
    private int _free = -1;

    public SolidHeightfield(int width, int depth, Vector3 origin, float cellSize, float cellHeight, int maxHeight)
    {
        Width = width;
        Depth = depth;
        Origin = origin;
        CellSize = cellSize;
        CellHeight = cellHeight;
        MaxHeight = maxHeight;
        _head = new int[width * depth];
        Array.Fill(_head, -1);
    }

    public int Head(int column) => _head[column];
    public int Next(int span) => _next[span];
    public int Min(int span) => _min[span];
    public int Max(int span) => _max[span];
    public byte Area(int span) => _area[span];
    public void SetArea(int span, byte area) => _area[span] = area;

    /// <summary>Inserts a span, merging every span it touches; the walkable flag follows the higher top.</summary>
    public void AddSpan(int x, int z, int smin, int smax, byte area, int mergeThreshold)
    {
        int column = x + z * Width;
        int prev = -1;
        int cur = _head[column];
        while (cur != -1)
        {
            // The list is sorted, so the spans after this one lie above the new span too.
            if (_min[cur] > smax)
                break;
            // Equal bounds count as touching: [0, 5] and [5, 8] merge, while [0, 5] and [6, 8]
            // stay separate.
            if (_max[cur] < smin)
            {
                prev = cur;
                cur = _next[cur];
                continue;
            }
            // Overlap: absorb the existing span.
            if (_min[cur] < smin) smin = _min[cur];
            // The higher top decides the area unless both are within the threshold, when the
            // larger value wins. With threshold 4, a new top of 28 with area 1 under an old top of
            // 30 with area 0 stays walkable; under an old top of 40 it becomes 0.
            if (_max[cur] > smax)
            {
                if (_max[cur] - smax > mergeThreshold) area = _area[cur];
                else if (_area[cur] > area) area = _area[cur];
                smax = _max[cur];
            }
            else if (smax - _max[cur] <= mergeThreshold && _area[cur] > area)
            {
                area = _area[cur];
            }
            // Read before Release, which overwrites the link.
            int next = _next[cur];
            Release(cur);
            if (prev == -1) _head[column] = next;
            else _next[prev] = next;
            cur = next;
        }

        // By now prev is the last span wholly below the new one and each span it touched is
        // unlinked, so inserting after prev keeps the order.
        int s = Allocate();
        _min[s] = smin;
        _max[s] = smax;
        _area[s] = area;
        if (prev == -1)
        {
            _next[s] = _head[column];
            _head[column] = s;
        }
        else
        {
            _next[s] = _next[prev];
            _next[prev] = s;
        }
    }

    private int Allocate()
    {
        if (_free != -1)
        {
            int s = _free;
            _free = _next[s];
            return s;
        }
        // Doubles all four arrays together, since one index addresses them all; existing indices
        // stay valid.
        if (_count == _min.Length)
        {
            int size = _min.Length * 2;
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
            Array.Resize(ref _area, size);
            Array.Resize(ref _next, size);
        }
        return _count++;
    }

    private void Release(int span)
    {
        _next[span] = _free;
        _free = span;
    }
}
