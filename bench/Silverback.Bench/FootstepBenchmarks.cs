/*
 * Drives 30 walkers by formula and measures the world step that reacts to their feet. Setup
 * creates the terrain first, then for each walker a kinematic body with a StepsManager, three
 * emitters and two trigger spheres. The benchmark method places bodies and feet from the running
 * time and then steps the world, so the contacts arise from the motion itself. Setup calls that
 * same method to warm up, and _time continues from there into the measured frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.Terrains;

namespace Silverback.Bench;

/// <summary>
/// Footsteps of 30 characters walking circles over a noise terrain: each has two foot trigger volumes that rise
/// and fall in a walking rhythm (a foot fall every 0.6 s, feet in opposite phase, characters staggered), so the
/// physics reports real contacts and every accepted step probes the ground, emits a print and a dust burst and
/// plays a sound. One frame is measured: physics with the 60 foot volumes, the managers, particles and audio.
/// </summary>
[MemoryDiagnoser]
public class FootstepBenchmarks
{
    private const int Count = 30;
    private const int GroundLayer = 8;
    /// <summary>
    /// Seconds between foot falls of one walker; a single foot needs two strides, 1.2 s, for its
    /// full cycle.
    /// </summary>
    private const float Stride = 0.6f;
    private World _world = null!;
    private Terrain _terrain = null!;
    private readonly Transform[] _bodies = new Transform[Count];
    /// <summary>
    /// Two entries per walker, left at i * 2 and right at i * 2 + 1; Setup and the frame method
    /// must agree on this.
    /// </summary>
    private readonly Transform[] _feet = new Transform[Count * 2];
    private StepsManager _first = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions
        {
            InMemoryPreferences = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
        });
        GameObject ground = _world.CreateObject("Terrain");
        ground.Layer = GroundLayer;
        // Half the terrain's size of 64, which centres it on the origin, where the grid of walkers
        // is centred too.
        ground.Transform.Position = new Vector3(-32f, 0f, -32f);
        _terrain = ground.AddComponent<Terrain>();
        _terrain.Configure(new Vector3(64f, 3f, 64f), 65, seed: 5, noiseFeatureSize: 24f);
        ground.AddComponent<TerrainCollider>();
        SoundLibrary.TryGet("Step", out AudioClip step);
        var printMaterial = new Material(new Color(0.16f, 0.12f, 0.08f, 0.7f), Material.UnlitShader) { Transparent = true };

        for (int i = 0; i < Count; i++)
        {
            GameObject body = _world.CreateObject($"Walker {i}");
            // Kinematic, because the frame method sets the pose itself and physics must not move
            // the body.
            body.AddComponent<Rigidbody>().IsKinematic = true;
            StepsManager manager = body.AddComponent<StepsManager>();
            manager.GroundLayer = LayerMask.Of(GroundLayer);
            manager.clips = [step];
            // Prints live 10 s, about 17 foot falls at one per 0.6 s, well longer than dust and
            // splashes.
            manager.Tracks = Emitter(body, "Prints", 10f, printMaterial);
            manager.Dust = Emitter(body, "Dust", 0.8f, printMaterial);
            manager.WaterSplash = Emitter(body, "Splash", 0.6f, printMaterial);
            _bodies[i] = body.Transform;
            for (int f = 0; f < 2; f++)
            {
                GameObject foot = _world.CreateObject(f == 0 ? "Left" : "Right");
                foot.Transform.SetParent(body.Transform, false);
                foot.Transform.LocalPosition = new Vector3(f == 0 ? -0.15f : 0.15f, 0f, 0f);
                SphereCollider sphere = foot.AddComponent<SphereCollider>();
                sphere.Radius = 0.08f;
                sphere.IsTrigger = true;
                foot.AddComponent<StepTrigger>();
                _feet[i * 2 + f] = foot.Transform;
            }
            if (i == 0) _first = manager;
        }

        // 600 frames are 10 s, the lifetime of a print, so measuring starts once old prints begin
        // to expire as new ones arrive.
        for (int f = 0; f < 600; f++) Frame_of_30_characters_walking();
        Console.WriteLine($"// first walker: {_first.Tracks!.ParticleCount} prints alive after 10 s");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame_of_30_characters_walking()
    {
        const float dt = 1f / 60f;
        _time += dt;
        for (int i = 0; i < Count; i++)
        {
            // The angle grows by 0.2 radians a second, which on a radius of 3 is a walking speed
            // of 0.6 units a second; adding i spreads the walkers round their circles.
            float heading = _time * 0.2f + i;
            // Six columns and five rows, 8 apart, so circles of radius 3 never meet and stay on
            // the terrain. Walker 8 circles x = -4, z = -8.
            var centre = new Vector3((i % 6 - 2.5f) * 8f, 0f, (i / 6 - 2f) * 8f);
            Vector3 at = centre + new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 3f;
            Transform body = _bodies[i];
            // 57.3 turns radians into degrees, and the extra 90 turns the body from the outward
            // radius to the tangent it moves along.
            body.SetPositionAndRotation(_terrain.SurfacePoint(at), MathX.Euler(0f, heading * 57.3f + 90f, 0f));
            for (int f = 0; f < 2; f++)
            {
                // Half a sine wave passes per stride, and f * pi puts the two feet in opposite
                // phase.
                float phase = (_time + i * 0.07f) / Stride * MathF.PI + f * MathF.PI;
                // Lift runs from 0.05 to 0.17 against a sphere radius of 0.08: a planted foot dips
                // 0.03 into the ground and a raised one clears it by up to 0.09, so each fall
                // makes a new contact.
                float lift = 0.05f + 0.12f * MathF.Max(0f, MathF.Sin(phase));
                Transform foot = _feet[i * 2 + f];
                // Read after the body has moved, since the foot is its child; x and z are kept and
                // only the height is replaced.
                Vector3 p = foot.Position;
                foot.Position = new Vector3(p.X, _terrain.SurfacePoint(p).Y + lift, p.Z);
            }
        }
        _world.Step(dt);
    }

    private static ParticleSystem Emitter(GameObject body, string name, float lifetime, Material material)
    {
        GameObject go = body.World.CreateObject(name);
        go.Transform.SetParent(body.Transform, false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        // With no automatic play and a rate of zero, the emitter releases nothing by itself,
        // leaving particles to the steps.
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = lifetime;
        ps.MaxParticles = 256;
        ps.Material = material;
        return ps;
    }
}
