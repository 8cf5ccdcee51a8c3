using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>Top-down rebuilds of the tree by the surface-area heuristic.</summary>
internal sealed partial class AabbTree
{
    /// <summary>
    /// True when the tree has grown much deeper than a balanced one would be; incremental insertion keeps
    /// nodes tight but not balanced, so the owner rebuilds it then.
    /// </summary>
    public bool NeedsRebuild => _count > 8 && Height > 3 * (int)MathF.Ceiling(MathF.Log2(_count)) + 4;

    private int[] _leaves = new int[64];
    private float[] _keys = new float[64];

    /// <summary>
    /// Rebuilds the inner nodes top-down, splitting at the median along the widest spread of leaf centres.
    /// Proxy ids stay valid. Used for static geometry after it changes, and when the tree has degraded.
    /// </summary>
    public void Rebuild()
    {
        if (_count < 2) return;
        if (_leaves.Length < _count)
        {
            _leaves = new int[_count * 2];
            _keys = new float[_count * 2];
        }
        int n = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            if (_nodes[i].Height < 0 || _nodes[i].Height == LooseHeight) continue;
            if (_nodes[i].IsLeaf) _leaves[n++] = i;
            else Free(i);
        }
        _root = BuildRange(0, n);
        _nodes[_root].Parent = Null;
    }

    private const int Bins = 12;
    private readonly Aabb[] _binBoxes = new Aabb[Bins];
    private readonly int[] _binCounts = new int[Bins];
    private readonly float[] _rightCost = new float[Bins];

    private int BuildRange(int start, int count)
    {
        if (count == 1) return _leaves[start];
        Vector3 cmin = _nodes[_leaves[start]].Box.Center, cmax = cmin;
        for (int i = start + 1; i < start + count; i++)
        {
            Vector3 c = _nodes[_leaves[i]].Box.Center;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        Vector3 spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        int half = SplitBySurfaceArea(start, count, axis, Vectors.Get(cmin, axis), Vectors.Get(spread, axis));
        if (half <= 0 || half >= count)
        {
            // Centres coincide or the split is lopsided: fall back to the median.
            for (int i = start; i < start + count; i++) _keys[i] = Vectors.Get(_nodes[_leaves[i]].Box.Center, axis);
            Array.Sort(_keys, _leaves, start, count);
            half = count / 2;
        }
        int left = BuildRange(start, half);
        int right = BuildRange(start + half, count - half);
        int node = Allocate();
        _nodes[node].Child1 = left;
        _nodes[node].Child2 = right;
        _nodes[left].Parent = node;
        _nodes[right].Parent = node;
        _nodes[node].Box = Aabb.Union(_nodes[left].Box, _nodes[right].Box);
        _nodes[node].Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
        return node;
    }

    /// <summary>
    /// Sorts the leaves into bins by centre along <paramref name="axis"/>, picks the bin boundary with the
    /// lowest surface-area cost and partitions the range there. Returns the size of the left part.
    /// </summary>
    private int SplitBySurfaceArea(int start, int count, int axis, float min, float extent)
    {
        if (!(extent > 1e-6f)) return 0;
        float scale = Bins / extent;
        Array.Clear(_binCounts);
        for (int i = start; i < start + count; i++)
        {
            ref Node leaf = ref _nodes[_leaves[i]];
            int bin = Math.Min(Bins - 1, (int)((Vectors.Get(leaf.Box.Center, axis) - min) * scale));
            _binBoxes[bin] = _binCounts[bin] == 0 ? leaf.Box : Aabb.Union(_binBoxes[bin], leaf.Box);
            _binCounts[bin]++;
        }
        // Sweep from the right to know each suffix's cost, then from the left to find the best boundary.
        Aabb acc = default;
        int accCount = 0;
        for (int bin = Bins - 1; bin > 0; bin--)
        {
            if (_binCounts[bin] > 0)
            {
                acc = accCount == 0 ? _binBoxes[bin] : Aabb.Union(acc, _binBoxes[bin]);
                accCount += _binCounts[bin];
            }
            _rightCost[bin] = accCount == 0 ? 0f : acc.HalfArea * accCount;
        }
        float best = float.PositiveInfinity;
        int bestBin = -1;
        acc = default;
        accCount = 0;
        for (int bin = 0; bin < Bins - 1; bin++)
        {
            if (_binCounts[bin] > 0)
            {
                acc = accCount == 0 ? _binBoxes[bin] : Aabb.Union(acc, _binBoxes[bin]);
                accCount += _binCounts[bin];
            }
            if (accCount == 0 || accCount == count) continue;
            float cost = acc.HalfArea * accCount + _rightCost[bin + 1];
            if (cost < best)
            {
                best = cost;
                bestBin = bin;
            }
        }
        if (bestBin < 0) return 0;
        // Partition: leaves in bins 0..bestBin go left.
        int lo = start, hi = start + count - 1;
        while (lo <= hi)
        {
            int bin = Math.Min(Bins - 1, (int)((Vectors.Get(_nodes[_leaves[lo]].Box.Center, axis) - min) * scale));
            if (bin <= bestBin)
            {
                lo++;
            }
            else
            {
                (_leaves[lo], _leaves[hi]) = (_leaves[hi], _leaves[lo]);
                hi--;
            }
        }
        return lo - start;
    }
}
