/*
 * Checks how CharacterController and its Grounder set the gorilla's height, tilt it to a slope,
 * halt it before a wall and cope with missing or invalid settings. Each test builds a
 * LocomotionLevel whose MoveDriver passes Request to Move every frame, steps the world, and
 * compares the result with values worked out from the probe geometry. Scenery and settings go in
 * as constructor arguments because the level builds and loads its scene there; the driver's
 * request can be changed at any time afterwards.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Player;

/// <summary>Vertical placement by the probe ring, the forward probe, tilting and missing settings.</summary>
public class LocomotionGroundTests
{
    /// <summary>
    /// Low enough for the probes to find: they start 0.2 above the pivot, so even from a floor
    /// height of 0 they begin above the slab's top.
    /// </summary>
    private const float Step = 0.08f;

    /// <summary>A raised slab under the three probes of the ring's right side (x = 0.21, 0.3, 0.21); its top is at <see cref="Step"/>.</summary>
    private static void RightHandSlab(SceneBuildContext ctx) =>
        LocomotionLevel.AddBox(ctx, "Slab", new Vector3(2.55f, Step - 0.5f, 0f), new Vector3(5f, 1f, 5f), LocomotionLevel.GroundLayer);

    [Fact]
    public void The_body_is_damped_toward_the_average_of_the_pivot_and_every_probe_with_misses_at_the_current_height()
    {
        // The slab's left edge is at 2.55 - 2.5 = 0.05, so the two probes at x = 0 and the three
        // on the left still strike the floor at height 0.
        using var level = new LocomotionLevel(driven: true, addScenery: RightHandSlab);
        level.Frames(120);
        // Equilibrium of y = (y + 3 * step + 5 * 0) / 9: y = 3 * step / 8.
        Assert.Equal(3f * Step / 8f, level.Position.Y, 1e-4f);

        // One frame from a known height: exactly one damping step toward this frame's average.
        level.Transform.Position = new Vector3(0f, 0.1f, 0f);
        const float dt = 1f / 60f;
        level.World.Step(dt);
        // Here (0.1 + 0.24) / 9 is about 0.038, so the body moves down from 0.1, covering only the
        // damped part of the distance in this frame.
        float target = (0.1f + 3f * Step + 5f * 0f) / 9f;
        Assert.Equal(ASMethods.Damp(0.1f, target, 15f, dt), level.Position.Y, 1e-5f);
        Assert.True(level.Character.IsGrounded);
        Assert.Equal(Vector3.UnitY, level.Transform.Up);
    }

    [Fact]
    public void Probes_that_miss_count_as_the_current_height_and_a_body_with_no_hit_falls_with_extra_gravity()
    {
        // Probes reach 0.1 below the pivot: at 0.5 above the floor, nothing is hit.
        using var level = new LocomotionLevel(driven: true, start: new Vector3(0f, 3f, 0f));
        // Frames of one physics step each, so each step carries exactly one Move's extra force.
        level.Frames(1, 0.02f);
        Assert.False(level.Character.IsGrounded);
        // Baseline taken once the fall has begun, so the difference below covers exactly ten
        // physics steps.
        float v0 = level.Body.Velocity.Y;
        level.Frames(10, 0.02f);
        Assert.False(level.Character.IsGrounded);
        // Ten steps of 0.02 s make 0.2 s; the engine's gravity plus an equal extra force change
        // the speed by -2 * 9.81 * 0.2 = -3.924.
        Assert.Equal(-2f * 9.81f * 0.2f, level.Body.Velocity.Y - v0, 0.02f);
        level.FramesUntil(() => level.Character.IsGrounded, 120);
        level.Frames(30);
        Assert.Equal(0f, level.Position.Y, 0.01f);
    }

    [Fact]
    public void An_empty_probe_ring_is_never_grounded()
    {
        using var level = new LocomotionLevel(driven: true, grounder: new Grounder());
        level.Frames(60);
        Assert.False(level.Character.IsGrounded);
        Assert.False(level.Animator.GetBool("OnGround"));
        // It rests on its capsule instead, which sits above the pivot.
        Assert.True(level.Position.Y < -0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_HandleRotation_the_body_tilts_toward_the_ground_normal_and_without_it_never(bool handleRotation)
    {
        const float slope = 15f;
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope * MathX.Deg2Rad);
        // Turning +Y by -15 degrees about X leans the normal toward -Z, so the ramp climbs in the
        // gorilla's initial facing direction, +Z.
        Vector3 normal = Vector3.Transform(Vector3.UnitY, tilt);
        Grounder grounder = LocomotionLevel.Ring(0.3f, 8);
        grounder.HandleRotation = handleRotation;
        using var level = new LocomotionLevel(driven: true, grounder: grounder, addScenery: ctx =>
        {
            // Moving the centre half the thickness back along the normal makes the sloped top pass
            // through (0, 2, 0), the gorilla's starting point.
            GameObject ramp = LocomotionLevel.AddBox(ctx, "Ramp", new Vector3(0f, 2f, 0f) - normal * 0.5f,
                new Vector3(10f, 1f, 10f), LocomotionLevel.GroundLayer);
            ramp.Transform.Rotation = tilt;
        }, start: new Vector3(0f, 2f, 0f));
        // Long enough for the damped tilt to come within the one degree allowed below.
        level.Frames(240);
        Assert.True(level.Character.IsGrounded);
        float angle = MathX.Angle(level.Transform.Up, normal);
        if (handleRotation) Assert.True(angle < 1f, $"up is {angle} degrees from the ground normal");
        else Assert.Equal(Vector3.UnitY, level.Transform.Up);
    }

    [Fact]
    public void A_wall_within_the_forward_probe_stops_forward_motion_but_not_turning()
    {
        // The wall is 1 deep and centred at z = 3.5, so its near face is at z = 3 and a 0.8 probe
        // first touches it from z = 2.2.
        using var level = new LocomotionLevel(driven: true, addScenery: ctx =>
            LocomotionLevel.AddBox(ctx, "Wall", new Vector3(0f, 1f, 3.5f), new Vector3(6f, 2f, 1f), LocomotionLevel.WallLayer));
        level.Frames(5);
        level.Driver!.Request = new Vector3(0f, 0f, 1f);
        level.Frames(120);
        Assert.False(level.Character.CanMoveForward);
        Assert.False(level.Animator.GetBool("CanMove"));
        Assert.Equal(0f, level.Character.ForwardAmount);
        Assert.Equal(0f, level.HorizontalVelocity.Length(), 1e-4f);
        // Stopped by the probe before the capsule reaches the wall's face at z = 3.
        Assert.InRange(level.Position.Z, 3f - 0.8f - 0.15f, 3f - 0.8f + 0.01f);

        // Sideways to the wall: the body must be able to turn while blocked, because only turning
        // takes the forward probe off the wall and lets it walk again.
        level.Driver.Request = new Vector3(0.5f, 0f, 0f);
        level.Frames(5);
        Assert.True(level.Yaw > 20f);
        level.Frames(60);
        Assert.True(level.Character.CanMoveForward);
        Assert.Equal(1f, level.Body.Velocity.X, 0.01f);
    }

    [Fact]
    public void Without_a_Grounder_an_error_is_logged_and_nothing_moves_or_animates()
    {
        using var level = new LocomotionLevel(driven: true, configure: c => c.GrounderSettings = null);
        using LogCapture log = level.World.Log.Capture();
        // The constructor already loaded the scene before the capture existed, so it is loaded
        // again to record the startup error. The builder runs anew, including the configure
        // callback, and points the level's fields at the new objects, so Driver below is the new
        // one.
        level.World.Scenes.LoadScene("Controller");
        level.Frames(1);
        Assert.True(log.Contains(CharacterController.NoGrounderMessage, LogLevel.Error));
        level.Driver!.Request = new Vector3(0f, 0f, 1f);
        level.Frames(60);
        Assert.Equal(0f, level.Animator.GetFloat("Walk"));
        Assert.Equal(0f, level.Character.ForwardAmount);
        Assert.Equal(0f, level.Yaw, 1e-4f);
    }

    [Fact]
    public void A_request_with_NaN_is_read_as_standing_still()
    {
        using var level = new LocomotionLevel(driven: true);
        level.Frames(5);
        // One bad component discards the whole request: the valid Z of 1 must not move the body
        // either.
        level.Driver!.Request = new Vector3(float.NaN, 0f, 1f);
        level.Frames(30);
        Assert.True(MathX.IsFinite(level.Position));
        Assert.True(MathX.IsFinite(level.Transform.Forward));
        Assert.Equal(0f, level.HorizontalVelocity.Length());
    }

    [Fact]
    public void Broken_probe_settings_are_replaced_with_a_warning_and_never_poison_the_body()
    {
        Grounder grounder = LocomotionLevel.Ring(0.3f, 4);
        grounder.PositionSpeed = float.NaN;
        grounder.RotationSpeed = -1f;
        // The third invalid value, after a NaN and a negative speed. Each one should give a single
        // warning, so the count must still be 3 after sixty frames.
        grounder.GroundCheckOffset[2] = new Vector3(float.PositiveInfinity, 0f, 0f);
        grounder.HandleRotation = true;
        using var level = new LocomotionLevel(driven: true, grounder: grounder, start: new Vector3(0f, 0.05f, 0f));
        using LogCapture log = level.World.Log.Capture();
        level.Frames(60);
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Grounder: ")));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("PositionSpeed NaN"));
        // The replacements are written into the same Grounder object the test passed in, so they
        // can be read back here. The zeroed offset turns that probe into one straight below the
        // pivot, which still finds the floor.
        Assert.Equal(15f, grounder.PositionSpeed);
        Assert.Equal(3f, grounder.RotationSpeed);
        Assert.Equal(Vector3.Zero, grounder.GroundCheckOffset[2]);
        Assert.True(MathX.IsFinite(level.Position));
        Assert.True(level.Character.IsGrounded);
        Assert.Equal(0f, level.Position.Y, 1e-3f);
    }

    [Fact]
    public void With_Debuging_every_probe_of_the_last_call_is_kept_for_the_debug_view_hit_or_miss()
    {
        Grounder grounder = LocomotionLevel.Ring(0.3f, 8);
        grounder.Debuging = true;
        using var level = new LocomotionLevel(driven: true, grounder: grounder, addScenery: RightHandSlab);
        // Also lets the height settle: the rays are cast before the body is moved by their result,
        // so only a body nearly at rest matches them within 1e-4.
        level.Frames(30);
        // Still eight after thirty frames, so the list holds one call's rays and does not grow.
        Assert.Equal(8, grounder.DebugRays.Count);
        // Every ray starts 0.2 above the pivot and ends 0.1 below it; all of them reach the floor or the slab.
        foreach (GroundProbeRay ray in grounder.DebugRays)
        {
            Assert.Equal(level.Position.Y + 0.2f, ray.From.Y, 1e-4f);
            Assert.Equal(level.Position.Y - 0.1f, ray.To.Y, 1e-4f);
            Assert.True(ray.Hit);
        }
        // The frame's drawn lines: the eight probes in green and the forward probe in red.
        IReadOnlyList<DebugLine> drawn = level.World.GetSystem<DebugLines>().Lines;
        Assert.Equal(8, drawn.Count(l => l.Color == DebugLines.Hit));
        DebugLine forward = Assert.Single(drawn, l => l.Color == DebugLines.Miss);
        Assert.Equal(level.Character.ForwarCastDistance, Vector3.Distance(forward.From, forward.To), 1e-3f);

        // From here the probes reach down only to 2.9, so all eight miss, and with the forward
        // probe that makes the nine red lines.
        level.Transform.Position = new Vector3(0f, 3f, 0f);
        level.Frames(1);
        Assert.DoesNotContain(grounder.DebugRays, r => r.Hit);
        Assert.Equal(9, level.World.GetSystem<DebugLines>().Lines.Count(l => l.Color == DebugLines.Miss));
    }
}
