using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Physics;
using Silverback.Platform.Terrains;

namespace Silverback.Bench;

/// <summary>
/// One physics step with 200 capsule characters running about (velocity set every step, rotations frozen,
/// as the locomotion controller drives them) among 500 static boxes, on a flat floor box or on a 256 x 256
/// terrain. The clean-up prints the 99th percentile of single steps timed separately, since the table's
/// statistics are over iterations.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private World _world = null!;
    private PhysicsSystem _physics = null!;
    private readonly List<Rigidbody> _runners = new();
    private int _step;

    [Params("floor", "terrain")]
    public string Ground { get; set; } = "floor";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1, InMemoryPreferences = true, DataDirectory = Path.GetTempPath() });
        Terrain? terrain = null;
        if (Ground == "terrain")
        {
            GameObject land = _world.CreateObject("Terrain");
            land.Transform.Position = new Vector3(-10f, 0f, -10f);
            terrain = land.AddComponent<Terrain>();
            terrain.Configure(new Vector3(220f, 6f, 220f), 256, seed: 3, noiseOctaves: 4, noiseFeatureSize: 60f);
            land.AddComponent<TerrainCollider>();
        }
        else
        {
            GameObject floor = _world.CreateObject("Floor");
            floor.Transform.Position = new Vector3(100f, -0.5f, 100f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(220f, 1f, 220f);
        }
        float GroundAt(float x, float z) => terrain is null ? 0f : terrain.SampleHeight(new Vector3(x, 0f, z));
        var random = new Random(5);
        for (int i = 0; i < 500; i++)
        {
            GameObject box = _world.CreateObject($"Box{i}");
            float bx = random.NextSingle() * 200f, bz = random.NextSingle() * 200f;
            box.Transform.Position = new Vector3(bx, GroundAt(bx, bz) + 1f, bz);
            box.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle() * 2f, 2f, 1f + random.NextSingle() * 2f);
        }
        for (int i = 0; i < 200; i++)
        {
            GameObject c = _world.CreateObject($"Runner{i}");
            float cx = random.NextSingle() * 200f, cz = random.NextSingle() * 200f;
            c.Transform.Position = new Vector3(cx, GroundAt(cx, cz) + 0.05f, cz);
            var capsule = c.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var rb = c.AddComponent<Rigidbody>();
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            _runners.Add(rb);
        }
        _physics = _world.Physics;
        for (int i = 0; i < 1500; i++) Step(); // settle, and let pools reach the size this crowd needs
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        const int samples = 2000;
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"// physics step ({Ground}) over {samples} single steps: median {times[samples / 2]:F3} ms, " +
                          $"p99 {times[(int)(samples * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        _world.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        _step++;
        for (int i = 0; i < _runners.Count; i++)
        {
            // Each runner turns slowly, so they keep meeting boxes and each other.
            float a = _step * 0.02f + i * 1.7f;
            Rigidbody rb = _runners[i];
            rb.Velocity = new Vector3(MathF.Cos(a) * 5f, rb.Velocity.Y, MathF.Sin(a) * 5f);
        }
        _physics.FixedStep(0.02f);
    }
}
