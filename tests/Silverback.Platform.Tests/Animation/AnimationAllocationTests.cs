/*
 * Checks that animating a character performs no managed allocation once it has warmed up. The test
 * builds a character with IK components and a flat-ground probe, runs unmeasured frames, then
 * measures a longer run of the same frames. Both loops go through Frame, so the measured work has
 * already been exercised. StepCounter gathers footsteps across both loops, which shows that events
 * were really firing.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void Steady_state_animation_with_blends_events_behaviours_and_ik_allocates_nothing()
    {
        (World world, Animator animator, CharacterBody body, Journal journal) = AnimationFixture.Character();
        using (world)
        {
            // The journal records into growing lists; count events with a receiver that does not allocate.
            GameObject.DestroyImmediate(journal);
            StepCounter steps = body.GameObject.AddComponent<StepCounter>();
            GameObject target = world.CreateObject("Target");
            target.Transform.Position = new Vector3(0.3f, 1.3f, 0.4f);
            FullBodyBipedIK ik = body.GameObject.AddComponent<FullBodyBipedIK>();
            ik.RightHandEffector.Target = target.Transform;
            ik.RightHandEffector.PositionWeight = 1f;
            body.GameObject.AddComponent<LookAtIK>().Target = target.Transform;
            body.GameObject.AddComponent<GrounderIK>();
            AnimationSystem system = world.GetSystem<AnimationSystem>();
            system.GroundProbe = new FlatGround();
            animator.SetFloat("Speed", 0.7f);
            animator.SetBool("Jumping", true);
            // Warm-up: one-time costs of the first frames must fall here, outside the measured
            // delegate, or the zero assertion would fail.
            for (int i = 0; i < 120; i++)
            {
                Frame(system, animator);
            }

            long allocated = AllocationMeter.Quietest(() =>
            {
                for (int i = 0; i < 240; i++)
                {
                    Frame(system, animator);
                }
            });
            Assert.Equal(0, allocated);
            // Guards against an empty pass: zero allocation would prove little if no events were
            // dispatched. The count includes warm-up steps.
            Assert.True(steps.Count > 4, "the walk's footstep events reached their receiver");
        }
    }

    private static void Frame(AnimationSystem system, Animator animator)
    {
        // The calls game code makes every frame, an unknown name among them, then the two animation phases.
        animator.SetFloat("Speed", 0.7f, 0.1f, TestWorld.Frame);
        animator.SetBool("Jumping", true);
        _ = animator.GetCurrentAnimatorStateInfo(0).IsName("Move");
        system.Animate(TestWorld.Frame);
        system.AfterAnimation(TestWorld.Frame);
    }

    private sealed class StepCounter : Component
    {
        public int Count;

        /// <summary>
        /// Only a positive argument counts, so an event delivered with foot 0 leaves Count
        /// unchanged.
        /// </summary>
        public void Footstep(int foot) => Count += foot > 0 ? 1 : 0;
    }

    private sealed class FlatGround : IGroundProbe
    {
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out GroundHit hit)
        {
            // The plane is y = 0 and the ray is taken as straight down, ignoring direction and
            // layerMask. From height 0.5 with maxDistance 1, the hit lies 0.5 below and the result
            // is true; hit is filled in even when the result is false.
            hit = new GroundHit(new Vector3(origin.X, 0f, origin.Z), Vector3.UnitY, origin.Y);
            return origin.Y <= maxDistance;
        }
    }
}
