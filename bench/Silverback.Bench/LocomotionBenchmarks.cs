/*
 * Builds a world with a seeded noise terrain and a grid of characters, then drives each character
 * with its own move request. Setup calls Build and runs 120 whole frames, so measuring starts with
 * the characters already under way. Build fills _characters and _requests together, and both
 * benchmarks pair them by index. The frame benchmark rewrites _requests as it goes, whereas the
 * move benchmark only reads them and never steps the world. Build has to run before either
 * benchmark or Cleanup, because it creates the world they use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;
using Silverback.Platform.Terrains;

namespace Silverback.Bench;

/// <summary>
/// Locomotion over a noise terrain: 30 gorillas (eight-probe ring, forward probe, rigid body, capsule, the shipped
/// animator) walking and running in circles. One benchmark measures the 30 <c>Move</c> calls alone (9 rays each plus
/// the animator parameters), the other a whole frame with physics, animation and the velocity step.
/// </summary>
[MemoryDiagnoser]
public class LocomotionBenchmarks
{
    /// <summary>
    /// The terrain's layer and also the one named in each character's GroundMask. The characters
    /// themselves sit on layer 9, so the ground mask does not name them.
    /// </summary>
    private const int GroundLayer = 8;
    private readonly int _count;
    private World _world = null!;
    private readonly CharacterController[] _characters;
    private readonly Vector3[] _requests;

    public LocomotionBenchmarks() : this(30)
    {
    }

    /// <summary>A level with <paramref name="count"/> gorillas (the warm-up probe uses more than the benchmarks).</summary>
    internal LocomotionBenchmarks(int count)
    {
        _count = count;
        _characters = new CharacterController[count];
        _requests = new Vector3[count];
    }

    [GlobalSetup]
    public void Setup()
    {
        Build();
        // Two simulated seconds at 60 frames each; every request has turned 1.2 radians by the
        // end.
        for (int f = 0; f < 120; f++) Frame_of_30_walking_gorillas();
    }

    /// <summary>Creates the level without stepping it.</summary>
    internal void Build()
    {
        StateBehaviourTypes.Register(typeof(m_AnimatorSetBool));
        StateBehaviourTypes.Register(typeof(m_AnimatorExitBool));
        AnimationLibrary library = AnimationLibrary.LoadDirectory(FindCharacters());
        _world = new World(new WorldOptions
        {
            InMemoryPreferences = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
        });
        _world.GetSystem<AnimationSystem>().Library = library;

        GameObject ground = _world.CreateObject("Terrain");
        ground.Layer = GroundLayer;
        // Half the 64-unit size in x and z, so the terrain is centred on the origin like the grid
        // of characters below.
        ground.Transform.Position = new Vector3(-32f, 0f, -32f);
        ground.AddComponent<Terrain>().Configure(new Vector3(64f, 3f, 64f), 65, seed: 5, noiseFeatureSize: 24f);
        ground.AddComponent<TerrainCollider>();
        Terrain terrain = ground.GetComponent<Terrain>()!;

        var offsets = new Vector3[8];
        for (int i = 0; i < offsets.Length; i++)
        {
            // Steps of 45 degrees on a circle of radius 0.3: probe 0 is at (0, 0, 0.3), probe 2 at
            // (0.3, 0, 0).
            float a = i * MathF.Tau / offsets.Length;
            offsets[i] = new Vector3(MathF.Sin(a) * 0.3f, 0f, MathF.Cos(a) * 0.3f);
        }
        var grounder = new Grounder { GroundCheckOffset = offsets };

        for (int i = 0; i < _count; i++)
        {
            GameObject go = _world.CreateObject($"Gorilla {i}");
            go.Layer = 9;
            // At least six columns, so the spacing never exceeds 6 units. For 30 characters this
            // gives 6 columns and 5 rows: x runs from -15 to 15 and z from -12 to 12, well inside
            // the terrain.
            int columns = Math.Max(6, (int)MathF.Ceiling(MathF.Sqrt(_count)));
            float spacing = 36f / columns;
            var p = new Vector3((i % columns - (columns - 1) * 0.5f) * spacing, 0f, (i / columns - (_count / columns - 1) * 0.5f) * spacing);
            go.Transform.Position = terrain.SurfacePoint(p);
            GameObject model = _world.CreateObject("Model");
            model.Transform.SetParent(go.Transform, false);
            model.AddComponent<CharacterBody>().Rig = library.FindRig("gorilla");
            // Two animators exist per character: this one becomes m_Character, while the one on
            // the root object receives the controller.
            Animator modelAnimator = model.AddComponent<Animator>();
            go.AddComponent<Animator>().Controller = library.FindController("gorilla");
            go.AddComponent<Rigidbody>();
            CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.4f;
            capsule.Center = new Vector3(0f, 0.95f, 0f);
            CharacterController c = go.AddComponent<CharacterController>();
            c.m_Character = modelAnimator;
            c.GrounderSettings = grounder;
            c.GroundMask = LayerMask.Of(GroundLayer);
            c.ForwardMask = LayerMask.Of(0);
            c.ForwarCastHeight = 0.5f;
            c.ForwarCastDistance = 0.8f;
            _characters[i] = c;
            // Headings are 0.7 radians apart. Even indices get a request of length 0.5 and odd
            // ones of length 1, which makes the mix of walking and running.
            float heading = i * 0.7f;
            _requests[i] = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * (i % 2 == 0 ? 0.5f : 1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Move_of_30_gorillas()
    {
        for (int i = 0; i < _count; i++) _characters[i].Move(_requests[i], false);
    }

    [Benchmark]
    public void Frame_of_30_walking_gorillas()
    {
        for (int i = 0; i < _count; i++)
        {
            // Swing each request round slowly so the gorillas keep turning as well as walking.
            Vector3 r = _requests[i];
            // Rotation keeps the length, so slow characters stay slow and fast ones fast. At 0.01
            // radians a frame, a full circle takes about 628 frames.
            _requests[i] = Vector3.Transform(r, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f));
            _characters[i].Move(_requests[i], false);
        }
        _world.Step(1f / 60f);
    }

    private static string FindCharacters()
    {
        // Climbs from the folder of the running binaries, since the benchmark may run from a
        // deeply nested output folder. Parent is null at the root, which ends the search and leads
        // to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "characters");
            if (Directory.Exists(candidate)) return candidate;
        }

        throw new DirectoryNotFoundException("content/characters");
    }
}
