/*
 * Follows the player's input from the axes and buttons to the request kept in LastMove, and on to
 * the body's motion. The stick is turned into a world direction by the camera, if there is one,
 * and halved unless run is on. Other tests close off that path at different points: the control
 * lock, a disabled component and an animator that reports Interacting. They differ in what remains
 * afterwards, since the lock sends zero while a disabled component leaves the last request in
 * force.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Player;

/// <summary>The stick read relative to the camera, the run toggle, and the control lock.</summary>
public class PlayerInputTests
{
    /// <summary>
    /// With yaw 90 and the stick forward, the view flattened onto the ground is +X at length 1, and
    /// walk mode halves it to (0.5, 0, 0). Diagonals are not shortened at this stage, so two full
    /// axes in run mode give (1, 0, 1).
    /// </summary>
    public static TheoryData<float, float, float, float, bool, Vector3> CameraCases => new()
    {
        // camera pitch, camera yaw, stick h, stick v, run mode, request sent to the controller
        { 0f, 0f, 0f, 1f, false, new Vector3(0f, 0f, 0.5f) },
        { 60f, 0f, 0f, 1f, false, new Vector3(0f, 0f, 0.5f) },     // looking steeply down: still a unit forward
        { 20f, 90f, 0f, 1f, false, new Vector3(0.5f, 0f, 0f) },    // camera facing +X
        { 20f, 180f, 1f, 0f, false, new Vector3(-0.5f, 0f, 0f) },  // camera facing -Z: its right is -X
        { 0f, 0f, 1f, 1f, false, new Vector3(0.5f, 0f, 0.5f) },    // diagonal walk: about 0.707 long
        { 0f, 0f, 1f, 1f, true, new Vector3(1f, 0f, 1f) },         // diagonal run: about 1.414 long
        { 0f, 0f, 0f, -1f, true, new Vector3(0f, 0f, -1f) },
        { 90f, 0f, 0f, 1f, false, Vector3.Zero },                  // straight down: no forward at all
        { 90f, 0f, 1f, 0f, false, new Vector3(0.5f, 0f, 0f) },     // ... but the sideways axis still works
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void The_stick_is_read_in_the_cameras_flattened_view_and_halved_in_walk_mode(
        float pitch, float yaw, float h, float v, bool run, Vector3 expected)
    {
        using var level = new LocomotionLevel(withCamera: true);
        level.Brain!.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        // These frames let the input component pick up the camera's transform before any stick is
        // read.
        level.Frames(2);
        Assert.Same(level.Brain.Transform, level.Input!.CameraTransform);
        // The toggle is flipped while the stick is at rest, so the single frame below already
        // reads in run mode.
        if (run) level.Tap("Run");
        level.World.Input.SetAxis("Horizontal", h);
        level.World.Input.SetAxis("Vertical", v);
        level.Frames(1);
        Vector3 move = level.Input.LastMove;
        Assert.Equal(expected.X, move.X, 1e-4f);
        Assert.Equal(expected.Y, move.Y, 1e-4f);
        Assert.Equal(expected.Z, move.Z, 1e-4f);
    }

    [Fact]
    public void Without_a_camera_the_stick_reads_in_world_axes()
    {
        using var level = new LocomotionLevel();
        level.Frames(2);
        Assert.Null(level.Input!.CameraTransform);
        level.World.Input.SetAxis("Horizontal", -1f);
        level.World.Input.SetAxis("Vertical", 0.5f);
        level.Frames(1);
        // World axes need no rotation, so the halves of -1 and 0.5 are compared exactly.
        Assert.Equal(new Vector3(-0.5f, 0f, 0.25f), level.Input.LastMove);
    }

    [Fact]
    public void The_control_lock_sends_a_zero_request_stops_the_gorilla_on_the_ground_and_ignores_buttons()
    {
        using var level = new LocomotionLevel();
        level.Frames(5);
        level.Tap("Run");
        level.World.Input.SetAxis("Vertical", 1f);
        level.Frames(60);
        Assert.Equal(5f, level.HorizontalVelocity.Length(), 1e-3f);

        level.Game.SetControlls(false);
        Assert.False(level.Input!.CanControl);
        // The stick is still at full here, so the zero comes from the lock alone.
        level.Frames(1);
        Assert.Equal(Vector3.Zero, level.Input.LastMove);
        Assert.Equal(0f, level.HorizontalVelocity.Length(), 1e-5f);

        // Buttons are not read while locked: no jump, and the run toggle is not seen.
        level.Tap("Jump");
        level.Tap("Run");
        level.Frames(60);
        Assert.True(level.Character.IsGrounded);
        Assert.Equal(0f, level.Position.Y, 0.01f);
        Assert.Equal("Idle", level.State);
        // A tap that had been seen would have switched run off.
        Assert.True(level.Input.Running);

        level.Game.SetControlls(true);
        // Neither the stick nor the run mode has changed, so unlocking alone brings back the speed
        // of 5.
        level.Frames(60);
        Assert.Equal(5f, level.HorizontalVelocity.Length(), 1e-3f);
    }

    [Fact]
    public void A_disabled_input_component_sends_nothing_and_the_last_request_keeps_moving_the_body()
    {
        using var level = new LocomotionLevel();
        level.Frames(5);
        level.World.Input.SetAxis("Vertical", 1f);
        level.Frames(60);
        level.Input!.Enabled = false;
        level.World.Input.SetAxis("Vertical", 0f);
        float z = level.Position.Z;
        // The axis is now zero but nobody reads it: the old request of 0.5 carries the body 1 unit
        // in this second.
        level.Frames(60);
        Assert.Equal(1f, level.Position.Z - z, 0.03f);
        Assert.Equal(0.5f, level.Character.ForwardAmount, 1e-4f);

        level.Input.Enabled = true;
        level.Frames(2);
        Assert.Equal(0f, level.HorizontalVelocity.Length(), 1e-5f);
    }

    [Fact]
    public void A_jump_press_is_used_in_the_frame_it_is_seen_and_never_later()
    {
        using var level = new LocomotionLevel();
        level.Frames(5);
        // The button stays down for the rest of the test, so there is just one press to act on.
        level.World.Input.SetButton("Jump", true);
        level.Frames(1);
        Assert.Equal(12f, level.Body.Velocity.Y, 1e-4f);
        // Held down: no second take-off on landing.
        level.FramesUntil(() => level.Character.IsGrounded, 300);
        // A further second on the ground shows that the held button does not launch another jump.
        level.Frames(60);
        Assert.True(level.Character.IsGrounded);
        Assert.Equal(0f, level.Position.Y, 0.01f);
    }

    [Fact]
    public void While_the_animator_reports_Interacting_requests_are_ignored()
    {
        using var level = new LocomotionLevel();
        level.Frames(5);
        level.Animator.SetTrigger("eating");
        // The trigger takes some frames to reach a state that sets Interacting; moving the stick
        // before then would let a request through.
        level.FramesUntil(() => level.Character.Interacting, 30);
        level.World.Input.SetAxis("Vertical", 1f);
        level.Frames(10);
        // The same stick would otherwise give a forward amount of 0.5.
        Assert.Equal(0f, level.Character.ForwardAmount);
        Assert.Equal(0f, level.HorizontalVelocity.Length(), 1e-5f);
    }
}
