/*
 * Measures how a movement request becomes ground speed, turning and animator parameters. Some
 * tests go through the stick and the run toggle; those that pass driven: true set Driver.Request
 * directly, which gives exact control over the request's length and direction. Each test first
 * steps a few frames so that the gorilla is settled before anything is measured, and the frames
 * run at 60 to the second.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Player;

/// <summary>Ground speeds, turning and the facing, with the gorilla on flat ground.</summary>
public class LocomotionSpeedTests
{
    [Fact]
    public void Half_stick_walks_at_one_unit_per_second_and_the_run_toggle_runs_at_five()
    {
        using var level = new LocomotionLevel();
        level.Frames(10);
        level.World.Input.SetAxis("Vertical", 1f);
        level.Frames(60);
        // The position is taken only once the speed is steady; 120 frames are two seconds, so the
        // distance halved is the speed.
        float z0 = level.Position.Z;
        level.Frames(120);
        Assert.Equal(1f, (level.Position.Z - z0) / 2f, 0.03f);
        Assert.Equal(1f, level.HorizontalVelocity.Length(), 1e-3f);
        Assert.False(level.Input!.Running);

        level.Tap("Run");
        Assert.True(level.Input.Running);
        level.Frames(60);
        z0 = level.Position.Z;
        level.Frames(120);
        Assert.Equal(5f, (level.Position.Z - z0) / 2f, 0.05f);
        Assert.Equal(5f, level.HorizontalVelocity.Length(), 1e-3f);
        Assert.Equal(0f, level.Position.Y, 0.01f);
        Assert.True(level.Character.IsGrounded);
        Assert.Equal("Locomotion", level.State);

        level.Tap("Run");
        Assert.False(level.Input.Running);
        // Half a second is enough to fall from 5 back to 1, since the stick has stayed at full.
        level.Frames(30);
        Assert.Equal(1f, level.HorizontalVelocity.Length(), 1e-3f);
    }

    /// <summary>
    /// Up to 0.74 the speed is the length times 2, and from 0.75 it is the length times 5: 0.74
    /// gives 1.48 while 0.75 jumps to 3.75. The shortest request moves the body, yet leaves "Walk"
    /// at 0.
    /// </summary>
    public static TheoryData<float, float, float> ForwardRequests => new()
    {
        // request length straight ahead, ground speed, "Walk"
        { 0.05f, 0.1f, 0f },
        { 0.5f, 1f, 1f },
        { 0.74f, 1.48f, 1f },
        { 0.75f, 3.75f, 1f },
        { 0.76f, 3.8f, 1f },
        { 1f, 5f, 1f },
        { 1.6f, 5f, 1f }, // longer requests are shortened to 1
    };

    [Theory]
    [MemberData(nameof(ForwardRequests))]
    public void Ground_speed_is_the_walk_speed_below_the_run_threshold_and_the_run_maximum_from_it(float length, float speed, float walk)
    {
        using var level = new LocomotionLevel(driven: true);
        level.Frames(5);
        level.Driver!.Request = new Vector3(0f, 0f, length);
        level.Frames(45);
        Assert.Equal(speed, level.Body.Velocity.Z, 1e-3f);
        Assert.Equal(0f, level.Body.Velocity.X, 1e-4f);
        Assert.Equal(walk, level.Animator.GetFloat("Walk"));
        Assert.Equal(0f, level.Yaw, 1e-3f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.05f)]
    public void A_request_at_right_angles_turns_a_standing_gorilla_at_283_degrees_per_second(float dt)
    {
        using var level = new LocomotionLevel(driven: true);
        level.Frames(5);
        level.Driver!.Request = new Vector3(0.5f, 0f, 0f);
        float before = level.Yaw;
        level.World.Step(dt);
        // The turn amount for a right angle is π/2 radians, and it is multiplied by 180 degrees
        // per second: about 282.7 a second, or 4.71 degrees in a step of 1/60.
        float turned = MathF.PI / 2f * 180f * dt;
        Assert.Equal(turned, level.Yaw - before, 1e-2f);
        // A request wholly to the side has no part along the facing, so the gorilla turns on the
        // spot.
        Assert.Equal(0f, level.Character.ForwardAmount, 1e-5f);
        Assert.Equal(0f, level.HorizontalVelocity.Length(), 1e-5f);
        // The remaining difference is measured after this frame's turn.
        Assert.Equal(90f - turned, level.Character.AngleDiff, 1e-2f);
        // The factor is π/180: the animator receives in radians the angle that AngleDiff holds in
        // degrees.
        Assert.Equal((90f - turned) * 0.017453292f, level.Animator.GetFloat("AngleDeltaRad"), 1e-3f);

        // Turning on, the gorilla comes round to face the request and then walks along it.
        level.Frames(120);
        Assert.Equal(90f, level.Yaw, 0.5f);
        Assert.Equal(1f, level.Body.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_request_straight_behind_walks_backwards_while_turning_at_the_stationary_rate()
    {
        using var level = new LocomotionLevel(driven: true);
        level.Frames(5);
        level.Driver!.Request = new Vector3(0f, 0f, -0.5f);
        level.Frames(1);
        // Straight behind may come out as plus or minus π, so this test compares sizes and accepts
        // a turn either way.
        Assert.Equal(MathF.PI, MathF.Abs(level.Character.TurnAmount), 1e-4f);
        Assert.Equal(-0.5f, level.Character.ForwardAmount, 1e-4f);
        Assert.Equal(0f, level.Animator.GetFloat("Walk"));
        // π times 180 degrees per second for one sixtieth of a second is about 9.42 degrees.
        float turned = MathF.PI * 180f / 60f;
        Assert.Equal(turned, MathF.Abs(level.Yaw), 1e-2f);
        Assert.Equal(180f - turned, MathF.Abs(level.Character.AngleDiff), 1e-2f);
        // Backwards along the facing at |forward amount| x walk speed.
        Vector3 v = level.HorizontalVelocity;
        Assert.Equal(1f, v.Length(), 1e-3f);
        // The velocity has length 1, so a dot product near -1 means it points opposite to the
        // facing as already turned, not along the request.
        Assert.True(Vector3.Dot(v, level.Transform.Forward) < -0.99f);
    }

    [Fact]
    public void A_zero_request_keeps_the_facing_and_brings_the_body_to_a_stop()
    {
        using var level = new LocomotionLevel(driven: true);
        level.Frames(5);
        level.Driver!.Request = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        level.Frames(90);
        float yaw = level.Yaw;
        Assert.Equal(45f, yaw, 0.5f);
        level.Driver.Request = Vector3.Zero;
        level.Frames(1);
        // One frame is enough to stop: the speed follows the request without a glide.
        Assert.Equal(0f, level.HorizontalVelocity.Length(), 1e-5f);
        Assert.Equal(0f, level.Character.TurnAmount);
        Assert.Equal(0f, level.Character.AngleDiff, 1e-3f);
        // Three seconds let the animator settle, and would show up any slow drift of the facing.
        level.Frames(180);
        Assert.Equal(yaw, level.Yaw, 1e-4f);
        Assert.Equal(0f, level.Animator.GetFloat("Walk"));
        Assert.Equal(3f, level.Animator.GetFloat("Run"), 0.1f);
        Assert.Equal("Idle", level.State);
    }
}
