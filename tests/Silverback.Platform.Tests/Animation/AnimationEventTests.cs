/*
 * Checks how clip events reach components on the animated object: when they fire, with which
 * argument, and what happens when a receiver is absent or throws. The tests build a character with
 * AnimationFixture, step its world by whole frames, then read either the Journal component, which
 * records calls with their world time, or the captured log. Expected times follow from the event
 * times in the fixture's clip text, so the two must be changed together.
 */
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Animation;

public class AnimationEventTests
{
    private const float Dt = TestWorld.Frame;

    [Fact]
    public void Events_fire_once_per_pass_at_their_clip_times_with_their_arguments()
    {
        (World world, Animator animator, _, Journal journal) = AnimationFixture.Character();
        using (world)
        {
            // Speed 1 starts the 0.25 s fade to Move and selects Walk alone in its blend; 30
            // frames (0.5 s) outlast that fade.
            animator.SetFloat("Speed", 1f);
            world.StepFrames(30);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Move"));
            journal.Events.Clear();
            float start = world.Time.Time;
            float n0 = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;

            world.StepFrames(120);

            // Walk is a 1 s loop with footsteps at 0.25 and 0.75: two seconds give four, alternating.
            Assert.Equal(4, journal.Events.Count);
            for (int i = 0; i < journal.Events.Count; i++)
            {
                // The starting phase decides which foot is due first. At phase 0.4 the inner
                // choice is 1, so index 0 expects Footstep(2) and index 1 Footstep(1).
                Assert.Equal(i % 2 == (n0 % 1f < 0.25f || n0 % 1f >= 0.75f ? 0 : 1) ? "Footstep(1)" : "Footstep(2)", journal.Events[i].What);
            }

            // Each one fires in the frame that crosses its time.
            float firstDue = start + ((n0 % 1f < 0.25f ? 0.25f : n0 % 1f < 0.75f ? 0.75f : 1.25f) - n0 % 1f);
            Assert.InRange(journal.Events[0].Time, firstDue - 1e-4f, firstDue + Dt + 1e-4f);
            Assert.Equal(0.5f, journal.Events[1].Time - journal.Events[0].Time, 1);
        }
    }

    [Fact]
    public void A_one_shot_clip_raises_string_and_float_events_once_in_order()
    {
        (World world, Animator animator, _, Journal journal) = AnimationFixture.Character();
        using (world)
        {
            world.Step(Dt);
            animator.Play("Attack");
            float start = world.Time.Time;
            // 90 frames (1.5 s) run past the last event at 0.9, where the exit transition to Idle
            // also becomes due.
            world.StepFrames(90);

            Assert.Equal(["AttackOn(RH)", "AttackOff(RH)", "Strength(2.5)"], journal.Events.Select(e => e.What));
            Assert.InRange(journal.Events[0].Time - start, 0.3f, 0.3f + 2 * Dt);
            Assert.InRange(journal.Events[1].Time - start, 0.6f, 0.6f + 2 * Dt);
        }
    }

    [Fact]
    public void An_event_without_receiver_warns_once_and_a_failing_receiver_is_logged_not_thrown()
    {
        (World world, Animator animator, _, _) = AnimationFixture.Character();
        using (world)
        using (LogCapture log = world.Log.Capture())
        {
            animator.GameObject.AddComponent<ThrowingReceiver>();
            // Binds again because the receiver was added after the animator.
            animator.RebindEvents();
            animator.SetFloat("Speed", 1f);
            world.StepFrames(150);

            Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Animation event Footstep of clip \"Walk\" failed on ThrowingReceiver"));
        }

        (World world2, Animator bare, _, _) = AnimationFixture.Character();
        using (world2)
        using (LogCapture log = world2.Log.Capture())
        {
            Journal journal = bare.GetComponent<Journal>()!;
            GameObject.DestroyImmediate(journal);
            bare.SetFloat("Speed", 1f);
            // Several footsteps come due in 2.5 s, yet only one warning may appear.
            world2.StepFrames(150);
            Assert.Equal(1, log.Count("Animation event Footstep of clip \"Walk\" has no receiver on \"Hero\"."));
        }
    }

    private sealed class ThrowingReceiver : Component
    {
        public void Footstep() => throw new InvalidOperationException("boom");
    }
}
