/*
 * Casts one fixed set of rays in two ways: through the physics system's Raycast, and through
 * BruteForce, which tests every collider in _all. Setup builds the scene, fills the ray arrays and
 * then runs both ways on each ray, throwing if they disagree. _origins, _directions and _lengths
 * describe ray i at index i, and nothing changes them after Setup. Both benchmarks count hits over
 * the whole set, so their times are directly comparable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Physics;
using Silverback.Platform.Terrains;

namespace Silverback.Bench;

/// <summary>
/// Ray casts against a 256 x 256 height field plus 500 boxes, through the broad phase and by a brute-force
/// loop over every collider. The ray mix is what the game casts: ground probes (1.5 units straight down),
/// forward probes (3 units, level) and strike rays (unbounded, from 10 units out back towards a point).
/// </summary>
[MemoryDiagnoser]
public class PhysicsRaycastBenchmarks
{
    /// <summary>
    /// Also passed as OperationsPerInvoke, so the reported times are per ray and not per pass over
    /// the set.
    /// </summary>
    private const int RayCount = 4096;
    private World _world = null!;
    private PhysicsSystem _physics = null!;
    private readonly Vector3[] _origins = new Vector3[RayCount];
    private readonly Vector3[] _directions = new Vector3[RayCount];
    private readonly float[] _lengths = new float[RayCount];
    private Collider[] _all = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, InMemoryPreferences = true, DataDirectory = Path.GetTempPath() });
        GameObject ground = _world.CreateObject("Terrain");
        var terrain = ground.AddComponent<Terrain>();
        terrain.Configure(new Vector3(512f, 40f, 512f), 256, seed: 3, noiseOctaves: 5, noiseFeatureSize: 120f);
        ground.AddComponent<TerrainCollider>();
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            // Coordinates from 6 to 506 keep the box centres away from the edges of the 512-unit
            // terrain.
            var at = new Vector3(random.NextSingle() * 500f + 6f, 0f, random.NextSingle() * 500f + 6f);
            // The boxes are 2 high, so raising the centre by 1 rests the base at the terrain
            // height under that centre.
            at.Y = terrain.SampleHeight(at) + 1f;
            GameObject box = _world.CreateObject($"Box{i}");
            box.Transform.Position = at;
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6f);
            box.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle() * 3f, 2f, 1f + random.NextSingle() * 3f);
        }
        _physics = _world.Physics;
        // The boxes were placed through their transforms and no step runs here, so the poses are
        // handed to the physics system before any ray is cast.
        _physics.SyncTransforms();

        for (int i = 0; i < RayCount; i++)
        {
            var p = new Vector3(random.NextSingle() * 500f + 6f, 0f, random.NextSingle() * 500f + 6f);
            p.Y = terrain.SampleHeight(p);
            // Interleaves the three kinds almost evenly: 1366 ground probes and 1365 of each other
            // kind.
            switch (i % 3)
            {
                case 0: // ground probe from just above the feet
                    // Starting 0.2 above the ground with length 1.5, the probe reaches 1.3 below
                    // the surface.
                    _origins[i] = p + new Vector3(0f, 0.2f, 0f);
                    _directions[i] = -Vector3.UnitY;
                    _lengths[i] = 1.5f;
                    break;
                case 1: // forward probe at chest height
                    float a = random.NextSingle() * MathF.Tau;
                    _origins[i] = p + new Vector3(0f, 1f, 0f);
                    _directions[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                    _lengths[i] = 3f;
                    break;
                default: // strike ray: from 10 units out, back through the struck point
                    // The fixed -0.6 makes every such ray point downwards and keeps the vector
                    // from being zero, which could not be normalised.
                    Vector3 d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -0.6f, random.NextSingle() - 0.5f));
                    // The ray passes 1 unit above p at distance 10, then carries on towards the
                    // ground unless something stops it sooner.
                    _origins[i] = p + new Vector3(0f, 1f, 0f) - d * 10f;
                    _directions[i] = d;
                    _lengths[i] = float.PositiveInfinity;
                    break;
            }
        }
        // Gathered once all objects exist, so the brute-force loop covers the terrain as well as
        // the boxes.
        var colliders = new List<Collider>();
        _world.FindObjectsOfType(colliders);
        _all = colliders.ToArray();

        // Both paths must agree, or the comparison means nothing.
        for (int i = 0; i < RayCount; i++)
        {
            bool a = _physics.Raycast(_origins[i], _directions[i], out RaycastHit h1, _lengths[i]);
            bool b = BruteForce(i, out float d2);
            // Distances are compared only when both report a hit, because after a miss d2 is just
            // the ray's length. The tolerance of 0.001 allows for rounding.
            if (a != b || (a && MathF.Abs(h1.Distance - d2) > 1e-3f))
                throw new InvalidOperationException($"ray {i}: tree {a} {h1.Distance}, brute force {b} {d2}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = RayCount, Baseline = true)]
    public int BroadPhase()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
            if (_physics.Raycast(_origins[i], _directions[i], out _, _lengths[i])) hits++;
        // The hit count is returned so that the casts have a result in use.
        return hits;
    }

    [Benchmark(OperationsPerInvoke = RayCount)]
    public int BruteForceLoop()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
            if (BruteForce(i, out _)) hits++;
        return hits;
    }

    private bool BruteForce(int i, out float best)
    {
        // Starts at the ray's full length and shrinks with each hit, so it ends as the nearest
        // distance whatever the order of the colliders. After a miss it still holds the full
        // length, which may be infinite.
        best = _lengths[i];
        bool hit = false;
        foreach (Collider c in _all)
        {
            // Passing best as the limit rejects anything farther away: after a hit at 12, a
            // collider at 15 is ignored and one at 9 replaces it.
            if (ShapeQueries.Raycast(c.Shape, _origins[i], _directions[i], best, out float t, out _))
            {
                best = t;
                hit = true;
            }
        }
        return hit;
    }
}
