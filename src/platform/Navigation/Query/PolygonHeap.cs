namespace Silverback.Platform.Navigation;

/// <summary>
/// Binary min-heap of (cost, polygon) for A*. Improved nodes are pushed again and stale entries are
/// skipped by the caller, which is cheaper than a decrease-key on small graphs. Pre-sized, never grows
/// past the mesh's polygon and link count.
/// </summary>
internal sealed class PolygonHeap
{
    private readonly float[] _cost;
    private readonly int[] _item;
    private int _count;

    public PolygonHeap(int capacity)
    {
        _cost = new float[Math.Max(1, capacity)];
        _item = new int[Math.Max(1, capacity)];
    }

    public int Count => _count;
    public void Clear() => _count = 0;

    public bool TryPush(float cost, int item)
    {
        if (_count == _cost.Length) return false;
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_cost[parent] <= cost) break;
            _cost[i] = _cost[parent];
            _item[i] = _item[parent];
            i = parent;
        }
        _cost[i] = cost;
        _item[i] = item;
        return true;
    }

    public int Pop(out float cost)
    {
        int top = _item[0];
        cost = _cost[0];
        int last = --_count;
        if (last > 0)
        {
            float c = _cost[last];
            int it = _item[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _cost[child + 1] < _cost[child]) child++;
                if (_cost[child] >= c) break;
                _cost[i] = _cost[child];
                _item[i] = _item[child];
                i = child;
            }
            _cost[i] = c;
            _item[i] = it;
        }
        return top;
    }
}
