namespace Silverback.Platform.Navigation;

/// <summary>
/// Min-heap of (cost, polygon) for A*, four children per node (shallower than a binary heap, and a
/// node's children share a cache line). Improved nodes are pushed again and the stale entries are
/// skipped by the caller, which is cheaper than a decrease-key here. Pre-sized; never grows.
/// </summary>
internal sealed class PolygonHeap
{
    private struct Entry
    {
        public float Cost;
        public int Item;
    }

    private readonly Entry[] _entries;
    private int _count;

    public PolygonHeap(int capacity) => _entries = new Entry[Math.Max(1, capacity)];

    public int Count => _count;
    public void Clear() => _count = 0;

    public bool TryPush(float cost, int item)
    {
        var e = _entries;
        if (_count == e.Length) return false;
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 2;
            if (e[parent].Cost <= cost) break;
            e[i] = e[parent];
            i = parent;
        }
        e[i].Cost = cost;
        e[i].Item = item;
        return true;
    }

    public int Pop()
    {
        var e = _entries;
        int top = e[0].Item;
        int last = --_count;
        if (last > 0)
        {
            var moving = e[last];
            int i = 0;
            while (true)
            {
                int first = (i << 2) + 1;
                if (first >= last) break;
                int best = first;
                float bestCost = e[first].Cost;
                int end = Math.Min(first + 4, last);
                for (int c = first + 1; c < end; c++)
                {
                    if (e[c].Cost < bestCost)
                    {
                        bestCost = e[c].Cost;
                        best = c;
                    }
                }
                if (bestCost >= moving.Cost) break;
                e[i] = e[best];
                i = best;
            }
            e[i] = moving;
        }
        return top;
    }
}
