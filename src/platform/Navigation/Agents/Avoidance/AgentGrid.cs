namespace Silverback.Platform.Navigation;

/// <summary>
/// Spatial hash of agent positions in the horizontal plane, rebuilt each update by counting sort into
/// pre-sized arrays, so neighbour searches look at nearby agents only instead of every pair.
/// </summary>
internal sealed class AgentGrid
{
    private int[] _start = new int[65];
    private int[] _fill = new int[64];
    private int[] _items = new int[64];
    private int[] _bucketOf = new int[64];
    private readonly int[] _around = new int[9];
    private int _mask = 63;
    private float _cellSize = 1f;

    public void Build(List<NavMeshAgent> agents, float cellSize)
    {
        int n = agents.Count;
        _cellSize = MathF.Max(cellSize, 0.01f);
        int buckets = 64;
        while (buckets < n * 2) buckets <<= 1;
        if (_start.Length < buckets + 1)
        {
            _start = new int[buckets + 1];
            _fill = new int[buckets];
        }
        if (_items.Length < n)
        {
            _items = new int[Math.Max(n, _items.Length * 2)];
            _bucketOf = new int[_items.Length];
        }
        _mask = buckets - 1;

        Array.Clear(_start, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.SimOnMesh)
            {
                _bucketOf[i] = -1;
                continue;
            }
            var p = a.SimPosition;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            _bucketOf[i] = b;
            _start[b + 1]++;
        }
        for (int b = 0; b < buckets; b++) _start[b + 1] += _start[b];
        Array.Copy(_start, _fill, buckets);
        // In list order, so every bucket lists its agents in a fixed order.
        for (int i = 0; i < n; i++)
        {
            int b = _bucketOf[i];
            if (b >= 0) _items[_fill[b]++] = i;
        }
    }

    /// <summary>
    /// The distinct buckets of the 3 x 3 cells around (x, z); with a cell size of at least the search
    /// range they hold every agent within it. Returns how many were written to <see cref="Around"/>.
    /// </summary>
    public int Gather(float x, float z)
    {
        int cx = Cell(x), cz = Cell(z);
        int count = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                bool seen = false;
                for (int k = 0; k < count && !seen; k++) seen = _around[k] == b;
                if (!seen) _around[count++] = b;
            }
        }

        return count;
    }

    public ReadOnlySpan<int> Around => _around;

    public ReadOnlySpan<int> AgentsIn(int bucket) => new(_items, _start[bucket], _start[bucket + 1] - _start[bucket]);

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u ^ (uint)cz * 19349663u) & (uint)_mask);
}
