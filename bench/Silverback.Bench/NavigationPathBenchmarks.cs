/*
 * Setup bakes the bench level, draws 1000 point pairs and prints the spread of single query times
 * before the benchmarks run. Both benchmarks take their pair from _next and advance it, wrapping
 * at the end, so successive operations see different routes. One _path object is reused by every
 * path query and holds only the latest result.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform.Navigation;

namespace Silverback.Bench;

/// <summary>
/// Path queries (polygon path and corners) between random points at least 100 units apart on the bench
/// level, one query per operation. Setup also times every query on its own and prints the median and
/// 99th percentile, which the per-operation mean hides.
/// </summary>
[MemoryDiagnoser]
public class NavigationPathBenchmarks
{
    private NavMeshQuery _query = null!;
    private readonly NavMeshPath _path = new();
    private (Vector3 Start, Vector3 End)[] _pairs = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var mesh = NavMeshBuilder.Bake(NavigationBenchLevel.Build(), new NavBakeSettings());
        _query = new NavMeshQuery(mesh);
        _pairs = NavigationBenchLevel.PointPairs(mesh, 1000, 100f);
        PrintPercentiles();
    }

    [Benchmark]
    public int CalculatePath()
    {
        var (start, end) = _pairs[_next];
        _next = (_next + 1) % _pairs.Length;
        _query.CalculatePath(start, end, NavArea.AllAreas, _path);
        // Returning the count gives the benchmark a result to consume, so the query cannot be
        // optimised away.
        return _path.CornerCount;
    }

    [Benchmark]
    public bool SamplePosition()
    {
        var (start, _) = _pairs[_next];
        _next = (_next + 1) % _pairs.Length;
        // Shifts a point known to be on the mesh by about 4.7 units, so the query has to search
        // yet still has mesh within its reach of 10.
        return _query.SamplePosition(start + new Vector3(3f, 2f, -3f), 10f, NavArea.AllAreas, out _);
    }

    private void PrintPercentiles()
    {
        // Room for three timed rounds; the loop runs four because round 0 is discarded.
        var times = new double[_pairs.Length * 3];
        int complete = 0;
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < _pairs.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _query.CalculatePath(_pairs[i].Start, _pairs[i].End, NavArea.AllAreas, _path);
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (round == 0) continue; // warm-up
                // Each timed round fills its own block: with 1000 pairs, round 2 and pair 5 go to
                // slot 1005.
                times[(round - 1) * _pairs.Length + i] = us;
                // Counted in one round only, so the total is per pair and not tripled.
                if (round == 1 && _path.Status == NavMeshPathStatus.PathComplete) complete++;
            }
        }
        Array.Sort(times);
        // In the sorted 3000 times, the median is slot 1500 and the 99th percentile slot 2970.
        Console.WriteLine($"// Navigation path query over {_pairs.Length} pairs x 3: median {times[times.Length / 2]:F1} us, " +
            $"p99 {times[(int)(times.Length * 0.99)]:F1} us, max {times[^1]:F1} us; {complete} complete, {_pairs.Length - complete} partial");
    }
}
