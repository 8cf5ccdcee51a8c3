/*
 * Measures one world step with 60 animated characters laid out in a grid. Setup loads an
 * AnimationLibrary from the content folder, hands it to the AnimationSystem together with a
 * computed ground in place of colliders, and then builds and warms up the scene. The same world
 * lives through all iterations, so each measured step carries on from the state the previous one
 * left, until Cleanup disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback.Bench;

/// <summary>One frame of 60 animated characters from the shipped content: gorillas on the 2D locomotion
/// blend with hand effectors, look-at and foot grounding, and soldiers and bears walking and attacking.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Both behaviour types are registered before LoadDirectory, so they are already known
        // while the controllers are read.
        StateBehaviourTypes.Register(typeof(m_AnimatorSetBool));
        StateBehaviourTypes.Register(typeof(m_AnimatorExitBool));
        AnimationLibrary library = AnimationLibrary.LoadDirectory(FindCharacters());
        _world = new World(new WorldOptions
        {
            InMemoryPreferences = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-bench", Guid.NewGuid().ToString("N")),
        });
        AnimationSystem system = _world.GetSystem<AnimationSystem>();
        system.Library = library;
        system.GroundProbe = new RollingGround();
        GameObject target = _world.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 1.2f, 3f);

        for (int i = 0; i < 60; i++)
        {
            string kind = (i % 3) switch { 0 => "gorilla", 1 => "soldier", _ => "bear" };
            GameObject go = _world.CreateObject($"{kind}{i}");
            // Rows of ten, 2 units apart; the integer division picks the row, so i = 37 stands at
            // x = 14, z = 6.
            go.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            go.AddComponent<CharacterBody>().Rig = library.FindRig(kind);
            Animator animator = go.AddComponent<Animator>();
            animator.Controller = library.FindController(kind);
            GrounderIK grounder = go.AddComponent<GrounderIK>();
            grounder.Weight = 1f;
            LookAtIK look = go.AddComponent<LookAtIK>();
            look.Target = target.Transform;
            if (kind == "gorilla")
            {
                FullBodyBipedIK ik = go.AddComponent<FullBodyBipedIK>();
                ik.RightHandEffector.Target = target.Transform;
                ik.RightHandEffector.PositionWeight = 0.5f;
                animator.SetFloat("Walk", 1f);
                animator.SetFloat("Run", 50f);
                animator.SetFloat("AngleDeltaRad", 0.8f);
            }
            else
            {
                // Kind follows i modulo 3 and this flag follows parity, so soldiers and bears each
                // split evenly: soldier1 gets Run, soldier4 gets Walk.
                animator.SetBool(i % 2 == 0 ? "Walk" : "Run", true);
            }
        }

        // Two simulated seconds move the animators on from their starting state before anything is
        // timed.
        for (int f = 0; f < 120; f++)
        {
            _world.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame_of_60_characters() => _world.Step(1f / 60f);

    /// <summary>
    /// Climbs from the program's own folder towards the root and returns the first
    /// content/characters found, so it works from a nested build folder; throws if no ancestor has
    /// one.
    /// </summary>
    private static string FindCharacters()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "characters");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("content/characters");
    }

    /// <summary>Gently rolling ground for the foot rays.</summary>
    private sealed class RollingGround : IGroundProbe
    {
        /// <summary>
        /// Treats the ray as pointing straight down: direction and layerMask are not read, and the
        /// hit lies directly under the origin with an upright normal. The height stays within 0.1
        /// of zero. The hit is filled in even when the result is false, which means the origin is
        /// below the ground or the ground is too far: from (0, 0.5, 0) the distance is 0.5, a miss
        /// for a maxDistance of 0.4.
        /// </summary>
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out GroundHit hit)
        {
            float h = 0.1f * MathF.Sin(origin.X * 1.7f) * MathF.Cos(origin.Z * 1.3f);
            float d = origin.Y - h;
            hit = new GroundHit(new Vector3(origin.X, h, origin.Z), Vector3.UnitY, d);
            return d >= 0f && d <= maxDistance;
        }
    }
}
