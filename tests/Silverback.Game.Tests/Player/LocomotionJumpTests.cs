/*
 * Follows the gorilla from take-off through the air to landing, and checks the dead stop while
 * IsAttacking is set. The first test presses Jump through the input component, while the others
 * send requests and jumps through a MoveDriver. Each one first runs some frames on the floor so
 * that the body is grounded before it is asked to jump. FramesUntil then waits for a phase to
 * begin and fails the test if its frame limit runs out.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Player;

/// <summary>Take-off, the airborne phase and landing.</summary>
public class LocomotionJumpTests
{
    [Fact]
    public void A_jump_launches_at_the_jump_power_with_short_probes_while_rising_and_is_ignored_in_the_air()
    {
        using var level = new LocomotionLevel();
        level.Frames(10);
        // On the ground the probes set the height and physics may not move Y. Take-off has to lift
        // that freeze, or the launch speed could not raise the body.
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, level.Body.Constraints);

        level.World.Input.SetButton("Jump", true);
        level.Frames(1);
        level.World.Input.SetButton("Jump", false);
        Assert.False(level.Character.IsGrounded);
        // With no probe length the floor just under the feet cannot ground the body again on the
        // frame it leaves.
        Assert.Equal(0f, level.Character.GroundCheckDistance);
        Assert.Equal(12f, level.Body.Velocity.Y, 1e-4f);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, level.Body.Constraints);

        level.Frames(8);
        Assert.Equal("Jump", level.State);
        Assert.True(level.Character.Jumping);
        Assert.True(level.Position.Y > 0.1f);
        Assert.Equal(CharacterController.RisingProbeDistance, level.Character.GroundCheckDistance);
        Assert.Equal(CharacterController.RisingProbeDistance, level.Character.GroundCheckDistanceOffset);
        float rising = level.Body.Velocity.Y;

        // Pressed again while rising: no new take-off.
        level.Tap("Jump");
        // The tap lasts two frames, in which gravity can only reduce the speed; a second launch
        // would have put it back to 12.
        Assert.True(level.Body.Velocity.Y < rising);

        // Extra gravity: twice the engine's own while airborne.
        float v0 = level.Body.Velocity.Y;
        level.Frames(12);
        // 12 frames are 0.2 s, so about -3.92 is expected. The tolerance exceeds the 0.39 of one
        // 0.02 s physics step, because frames and physics steps do not line up.
        Assert.Equal(-2f * 9.81f * 12f / 60f, level.Body.Velocity.Y - v0, 0.5f);

        level.FramesUntil(() => level.Body.Velocity.Y < 0f);
        // The longer probes are chosen by a Move that sees the body already falling, so one more
        // frame is needed after the speed turns negative.
        level.Frames(1);
        Assert.Equal(0.2f, level.Character.GroundCheckDistance);
        Assert.Equal(0.1f, level.Character.GroundCheckDistanceOffset);
        level.Tap("Jump");
        Assert.True(level.Body.Velocity.Y < 0f, "a jump pressed while falling must not launch again");

        level.FramesUntil(() => level.Character.IsGrounded);
        Assert.Equal(0f, level.Body.Velocity.Y);
        level.Frames(30);
        Assert.Equal(0f, level.Position.Y, 0.01f);
    }

    public static TheoryData<bool, string> Landings => new()
    {
        { false, "Land" },
        { true, "RunLand" },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Landing_cross_fades_to_Land_when_standing_and_to_RunLand_when_moving_and_is_not_restarted(bool moving, string expected)
    {
        using var level = new LocomotionLevel(driven: true);
        level.Frames(10);
        level.Driver!.Request = moving ? new Vector3(0f, 0f, 1f) : Vector3.Zero;
        level.Frames(30);
        // The driver clears this after one Move, so a single jump is sent.
        level.Driver.Jump = true;
        level.Frames(1);
        float takeOffZ = level.Position.Z;
        level.FramesUntil(() => level.Character.IsGrounded, 300);
        // Airborne (and jumping) the forward speed is the air speed.
        if (moving) Assert.Equal(5f, level.Body.Velocity.Z, 1e-3f);
        // Launched at 12 against doubled gravity, the flight lasts about 1.2 s, which at 5 per
        // second covers some 6 units. Passing 3 therefore separates a moving jump from a standing
        // one.
        Assert.Equal(moving, level.Position.Z - takeOffZ > 3f);

        level.FramesUntil(() => level.State == expected, 10);
        float last = level.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Normalized time must rise on every frame; a cross-fade triggered again would throw it
        // back. The loop ends early once the state moves on, since the next state has its own
        // time.
        for (int i = 0; i < 8 && level.State == expected; i++)
        {
            level.Frames(1);
            if (level.State != expected) break;
            float now = level.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            Assert.True(now > last, $"{expected} restarted at {now} after {last}");
            last = now;
        }
        level.Frames(90);
        Assert.False(level.Character.Jumping);
        Assert.Equal(moving ? "Locomotion" : "Idle", level.State);
        Assert.Equal(0f, level.Position.Y, 0.01f);
    }

    [Fact]
    public void While_IsAttacking_the_body_stops_dead_even_in_the_air()
    {
        using var level = new LocomotionLevel(driven: true);
        level.Frames(10);
        level.Driver!.Request = new Vector3(0f, 0f, 1f);
        level.Frames(30);
        // Confirms full speed first, so that the zero velocity below is a real stop.
        Assert.Equal(5f, level.HorizontalVelocity.Length(), 1e-3f);

        level.Animator.SetTrigger("Attack1");
        level.FramesUntil(() => level.Animator.GetBool("IsAttacking"), 10);
        Assert.Equal(Vector3.Zero, level.Body.Velocity);
        float z = level.Position.Z;
        level.Frames(10);
        Assert.Equal(z, level.Position.Z, 1e-3f);

        // In the air: falling speed is dropped too.
        // The first punch leaves the flag set for the combo to clear; here the test clears it.
        level.FramesUntil(() => level.State == "Idle", 120);
        level.Animator.SetBool("IsAttacking", false);
        level.Frames(1);
        level.Driver.Jump = true;
        // Waits for a clear downward speed, so the zero vector below shows that the vertical part
        // is dropped as well.
        level.FramesUntil(() => level.Body.Velocity.Y < -1f, 120);
        level.Animator.SetBool("IsAttacking", true);
        level.Frames(1);
        Assert.Equal(Vector3.Zero, level.Body.Velocity);
    }
}
