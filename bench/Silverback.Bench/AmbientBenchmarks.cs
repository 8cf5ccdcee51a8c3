using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;

namespace Silverback.Bench;

/// <summary>
/// The scenery's per-frame work and the output mix: one frame of a stormy environment's ambient components (wind,
/// 60 swaying crowns, 6 waving pools, drifting fog, rain following the camera), and one 10 ms stereo buffer of the
/// mixed output through the limiter while it is holding a loud burst down.
/// </summary>
[MemoryDiagnoser]
public class AmbientBenchmarks
{
    private World _world = null!;
    private MixLimiter _limiter = null!;
    private float[] _buffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions
        {
            InMemoryPreferences = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
        });
        _world.CreateObject("Main Camera").AddComponent<Camera>();
        Wind wind = _world.CreateObject("Wind").AddComponent<Wind>();
        _world.CreateObject("Sky").AddComponent<RenderEnvironment>().GameObject.AddComponent<FogDrift>();
        for (int i = 0; i < 60; i++)
        {
            WindSway sway = _world.CreateObject("Crown " + i).AddComponent<WindSway>();
            sway.Wind = wind;
            sway.Phase = i;
        }

        for (int i = 0; i < 6; i++)
        {
            GameObject pool = _world.CreateObject("Pool " + i);
            pool.AddComponent<MeshRenderer>().Material = new Material(Color.White, Material.WaterShader);
            pool.AddComponent<WaterWaves>().Wind = wind;
        }

        GameObject rain = _world.CreateObject("Rain");
        rain.AddComponent<ParticleSystem>().MaxParticles = 1400;
        rain.AddComponent<Weather>().Wind = wind;
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);

        _limiter = new MixLimiter(48000);
        _buffer = new float[480 * 2];
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void StormyFrame() => _world.Step(1f / 60f);

    [Benchmark]
    public void LimitLoudBuffer()
    {
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = 1.8f * MathF.Sin(i * 0.05f);
        _limiter.Process(_buffer, 2);
    }
}
