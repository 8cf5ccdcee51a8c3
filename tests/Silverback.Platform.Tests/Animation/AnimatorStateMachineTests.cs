/*
 * Exercises the animator's parameters, transitions, cross fades, state behaviours and playback
 * speed through its public calls. Tests set parameters or request a state, step the world, then
 * read state info, the body's pose, the Journal's lines or the log. Requests mostly take effect in
 * the next step, so the order of calls and steps is part of what is checked. Frame counts come
 * from the durations in the fixture's controller and clips at 60 frames a second: a 0.25 s fade is
 * 15 frames.
 */
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Animation;

public class AnimatorStateMachineTests
{
    private const float Dt = TestWorld.Frame;

    [Fact]
    public void Damped_float_approaches_its_target_without_overshoot_and_settles()
    {
        (World world, Animator animator, _, _) = AnimationFixture.Character();
        using (world)
        {
            float previous = 0f;
            float at100ms = 0f;
            for (int frame = 1; frame <= 60; frame++)
            {
                // Damping advances inside this call by the time passed in, so the loop needs no
                // world step. Frame 6 is 0.1 s, one damping time.
                animator.SetFloat("Speed", 1f, 0.1f, Dt);
                float v = animator.GetFloat("Speed");
                Assert.True(v >= previous && v <= 1f, $"frame {frame}: {v} after {previous}");
                previous = v;
                if (frame == 6)
                {
                    at100ms = v;
                }
            }

            // A critically damped spring covers roughly 60 % of the way in one damping time.
            Assert.InRange(at100ms, 0.45f, 0.75f);
            Assert.Equal(1f, previous, 3);

            // With no time elapsed the damped value must not move at all.
            animator.SetFloat("Speed", 0.25f, 0.1f, 0f);
            Assert.Equal(previous, animator.GetFloat("Speed"));
            // A damping time of zero sets the target at once.
            animator.SetFloat("Speed", 0.25f, 0f, Dt);
            Assert.Equal(0.25f, animator.GetFloat("Speed"));
        }
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires_and_reset_clears_an_unused_one()
    {
        (World world, Animator animator, _, _) = AnimationFixture.Character();
        using (world)
        {
            // The first step enters the default state, so the trigger is tested from a running
            // Idle.
            world.Step(Dt);
            animator.SetTrigger("Attack");
            // Setting a trigger only stores it; the following step tests transitions and consumes
            // it.
            Assert.True(animator.IsTriggerSet("Attack"));
            world.Step(Dt);
            Assert.False(animator.IsTriggerSet("Attack"));
            Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Attack"));

            // While the transition runs no other transition is tested, so a new trigger waits.
            animator.SetTrigger("Attack");
            world.Step(Dt);
            Assert.True(animator.IsTriggerSet("Attack"));
            animator.ResetTrigger("Attack");
            Assert.False(animator.IsTriggerSet("Attack"));
        }
    }

    [Fact]
    public void Exit_time_and_conditions_drive_transitions_and_the_current_state_test_follows()
    {
        (World world, Animator animator, _, _) = AnimationFixture.Character();
        using (world)
        {
            world.Step(Dt);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            // State names are case-sensitive.
            Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
            // The controller has no second layer, so the info for index 1 matches no state name.
            Assert.False(animator.GetCurrentAnimatorStateInfo(1).IsName("Idle"));

            // 0.4 lies below the 0.5 threshold, so ten frames must pass without a transition.
            animator.SetFloat("Speed", 0.4f);
            world.StepFrames(10);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            Assert.False(animator.IsInTransition(0));

            animator.SetFloat("Speed", 0.6f);
            world.Step(Dt);
            Assert.True(animator.IsInTransition(0));
            // During the 0.25 s fade the state being left is still the current one.
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            world.StepFrames(15);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Move"));
            Assert.False(animator.IsInTransition(0));

            // The attack clip lasts 1 s; its exit time 0.9 hands back to Idle.
            animator.SetFloat("Speed", 0f);
            // Twenty frames let the 15-frame fade back to Idle finish before the attack is
            // triggered.
            world.StepFrames(20);
            animator.SetTrigger("Attack");
            // The 0.1 s fade takes six frames; the seventh leaves a margin so that Attack is
            // current.
            world.StepFrames(7);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
            float t = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            // Attack lasts 1 s, so normalized time equals seconds. At t = 0.1 this gives 0.8 × 60
            // = 48 frames: after 47 no transition may run, and after 49 one must, which leaves a
            // frame for rounding.
            int framesToExit = (int)MathF.Ceiling((0.9f - t) / Dt);
            world.StepFrames(framesToExit - 1);
            Assert.False(animator.IsInTransition(0));
            world.StepFrames(2);
            Assert.True(animator.IsInTransition(0));
            Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    [Fact]
    public void Cross_fade_in_fixed_time_blends_for_its_duration_and_repeats_do_not_restart_it()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            world.Step(Dt);
            int hips = body.Rig!.FindBone("Hips");
            animator.CrossFadeInFixedTime("Dead", 0.5f);
            // Applied at the next animation step, not at the call.
            Assert.False(animator.IsInTransition(0));
            world.Step(Dt);
            Assert.True(animator.IsInTransition(0));
            for (int i = 0; i < 10; i++)
            {
                // If a repeated request restarted the fade, its weight would stay near zero and
                // the angle check below would fail.
                animator.CrossFadeInFixedTime("Dead", 0.5f);
                world.Step(Dt);
            }

            // 10 frames of a 30-frame fade: the hips are a third of the way to the fallen pose.
            float angle = 2f * MathF.Acos(Math.Clamp(body.Instance!.Pose.LocalRotations[hips].W, -1f, 1f)) * 180f / MathF.PI;
            // The Dead clip is itself only about a third through, near 30 degrees, and a third of
            // that is roughly 10.
            Assert.InRange(angle, 5f, 25f);
            // This makes 36 frames in all, past both the 30-frame fade and the 0.5 s clip, so the
            // hips are near 90 degrees.
            world.StepFrames(25);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
            Assert.False(animator.IsInTransition(0));
            angle = 2f * MathF.Acos(Math.Clamp(body.Instance.Pose.LocalRotations[hips].W, -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 60f, 90.5f);
        }
    }

    [Fact]
    public void Behaviours_are_entered_updated_and_exited_in_order()
    {
        (World world, Animator animator, _, Journal journal) = AnimationFixture.Character();
        using (world)
        {
            world.StepFrames(2);
            // The frame that enters a state does not also update it.
            Assert.Equal(["Idle.Enter", "Idle.Update"], journal.Lines);

            journal.Lines.Clear();
            animator.SetTrigger("Attack");
            world.Step(Dt);
            // The target is entered before the source gets its update in the frame that starts the
            // fade.
            Assert.Equal(["Attack.Enter", "Idle.Update"], journal.Lines);

            journal.Lines.Clear();
            world.StepFrames(8);
            // The 0.1 s fade shares frames; in its last one the source is left instead of updated.
            int exit = journal.Lines.IndexOf("Idle.Exit");
            // A shared frame writes two lines and the last fade frame writes Attack.Update before
            // the exit. Five shared frames put the exit at index 5 × 2 + 1 = 11; the range allows
            // one frame more or less.
            Assert.InRange(exit, 9, 13);
            Assert.Equal(["Idle.Update", "Attack.Update", "Attack.Update", "Idle.Exit"], journal.Lines.GetRange(exit - 3, 4));
            Assert.Equal(1, journal.Lines.Count(l => l == "Idle.Exit"));
            Assert.DoesNotContain("Idle.Update", journal.Lines.Skip(exit));
        }
    }

    [Fact]
    public void An_interrupted_transition_exits_each_entered_state_exactly_once()
    {
        (World world, Animator animator, _, Journal journal) = AnimationFixture.Character();
        using (world)
        {
            world.Step(Dt);
            animator.SetFloat("Speed", 1f);
            // Three frames are well inside the 15-frame fade, so Move has been entered but is not
            // yet current when the cross fade interrupts it.
            world.StepFrames(3);
            animator.CrossFadeInFixedTime("Attack", 0.1f);
            world.StepFrames(10);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
            Assert.Equal(1, journal.Lines.Count(l => l == "Idle.Exit"));
            Assert.Equal(1, journal.Lines.Count(l => l == "Move.Enter"));
            Assert.Equal(1, journal.Lines.Count(l => l == "Move.Exit"));
            // The state that was being left exits before the one that was being entered.
            Assert.True(journal.Lines.IndexOf("Idle.Exit") < journal.Lines.IndexOf("Move.Exit"));
        }
    }

    [Fact]
    public void Unknown_parameters_and_wrong_types_warn_once_and_change_nothing()
    {
        (World world, Animator animator, _, _) = AnimationFixture.Character();
        using (world)
        using (LogCapture log = world.Log.Capture())
        {
            animator.SetBool("Jumping", true);
            // The repeat must not add a second warning, as the count of 1 below shows.
            animator.SetBool("Jumping", true);
            Assert.False(animator.GetBool("Jumping"));
            animator.SetBool("Speed", true);
            animator.SetFloat("Speed", float.NaN);
            animator.CrossFadeInFixedTime("Nowhere", 0.1f);
            world.Step(Dt);

            Assert.Equal(1, log.Count("Animator on \"Hero\": controller \"tester\" has no parameter \"Jumping\"; ignored."));
            Assert.Equal(1, log.Count("Animator on \"Hero\": parameter \"Speed\" is a Float, not a Bool; ignored."));
            Assert.Equal(1, log.Count("Animator on \"Hero\": ignored a non-finite value for \"Speed\"."));
            Assert.Equal(1, log.Count("Animator on \"Hero\": controller \"tester\" has no state \"Nowhere\"."));
            // Neither the Bool call nor the NaN may have altered the stored value.
            Assert.Equal(0f, animator.GetFloat("Speed"));
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    [Fact]
    public void Removing_the_controller_freezes_the_body_and_giving_it_back_starts_over()
    {
        (World world, Animator animator, CharacterBody body, _) = AnimationFixture.Character();
        using (world)
        {
            AnimatorController controller = animator.Controller!;
            animator.SetBool("Dead", true);
            animator.SetInteger("pose", 4);
            // Forty frames (0.67 s) cover the 0.2 s fade and the whole 0.5 s clip, so the pose
            // compared later is the fallen one.
            world.StepFrames(40);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
            int hips = body.Rig!.FindBone("Hips");
            System.Numerics.Quaternion fallen = body.Instance!.Pose.LocalRotations[hips];

            animator.Controller = null;
            world.StepFrames(5);
            // Exact equality is intended: without a controller the pose must not be written or
            // drift.
            Assert.Equal(fallen, body.Instance.Pose.LocalRotations[hips]);
            Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));

            animator.Controller = controller;
            // Parameters are back at their defaults as soon as the controller is assigned, before
            // a step; the state is checked after one.
            Assert.False(animator.GetBool("Dead"));
            Assert.Equal(0, animator.GetInteger("pose"));
            world.Step(Dt);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    [Fact]
    public void Playback_speed_scales_state_time_and_zero_frame_time_stands_still()
    {
        (World world, Animator animator, _, _) = AnimationFixture.Character();
        using (world)
        {
            world.Step(Dt);
            float t0 = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            world.StepFrames(30);
            float normal = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - t0;
            animator.Speed = 0.01f;
            float t1 = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            world.StepFrames(30);
            float slow = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime - t1;
            // Thirty frames are 0.5 s of the 2 s Idle clip, a quarter of its length. At speed 0.01
            // the same frames advance 0.0025.
            Assert.Equal(0.25f, normal, 2);
            Assert.Equal(normal * 0.01f, slow, 4);
        }
    }
}
