/*
 * Checks how a brain picks one virtual camera and turns it into the view: by priority, by
 * activation order on a tie, through blends, under an override and in each update method. A test
 * builds a CameraFixture, adds fixed cameras, steps the world and then reads the brain's output,
 * so a change shows only after the next update. The frame that notices a new camera starts the
 * blend at progress 0, so half of a one second blend takes that frame plus 30 more of 1/60 s. The
 * fixture cuts unless a blend is passed.
 */
using System.Numerics;
using Silverback.Platform.Cameras;

namespace Silverback.Platform.Tests.Cameras;

public class BrainTests
{
    /// <summary>
    /// The two points are 10 apart on X, so in a blend from A to B the output X divided by 10 is
    /// the share of the way done.
    /// </summary>
    private static readonly Vector3 A = new(0f, 0f, 0f), B = new(10f, 0f, 0f);

    [Fact]
    public void Shows_the_highest_priority_active_camera_and_writes_its_transform()
    {
        using var f = new CameraFixture();
        VirtualCamera play = f.Fixed("play", A, priority: 10);
        // At 11 against 10 focus wins; the close-up's 20 must not count yet because its object
        // starts inactive.
        VirtualCamera focus = f.Fixed("focus", B, priority: 11, fieldOfView: 40f);
        VirtualCamera closeUp = f.Fixed("close-up", new Vector3(0f, 5f, 0f), priority: 20, active: false);
        f.Frames(1);
        Assert.Same(focus, f.Brain.ActiveVirtualCamera);
        Assert.Equal(B, f.Brain.Transform.Position);
        Assert.Equal(40f, f.Brain.OutputFieldOfView);
        Assert.True(focus.IsLive);
        Assert.False(play.IsLive);

        // A dialogue close-up at 20 opening during a focus at 11 wins the view.
        closeUp.GameObject.SetActive(true);
        f.Frames(1);
        Assert.Same(closeUp, f.Brain.ActiveVirtualCamera);

        // Inactive cameras are not candidates, whatever their priority.
        closeUp.GameObject.SetActive(false);
        // Two ways of leaving the contest are covered: the close-up through its inactive object,
        // focus through its disabled component. Only play at 10 remains.
        focus.Enabled = false;
        f.Frames(1);
        Assert.Same(play, f.Brain.ActiveVirtualCamera);
        Assert.Equal(A, f.Brain.Transform.Position);
    }

