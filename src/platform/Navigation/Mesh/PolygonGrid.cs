/*
 * Indexes polygon ids by bucket in one flat array: a first pass counts the entries per bucket, a
 * running sum turns the counts into start offsets, and a second pass fills in the ids. Both passes
 * use ForEachBucket, so their counts agree. The mesh's size, cell size and polygons must be set
 * before construction.
 */
namespace Silverback.Platform.Navigation;

/// <summary>
/// Buckets of polygons over the mesh (each bucket <see cref="BucketCells"/> cells wide), so nearest-point
/// searches visit rings of nearby buckets instead of every polygon.
/// </summary>
internal sealed class PolygonGrid
{
    public const int BucketCells = 16;

    public readonly int BucketsX;
    public readonly int BucketsZ;
    public readonly float BucketSize;
    private readonly int[] _start;
    private readonly int[] _items;

    public PolygonGrid(NavMeshData mesh)
    {
        // Rounds up, so 33 cells need 3 buckets; an empty mesh still gets one.
        BucketsX = Math.Max(1, (mesh.Width + BucketCells - 1) / BucketCells);
        BucketsZ = Math.Max(1, (mesh.Depth + BucketCells - 1) / BucketCells);
        BucketSize = BucketCells * mesh.CellSize;
        _start = new int[BucketsX * BucketsZ + 1];
        var polygons = mesh.Polygons;
        foreach (var p in polygons)
            ForEachBucket(p, b => _start[b + 1]++);
        for (int i = 0; i < BucketsX * BucketsZ; i++) _start[i + 1] += _start[i];
        _items = new int[_start[BucketsX * BucketsZ]];
        var fill = new int[BucketsX * BucketsZ];
        for (int i = 0; i < polygons.Length; i++)
        {
            int id = i;
            ForEachBucket(polygons[i], b => _items[_start[b] + fill[b]++] = id);
        }
    }

    private void ForEachBucket(NavPolygon p, Action<int> action)
    {
        // X1 is exclusive, hence the -1: [8, 16) stays in bucket 0. A polygon crossing a bucket
        // border is listed in each bucket it touches.
        int bx0 = p.X0 / BucketCells, bx1 = (p.X1 - 1) / BucketCells;
        int bz0 = p.Z0 / BucketCells, bz1 = (p.Z1 - 1) / BucketCells;
        for (int bz = bz0; bz <= bz1; bz++)
        {
            for (int bx = bx0; bx <= bx1; bx++)
                action(bx + bz * BucketsX);
        }
    }

    public ReadOnlySpan<int> Bucket(int bx, int bz)
    {
        int b = bx + bz * BucketsX;
        return new ReadOnlySpan<int>(_items, _start[b], _start[b + 1] - _start[b]);
    }
}
