using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Physics;
using Silverback.Platform.Wiring;

namespace Silverback.Bench;

/// <summary>
/// The orbit camera's obstacle sweep against real physics: a gorilla-sized capsule body with a cliff behind it and
/// 40 rocks around. One sweep with the followed body passed through (every ray collects all its hits to skip the
/// body's) against the plain sweep that stops at the first hit, from the aim point inside the body.
/// </summary>
[MemoryDiagnoser]
public class CameraProbeBenchmarks
{
    private World _world = null!;
    private PhysicsCameraProbe _probe = null!;
    private Transform _body = null!;
    private readonly Vector3 _aim = new(0f, 1.1f, 0f);
    private readonly Vector3 _back = Vector3.Normalize(new Vector3(0f, 0.2f, -1f));

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3, InMemoryPreferences = true, DataDirectory = Path.GetTempPath() });
        var floor = _world.CreateObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(80f, 1f, 80f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var cliff = _world.CreateObject("Cliff").AddComponent<BoxCollider>();
        cliff.Size = new Vector3(30f, 12f, 4f);
        cliff.Transform.Position = new Vector3(0f, 6f, -3.5f);
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var rock = _world.CreateObject("Rock " + i).AddComponent<SphereCollider>();
            rock.Radius = 0.5f + random.NextSingle();
            rock.Transform.Position = new Vector3(random.NextSingle() * 60f - 30f, 0.5f, random.NextSingle() * 60f - 30f);
        }

        GameObject gorilla = _world.CreateObject("Gorilla");
        gorilla.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = gorilla.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.4f;
        _body = gorilla.Transform;
        _probe = new PhysicsCameraProbe(_world);
        _world.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public float Sweep_hitting_everything()
    {
        _probe.SphereCast(_aim, 0.25f, _back, 4.6f, LayerMask.Everything, out float d);
        return d;
    }

    [Benchmark]
    public float Sweep_through_the_followed_body()
    {
        _probe.SphereCast(_aim, 0.25f, _back, 4.6f, LayerMask.Everything, _body, out float d);
        return d;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