    [Fact]
    public void Priority_changes_are_seen_and_ties_go_to_the_camera_activated_last()
    {
        using var f = new CameraFixture();
        // Both cameras get the fixture's default priority of 10, so only the order of activation
        // can decide.
        VirtualCamera first = f.Fixed("first", A);
        VirtualCamera second = f.Fixed("second", B);
        f.Frames(1);
        Assert.Same(second, f.Brain.ActiveVirtualCamera);

        first.Priority = 11;
        f.Frames(1);
        Assert.Same(first, f.Brain.ActiveVirtualCamera);

        first.Priority = 10;
        // Going back to 10 restores the tie, and switching second off and on makes it the latest
        // activation again.
        second.GameObject.SetActive(false);
        second.GameObject.SetActive(true);
        f.Frames(1);
        Assert.Same(second, f.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Ease_in_out_blend_of_two_seconds_passes_the_middle_at_one_second_and_lands_at_two()
    {
        const float dt = 0.0625f; // exact in binary, so the frame counts below are exact times
        using var f = new CameraFixture(blend: new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f));
        f.Fixed("from", A, fieldOfView: 60f);
        f.Frames(1, dt);
        VirtualCamera to = f.Fixed("to", B, priority: 11, fieldOfView: 20f);

        f.Frames(1, dt); // the blend starts here, from where the view was
        Assert.True(f.Brain.IsBlending);
        Assert.Equal(A, f.Brain.OutputPosition);
        Assert.Same(to, f.Brain.ActiveVirtualCamera);

        f.Frames(16, dt); // 1 s into the blend
        // Ease in-out is symmetric, so half the time gives half the way: X is 5 and the field of
        // view is (60 + 20) / 2 = 40.
        Assert.Equal(5f, f.Brain.OutputPosition.X, 3);
        Assert.Equal(40f, f.Brain.OutputFieldOfView, 3);
        Assert.Equal(0.5f, f.Brain.ActiveBlend!.Value.Progress, 5);
        f.Frames(2, dt); // 1.125 s: ease in-out runs ahead of linear after the middle
        // 1.125 s of 2 s is 0.5625, so a linear blend would stand at 5.625; the extra 0.2 rules
        // that out.
        Assert.True(f.Brain.OutputPosition.X > 5.625f + 0.2f);

        // 16 + 2 + 13 = 31 steps are then done, one short of the 32 that make 2 s, so the blend
        // must still be running.
        f.Frames(13, dt); // 1.9375 s
        Assert.True(f.Brain.IsBlending);
        Assert.True(f.Brain.OutputPosition.X < 10f);
        f.Frames(1, dt); // 2 s
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(B, f.Brain.OutputPosition);
        Assert.Equal(20f, f.Brain.OutputFieldOfView);
    }

    [Fact]
    public void Blend_uses_the_default_blend_read_when_the_camera_changes()
    {
        using var f = new CameraFixture(blend: new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        f.Fixed("from", A);
        f.Frames(1);
        VirtualCamera to = f.Fixed("to", B, priority: 11);
        // Set after the camera is added but before the frame that notices it, so the cut counts
        // and not the one second blend from the constructor.
        f.Brain.DefaultBlend = CameraBlendDefinition.Cut;
        f.Frames(1);
        Assert.False(f.Brain.IsBlending);
        Assert.Equal(B, f.Brain.OutputPosition);

        f.Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        // Without this camera the view goes back from B to A over 1 s. The next frame must run
        // before the default changes, because that frame fixes the blend.
        to.GameObject.SetActive(false);
        f.Frames(1);
        f.Brain.DefaultBlend = CameraBlendDefinition.Cut; // changing it mid-blend does not change the running blend
        f.Frames(30);
        Assert.True(f.Brain.IsBlending);
        // 30 frames of 1/60 s are half of the linear second, so X is half way from 10 to 0; a cut
        // would have put it at 0.
        Assert.Equal(5f, f.Brain.OutputPosition.X, 2);
    }

    [Fact]
    public void An_interrupted_blend_goes_on_from_where_the_view_is_without_a_jump()
    {
        const float dt = 0.1f;
        using var f = new CameraFixture(blend: new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        f.Fixed("a", A);
        f.Frames(1, dt);
        f.Fixed("b", B, priority: 11);
        // One frame starts the blend and five more of 0.1 s bring it to 0.5.
        f.Frames(6, dt); // half way: x = 5
        Assert.Equal(5f, f.Brain.OutputPosition.X, 3);

        VirtualCamera c = f.Fixed("c", new Vector3(5f, 10f, 0f), priority: 12);
        f.Frames(1, dt);
        Assert.Same(c, f.Brain.ActiveVirtualCamera);
        // The new blend starts from a mix of two cameras, so there is no single camera for From to
        // name.
        Assert.Null(f.Brain.ActiveBlend!.Value.From);
        Assert.Equal(new Vector3(5f, 0f, 0f), f.Brain.OutputPosition);
        // Five steps of 0.1 s take Y half of the way from 0 to 10, while X stays put because the
        // start point and c both have X = 5.
        f.Frames(5, dt);
        Assert.Equal(5f, f.Brain.OutputPosition.Y, 3); // half way up to c, still above the point b's blend had reached
        Assert.Equal(5f, f.Brain.OutputPosition.X, 3);
    }

    [Fact]
    public void Blend_back_from_a_deactivated_camera_starts_at_its_last_view()
    {
        using var f = new CameraFixture(blend: new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        f.Fixed("play", A);
        VirtualCamera focus = f.Fixed("focus", B, priority: 11);
        // Both cameras exist before the first frame, so focus is the first view and there is
        // nothing to blend from; a one second blend could not have reached B in two frames.
        f.Frames(2);
        Assert.Equal(B, f.Brain.OutputPosition);

        focus.GameObject.SetActive(false);
        f.Frames(1);
        // The inactive camera is no longer a candidate, yet its last view is still the start of
        // the blend; a jump to A would show here.
        Assert.Equal(B, f.Brain.OutputPosition);
        f.Frames(30);
        Assert.Equal(5f, f.Brain.OutputPosition.X, 2);
    }

    [Fact]
    public void Outgoing_camera_keeps_moving_during_a_blend()
    {
        using var f = new CameraFixture(blend: new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        VirtualCamera moving = f.Fixed("moving", A);
        f.Frames(1);
        f.Fixed("to", B, priority: 11);
        f.Frames(1);
        // Half way through the blend Y is half of 6 only if the outgoing camera is still read; a
        // start frozen at A would give 0.
        moving.Transform.Position = new Vector3(0f, 6f, 0f); // a fixed rig moved by a script
        f.Frames(30);
        Assert.Equal(3f, f.Brain.OutputPosition.Y, 2);
    }

    [Fact]
    public void With_no_camera_the_view_stays_where_it_was()
    {
        using var f = new CameraFixture();
        VirtualCamera only = f.Fixed("only", B);
        f.Frames(1);
        only.GameObject.SetActive(false);
        f.Frames(2);
        // No candidate is left, so the active camera becomes null while the transform keeps the
        // last position written to it.
        Assert.Null(f.Brain.ActiveVirtualCamera);
        Assert.Equal(B, f.Brain.Transform.Position);
    }

    [Fact]
    public void Physics_step_update_moves_only_in_frames_with_a_physics_step()
    {
        using var f = new CameraFixture(CameraUpdateMethod.FixedUpdate);
        f.Fixed("a", A);
        f.Frames(1, 0.01f); // 0.01 s: no physics step yet
        Assert.False(f.Brain.HasOutput);
        f.Frames(1, 0.01f); // 0.02 s: one step
        Assert.True(f.Brain.HasOutput);

        f.Fixed("b", B, priority: 11);
        // At time scale 0 no physics step comes, so the higher priority of b goes unnoticed for
        // five frames. The first step after time resumes cuts to it.
        f.World.Time.TimeScale = 0f;
        f.Frames(5);
        Assert.Equal(A, f.Brain.OutputPosition);
        f.World.Time.TimeScale = 1f;
        f.Frames(1, 0.02f);
        Assert.Equal(B, f.Brain.OutputPosition);
    }

    [Fact]
    public void Manual_update_does_nothing_until_asked()
    {
        using var f = new CameraFixture(CameraUpdateMethod.ManualUpdate);
        f.Fixed("a", A);
        // Frames alone leave the brain without output, and later they leave it on a although b has
        // the higher priority; both changes wait for ManualUpdate.
        f.Frames(3);
        Assert.False(f.Brain.HasOutput);
        f.Brain.ManualUpdate();
        Assert.Equal(A, f.Brain.Transform.Position);
        f.Fixed("b", B, priority: 11);
        f.Frames(3);
        Assert.Equal(A, f.Brain.Transform.Position);
        f.Brain.ManualUpdate();
        Assert.Equal(B, f.Brain.Transform.Position);
    }

    /// <summary>Moves its transform by a fixed amount in every physics step (like a rigid body).</summary>
    private sealed class PhysicsMover : Component
    {
        /// <summary>
        /// Tied to physics steps, not frames: a frame with no step leaves the position alone.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(1f, 0f, 0f);
    }

    /// <summary>Moves its transform by a fixed amount every frame (like animation).</summary>
    private sealed class FrameMover : Component
    {
        protected internal override void Update() => Transform.Position += new Vector3(0f, 0f, 1f);
    }

    [Fact]
    public void Smart_update_follows_physics_driven_targets_in_the_physics_step_and_others_per_frame()
    {
        using var f = new CameraFixture(CameraUpdateMethod.SmartUpdate);
        Transform body = f.Target("body", A);
        body.GameObject.AddComponent<PhysicsMover>();
        Transform walker = f.Target("walker", A);
        walker.GameObject.AddComponent<FrameMover>();

        VirtualCamera onBody = f.Fixed("on body", A);
        onBody.Body = CameraBody.FollowOffset;
        // Zero offset and zero damping put the camera exactly on its target, so an update missed
        // after the target's last move would show as a gap in the position checks below.
        onBody.FollowOffset = Vector3.Zero;
        onBody.PositionDamping = 0f;
        onBody.Follow = body;
        VirtualCamera onWalker = f.Fixed("on walker", A);
        onWalker.Body = CameraBody.FollowOffset;
        onWalker.FollowOffset = Vector3.Zero;
        onWalker.PositionDamping = 0f;
        onWalker.Follow = walker;

        // A frame of 0.02 s is as long as a physics step, so both kinds of mover advance during
        // these ten frames.
        f.Frames(10, 0.02f);
        long step = f.World.Time.FixedStepCount;
        // The two cameras are checked against different clocks: this one against the count of
        // physics steps, the walker's against the count of frames.
        Assert.Equal(step, onBody.LastUpdatedFixedStep);
        Assert.True(onBody.TargetsMoveInPhysics);
        Assert.False(onWalker.TargetsMoveInPhysics);
        Assert.Equal(f.World.Time.FrameCount, onWalker.LastUpdatedFrame);
        Assert.Equal(body.Position, onBody.State.Position);
        Assert.Equal(walker.Position, onWalker.State.Position);
    }

    [Fact]
    public void Bad_default_blend_is_reported_once_and_blends_linearly()
    {
        // The custom style is given no curve, which is the bad value under test; the view must
        // then move as in a linear blend of 1 s.
        using var f = new CameraFixture(blend: new CameraBlendDefinition(CameraBlendStyle.Custom, 1f));
        using LogCapture log = f.World.Log.Capture();
        f.Fixed("a", A);
        f.Frames(1);
        VirtualCamera b = f.Fixed("b", B, priority: 11);
        f.Frames(31);
        Assert.Equal(5f, f.Brain.OutputPosition.X, 2);
        // A second camera change uses the same bad definition, so a warning for each blend would
        // give two messages and fail the Single check.
        b.GameObject.SetActive(false);
        f.Frames(1);
        Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("custom blend has no curve"));
    }
}

public class BrainOverrideTests
{
    [Fact]
    public void Cutscene_override_decides_the_view_and_its_release_blends_back_from_where_it_left_it()
    {
        using var f = new CameraFixture(blend: new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        // The shots have priority 0, so they reach the view only through the override, and play at
        // 10 takes over once it is released.
        VirtualCamera play = f.Fixed("play", Vector3.Zero, priority: 10);
        VirtualCamera shotA = f.Fixed("shot A", new Vector3(0f, 10f, 0f), priority: 0);
        VirtualCamera shotB = f.Fixed("shot B", new Vector3(10f, 10f, 0f), priority: 0);
        f.Frames(1);
        Assert.Same(play, f.Brain.ActiveVirtualCamera);

        // The weight mixes from the first shot to the second: 0.25 of the 10 between them gives X
        // = 2.5. At 0.25 the first shot is reported as active, at 0.75 the second.
        f.Brain.SetOverride(shotA, shotB, 0.25f);
        f.Frames(1);
        Assert.True(f.Brain.IsOverridden);
        Assert.Same(shotA, f.Brain.ActiveVirtualCamera);
        VirtualCameraTests.AssertNear(new Vector3(2.5f, 10f, 0f), f.Brain.OutputPosition);

        f.Brain.SetOverride(shotA, shotB, 0.75f);
        f.Frames(1);
        Assert.Same(shotB, f.Brain.ActiveVirtualCamera);
        VirtualCameraTests.AssertNear(new Vector3(7.5f, 10f, 0f), f.Brain.OutputPosition);

        f.Brain.ClearOverride();
        f.Frames(1);
        Assert.Same(play, f.Brain.ActiveVirtualCamera);
        VirtualCameraTests.AssertNear(new Vector3(7.5f, 10f, 0f), f.Brain.OutputPosition); // no jump
        // Half of the one second blend brings the view from (7.5, 10, 0) half way to the origin,
        // which is (3.75, 5, 0).
        f.Frames(30);
        VirtualCameraTests.AssertNear(new Vector3(3.75f, 5f, 0f), f.Brain.OutputPosition, 0.05f);
    }

    [Fact]
    public void Override_whose_camera_is_destroyed_gives_the_view_back()
    {
        using var f = new CameraFixture();
        VirtualCamera play = f.Fixed("play", Vector3.Zero);
        VirtualCamera shot = f.Fixed("shot", new Vector3(0f, 10f, 0f), priority: 0);
        f.Brain.SetOverride(shot, null, 0f);
        f.Frames(1);
        Assert.Same(shot, f.Brain.ActiveVirtualCamera);
        // ClearOverride is not called here: losing its camera must end the override by itself, and
        // the fixture's cut then puts the view on play at once.
        GameObject.Destroy(shot.GameObject);
        f.Frames(2);
        Assert.False(f.Brain.IsOverridden);
        Assert.Same(play, f.Brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, f.Brain.OutputPosition);
    }
}
