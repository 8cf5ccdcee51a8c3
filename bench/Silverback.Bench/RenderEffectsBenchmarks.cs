/*
 * Times particle simulation and ribbon building on data prepared once. Setup fills a world with
 * emitters, steps it until they are populated and lays out a winding path. SimulateParticles then
 * advances the emitters through the registry alone, without stepping the world, so the particle
 * state carries over between calls. BuildRibbon reads the same path each time and writes into
 * arrays allocated with the class.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Rendering;

namespace Silverback.Bench;

/// <summary>
/// Per-frame effect work: simulating 20 emitters with about 1,000 live particles in all, and turning a
/// 256-point guidance path into a ribbon.
/// </summary>
[MemoryDiagnoser]
public class RenderEffectsBenchmarks
{
    private World _world = null!;
    private RenderRegistry _registry = null!;
    private readonly Vector3[] _points = new Vector3[256];
    private readonly Vector3[] _left = new Vector3[256];
    private readonly Vector3[] _right = new Vector3[256];
    private readonly float[] _u = new float[256];
    private readonly float[] _t = new float[256];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")), InMemoryPreferences = true });
        for (int i = 0; i < 20; i++)
        {
            ParticleSystem ps = _world.CreateObject("Smoke").AddComponent<ParticleSystem>();
            ps.EmissionRate = 25f;
            ps.StartLifetimeMin = 1.5f;
            ps.StartLifetimeMax = 2.5f;
            ps.GravityModifier = 0.1f;
        }

        _registry = _world.GetSystem<RenderRegistry>();
        // 180 steps of 1/60 s make 3 s, longer than the 2.5 s maximum lifetime, so births and
        // deaths have evened out: 20 emitters x 25 per second x about 2 s gives roughly 1,000
        // particles.
        for (int i = 0; i < 180; i++)
        {
            _world.Step(1f / 60f);
        }

        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = new Vector3(MathF.Sin(i * 0.1f) * 20f, 0.2f, i * 0.5f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int SimulateParticles()
    {
        _registry.AfterAnimation(1f / 60f);
        // The returned sum gives BenchmarkDotNet a result to consume.
        int n = 0;
        for (int i = 0; i < _registry.ParticleSystems.Count; i++)
        {
            n += _registry.ParticleSystems[i].ParticleCount;
        }

        return n;
    }

    [Benchmark]
    public float BuildRibbon() =>
        LineRibbon.Build(_points, 0.5f, 0.5f, LineAlignment.TransformZ, Vector3.UnitY, LineTextureMode.Tile, _left, _right, _u, _t);
}
