/*
 * Checks how rigid bodies fall, settle, sleep and react to constraints, drag, forces and impulses.
 * Each test builds its own world, adds shapes through the helper methods, sets up the bodies,
 * advances time with Seconds or with single Step calls, and then compares transforms and
 * velocities with values worked out by hand for a 0.02 s step. The tests share no world, and the
 * using declaration disposes each one. Body settings have to be made before the steps whose effect
 * is being measured.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

public class RestingAndGravityTests
{
    [Fact]
    public void A_falling_sphere_follows_gravity_until_it_lands()
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject ball = world.Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f, body: true);

        // Half a second is 25 steps, the n of the formula below: the drop is 9.81 * 0.0004 * 325 =
        // 1.275, so the ball is near 8.72 and has not yet touched the floor.
        world.Seconds(0.5f);
        // Semi-implicit Euler at 0.02 s: v = g t, y = y0 - g dt^2 n(n+1)/2.
        Assert.Equal(-9.81f * 0.5f, ball.Body().Velocity.Y, 1e-3f);
        Assert.Equal(10f - 9.81f * 0.02f * 0.02f * 25 * 26 / 2, ball.Transform.Position.Y, 1e-3f);

        // Falling the full 9.5 units takes about 1.4 s, so these 3 s leave ample time to land and
        // fall asleep. The centre then rests one radius above the floor at y = 0.
        world.Seconds(3f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.True(ball.Body().IsSleeping);
    }

    /// <summary>
    /// These names are the keys of both switches in the theory below. The turned box has no arm of
    /// its own when the object is built, so a new name added only here would build that box too and
    /// expect it at 2.5.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule lying", "box turned 30 degrees" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_body_resting_on_terrain_stays_at_rest(string shape)
    {
        using World world = TestWorld.Create();
        world.FlatTerrain(height: 2f);
        GameObject go = shape switch
        {
            "box" => world.Box("Crate", new Vector3(0.3f, 3f, 0.2f), new Vector3(1f, 1f, 1f), body: true),
            "sphere" => world.Sphere("Ball", new Vector3(0.3f, 3f, 0.2f), 0.5f, body: true),
            "capsule lying" => LyingCapsule(world),
            _ => world.Box("Crate", new Vector3(0.3f, 3f, 0.2f), new Vector3(1f, 0.6f, 2f), body: true,
                rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.52f)),
        };
        world.Seconds(3f);
        Vector3 settled = go.Transform.Position;
        Quaternion settledRotation = go.Transform.Rotation;
        // The expected centre is the terrain top at 2 plus half the shape's vertical extent: 0.5
        // for the unit box and the sphere, 0.3 for the 0.6 tall turned box and for the lying
        // capsule of radius 0.3.
        float expectedY = shape switch { "box" => 2.5f, "box turned 30 degrees" => 2.3f, "capsule lying" => 2.3f, _ => 2.5f };
        Assert.Equal(expectedY, settled.Y, 0.02f);
        Assert.True(go.Body().IsSleeping, $"{shape} should be asleep, velocity {go.Body().Velocity}");

        // A second, longer run catches slow creep or jitter that a single look at the settled pose
        // would miss.
        world.Seconds(5f);
        Assert.True(Vector3.Distance(settled, go.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot of
        // 0.99999 allows a turn of roughly half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(settledRotation, go.Transform.Rotation)) > 0.99999f);
    }

    private static GameObject LyingCapsule(World world)
    {
        GameObject go = world.CreateObject("Log");
        go.Transform.Position = new Vector3(0.3f, 3f, 0.2f);
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 2f;
        // This direction puts the capsule on its side, which is why the theory expects its centre
        // just one radius above the terrain.
        c.Direction = 0;
        go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void A_box_settles_on_bumpy_terrain_without_sinking_or_drifting()
    {
        using World world = TestWorld.Create();
        var terrain = world.NoiseTerrain(seed: 3);
        var start = new Vector3(40f, 20f, 40f);
        GameObject crate = world.Box("Crate", start, new Vector3(1f, 1f, 1f), body: true);
        world.Seconds(6f);
        Vector3 p = crate.Transform.Position;
        float ground = terrain.SurfacePoint(p).Y;
        // On level ground the centre of a unit crate sits 0.5 above the surface. Tilt and bumps
        // under its edges shift that figure, so a band is checked instead of one value.
        Assert.InRange(p.Y - ground, 0.2f, 1.0f); // resting on the surface, not inside it
        Vector3 before = p;
        world.Seconds(3f);
        Assert.True(Vector3.Distance(before, crate.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_body_with_frozen_vertical_position_keeps_its_height_under_gravity_and_still_moves_sideways()
    {
        using World world = TestWorld.Create();
        world.Floor();
        // The final assertion expects y = 0 once the player stands on the floor, so the transform
        // of this capsule marks its lowest point and not its centre.
        GameObject player = world.Capsule("Player", new Vector3(0f, 1.5f, 0f));
        Rigidbody rb = player.Body();
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        for (int i = 0; i < 100; i++)
        {
            // X is set again before each step, so 100 steps of 0.02 s at speed 2 must cover 4
            // units. Y is read back and kept, so any speed that gravity leaked past the freeze
            // would build up and show.
            rb.Velocity = new Vector3(2f, rb.Velocity.Y, 0f);
            world.Step(PhysicsFixture.Step);
        }
        // Compared without a tolerance: a frozen axis must not be touched at all, not even by
        // rounding.
        Assert.Equal(1.5f, player.Transform.Position.Y);
        Assert.Equal(0f, rb.Velocity.Y);
        Assert.Equal(4f, player.Transform.Position.X, 1e-3f);

        // Releasing the freeze hands the height back to gravity.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        world.Seconds(2f);
        Assert.Equal(0f, player.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Gravity_switch_drag_and_kinematic_flag()
    {
        using World world = TestWorld.Create();
        GameObject floating = world.Sphere("Floating", new Vector3(0f, 5f, 0f), 0.5f, body: true);
        floating.Body().UseGravity = false;
        GameObject dragged = world.Sphere("Dragged", new Vector3(10f, 5f, 0f), 0.5f, body: true);
        dragged.Body().UseGravity = false;
        dragged.Body().Drag = 2f;
        dragged.Body().Velocity = new Vector3(4f, 0f, 0f);
        GameObject kinematic = world.Sphere("Kinematic", new Vector3(20f, 5f, 0f), 0.5f, body: true);
        kinematic.Body().IsKinematic = true;
        // A kinematic body has to ignore this impulse, so its position is later compared exactly
        // with the starting point.
        kinematic.Body().AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);

        // One second is 50 steps, the exponent used below. With drag 2 each step divides the speed
        // by 1 + 2 * 0.02 = 1.04, which brings 4 down to about 0.563.
        world.Seconds(1f);
        Assert.Equal(5f, floating.Transform.Position.Y);
        // v(t) = v0 / (1 + c dt)^n: 4 / 1.04^50.
        Assert.Equal(4f / MathF.Pow(1.04f, 50), dragged.Body().Velocity.X, 1e-4f);
        Assert.Equal(new Vector3(20f, 5f, 0f), kinematic.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Force_modes_change_velocity_as_their_units_say(ForceMode mode)
    {
        using World world = TestWorld.Create();
        GameObject go = world.Sphere("Ball", Vector3.Zero, 0.5f, body: true);
        Rigidbody rb = go.Body();
        rb.UseGravity = false;
        // With a mass other than 1, the modes that divide by mass give other results than those
        // that ignore it.
        rb.Mass = 5f;
        const float amount = 10f;
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        world.Step(PhysicsFixture.Step);
        // The four results are 0.04, 0.2, 2 and 10. Force and Acceleration are spread over the
        // step and so scale with 0.02, while Impulse and VelocityChange act in full at once.
        float expected = mode switch
        {
            ForceMode.Force => amount / 5f * 0.02f,
            ForceMode.Acceleration => amount * 0.02f,
            ForceMode.Impulse => amount / 5f,
            _ => amount,
        };
        Assert.Equal(expected, rb.Velocity.X, 1e-5f);
        // Continuous forces last one step only.
        world.Step(PhysicsFixture.Step);
        Assert.Equal(expected, rb.Velocity.X, 1e-5f);
    }

    [Fact]
    public void Frozen_axes_hold_against_forces_and_contacts()
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject go = world.Box("Slider", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        Rigidbody rb = go.Body();
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // X and Z get the same push: the travel along Z proves that the impulse arrived, and the
        // unchanged X proves that the freeze held.
        rb.AddForce(new Vector3(50f, 0f, 50f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0f, 30f, 0f), ForceMode.Impulse);
        world.Seconds(0.5f);
        Assert.Equal(0f, go.Transform.Position.X);
        Assert.True(go.Transform.Position.Z > 1f);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
    }

    [Fact]
    public void An_off_centre_impulse_pushes_and_spins_a_box_by_its_inertia()
    {
        using World world = TestWorld.Create();
        GameObject crate = world.Box("Crate", Vector3.Zero, new Vector3(1f, 1f, 1f), body: true, mass: 2f);
        Rigidbody rb = crate.Body();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // The box is centred on the origin, so the point is also the lever arm r. J / m is 4 / 2 =
        // 2 along z; r x J is (0, -2, 0), and dividing by I = 2 / 6 gives a spin of -6 about y.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 4f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        world.Step(PhysicsFixture.Step);
        // dv = J / m; dw = I^-1 (r x J) with I = m / 6 for a unit cube.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), rb.Velocity) < 1e-4f, $"velocity {rb.Velocity}");
        Assert.True(Vector3.Distance(new Vector3(0f, -6f, 0f), rb.AngularVelocity) < 1e-3f, $"spin {rb.AngularVelocity}");

        // A spin about -y turns the box's forward (+z) towards -x over time.
        world.Seconds(0.1f);
        // At 6 rad/s for about 0.12 s the box has turned some 0.72 rad, which puts forward X near
        // -0.66, well past the limit.
        Assert.True(crate.Transform.Forward.X < -0.3f, $"forward {crate.Transform.Forward}");
    }
}
