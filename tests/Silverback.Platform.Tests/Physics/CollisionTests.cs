/*
 * Runs small rigid-body scenes and checks where the bodies end up after stopping at walls,
 * toppling, stacking, pushing, sleeping, rolling or bouncing. Each test creates its own world,
 * places shapes through the PhysicsFixture extension methods, advances time with Seconds, Drive or
 * single steps, and compares the result with values worked out by hand. Time passes only when a
 * test steps the world, so the order of setup, settling, action and measurement decides what is
 * measured.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

public class CollisionTests
{
    /// <summary>Drives a capsule like a character controller: its horizontal velocity is set every step.</summary>
    private static void Drive(World world, Rigidbody rb, Vector3 horizontal, float seconds)
    {
        // 0.02 has no exact float form, so a quotient just under 100 would be cut to 99 by the
        // cast alone.
        int steps = (int)MathF.Round(seconds / PhysicsFixture.Step);
        for (int i = 0; i < steps; i++)
        {
            // The vertical speed is carried over so that gravity and floor contacts keep working.
            // X and Z are restored after whatever the last contact took away, so a wall has to
            // stop the body anew in every step.
            rb.Velocity = new Vector3(horizontal.X, rb.Velocity.Y, horizontal.Z);
            world.Step(PhysicsFixture.Step);
        }
    }

    [Theory]
    [InlineData("box wall", 5f)]
    [InlineData("box wall", 12f)]
    [InlineData("box wall", 40f)]
    [InlineData("box wall", 75f)] // 1.5 units per step: one step would carry it past the wall
    [InlineData("thin mesh wall", 5f)]
    [InlineData("thin mesh wall", 75f)]
    public void A_capsule_pushed_into_a_wall_stops_at_it(string wall, float speed)
    {
        using World world = TestWorld.Create();
        world.Floor();
        if (wall == "box wall")
        {
            world.Box("Wall", new Vector3(5.25f, 2f, 0f), new Vector3(0.5f, 4f, 10f)); // face at x = 5
        }
        else
        {
            GameObject go = world.CreateObject("Wall");
            var mesh = go.AddComponent<MeshCollider>();
            // The corners lie in the plane x = 5 and the two triangles share the diagonal from
            // corner 0 to corner 2. With no thickness, a capsule moving 1.5 units in one step
            // could end wholly behind the wall with no overlap to detect.
            mesh.Mesh = new TriangleMesh(
                new[] { new Vector3(5f, 0f, -5f), new Vector3(5f, 4f, -5f), new Vector3(5f, 4f, 5f), new Vector3(5f, 0f, 5f) },
                new[] { 0, 1, 2, 0, 2, 3 });
        }
        GameObject player = world.Capsule("Player", new Vector3(0f, 0f, 0f), radius: 0.4f);
        Drive(world, player.Body(), new Vector3(speed, 0f, 0f), 2f);

        float x = player.Transform.Position.X;
        // The pivot lies on the capsule's axis, so it should rest at 5 - 0.4 = 4.6. The range lets
        // it stop 0.1 short but sink in by only 0.01.
        Assert.InRange(x, 4.5f, 4.6f + 0.01f); // the capsule's side touches the face at x = 5
        Assert.InRange(player.Transform.Position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void A_capsule_driven_diagonally_slides_along_the_wall()
    {
        using World world = TestWorld.Create();
        world.Floor();
        // The wall reaches from z = -20 to 20, and 3 seconds at speed 3 cover at most 9 units, so
        // the capsule cannot get round its end.
        world.Box("Wall", new Vector3(5.25f, 2f, 0f), new Vector3(0.5f, 4f, 40f));
        GameObject player = world.Capsule("Player", Vector3.Zero, radius: 0.4f);
        Drive(world, player.Body(), new Vector3(3f, 0f, 3f), 3f);
        Vector3 p = player.Transform.Position;
        Assert.InRange(p.X, 4.5f, 4.61f);
        Assert.True(p.Z > 4f, $"slid only to z = {p.Z}");
    }

    [Fact]
    public void A_capsule_walks_up_a_gentle_terrain_slope_and_stays_on_it()
    {
        using World world = TestWorld.Create();
        GameObject go = world.CreateObject("Slope");
        go.Transform.Position = new Vector3(-20f, 0f, -20f);
        var terrain = go.AddComponent<Terrains.Terrain>();
        const int res = 17;
        var heights = new float[res * res];
        for (int z = 0; z < res; z++)
        {
            // Without the cast this would be integer division, giving 0 in every column but the
            // last. Samples run from 0 to 1 and are scaled by the size's Y: column 8 gives 0.5,
            // which is 4 units.
            for (int x = 0; x < res; x++)
                heights[z * res + x] = x / (float)(res - 1); // rises 8 units over 40 along +x (about 11 degrees)
        }

        terrain.Configure(new Vector3(40f, 8f, 40f), res, heights);
        go.AddComponent<TerrainCollider>();

        GameObject player = world.Capsule("Player", new Vector3(-10f, 3f, 0f), radius: 0.4f);
        // The ground at x = -10 is 10 * 8 / 40 = 2 units high and the feet start at 3, so the
        // capsule needs time to drop and land before it walks.
        world.Seconds(1f);
        Drive(world, player.Body(), new Vector3(4f, 0f, 0f), 2f);
        Vector3 p = player.Transform.Position;
        float ground = terrain.SurfacePoint(p).Y;
        Assert.True(p.X > -4f, $"got stuck at x = {p.X}");
        // The round bottom touches the slope beside the pivot, not under it, so even a perfect
        // contact leaves the feet about 0.4 / cos(11.3 degrees) - 0.4 = 0.008 above the ground.
        Assert.InRange(p.Y - ground, -0.05f, 0.3f);
    }

    /// <summary>
    /// To tip over its edge, the box must lift its centre from 0.9 to the half diagonal of its
    /// side, sqrt(0.25² + 0.9²) = 0.934. The impulse of 3 supplies far more energy than that rise
    /// takes, and 0.1 far less.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 3f, true)]
    [InlineData(ForceMode.Impulse, 0.1f, false)]
    public void Torque_topples_a_standing_box_and_a_weak_torque_lets_it_rock_back(ForceMode mode, float torque, bool topples)
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject enemy = world.Box("Enemy", new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.5f), body: true);
        world.Seconds(0.5f);
        // The death reaction: a torque about the negated forward vector tips the body over sideways.
        enemy.Body().AddTorque(-enemy.Transform.Forward * torque, mode);
        world.Seconds(4f);

        // This is the cosine of the lean: 1 when standing, 0 when lying on a side.
        float upright = Vector3.Dot(enemy.Transform.Up, Vector3.UnitY);
        if (topples)
        {
            Assert.InRange(MathF.Abs(upright), 0f, 0.05f); // lying on its side
            Assert.Equal(0.25f, enemy.Transform.Position.Y, 0.03f);
        }
        else
        {
            Assert.True(upright > 0.999f, $"up vector {enemy.Transform.Up}");
            Assert.Equal(0.9f, enemy.Transform.Position.Y, 0.03f);
        }
        Assert.True(enemy.Body().IsSleeping);
    }

    [Fact]
    public void A_trigger_box_switched_to_solid_lands_on_the_floor()
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject enemy = world.Box("Enemy", new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.5f), body: true);
        var box = enemy.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        // Free fall covers about 0.45 units in 0.3 s, which takes the centre from 0.9 to well
        // under the 0.6 checked next.
        world.Seconds(0.3f);
        Assert.True(enemy.Transform.Position.Y < 0.6f, "a trigger does not collide, so the body falls into the floor");

        // The box is lifted clear before it turns solid, since it would otherwise start deep
        // inside the floor. The speed gained in the earlier fall is not reset here.
        enemy.Transform.Position = new Vector3(0f, 2f, 0f);
        box.IsTrigger = false;
        world.Seconds(2f);
        Assert.Equal(0.9f, enemy.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Boxes_stack_and_stay_stacked()
    {
        using World world = TestWorld.Create();
        world.Floor();
        var crates = new GameObject[4];
        // The crates start 0.05 apart, so they drop onto each other. Each is shifted 0.02 further
        // along x, which puts the top one 0.06 off the bottom one, well within the half width of
        // 0.5.
        for (int i = 0; i < crates.Length; i++)
            crates[i] = world.Box($"Crate{i}", new Vector3(0.02f * i, 0.5f + 1.05f * i, 0f), Vector3.One, body: true);
        world.Seconds(5f);
        for (int i = 0; i < crates.Length; i++)
        {
            Assert.Equal(0.5f + i, crates[i].Transform.Position.Y, 0.05f);
            Assert.True(Vector3.Dot(crates[i].Transform.Up, Vector3.UnitY) > 0.999f);
        }
    }

    [Fact]
    public void Dynamic_bodies_push_each_other_and_conserve_momentum_in_a_head_on_hit()
    {
        using World world = TestWorld.Create();
        GameObject a = world.Sphere("A", new Vector3(-2f, 0f, 0f), 0.5f, body: true);
        GameObject b = world.Sphere("B", new Vector3(2f, 0f, 0f), 0.5f, body: true);
        a.Body().UseGravity = b.Body().UseGravity = false;
        b.Body().Mass = 3f;
        a.Body().Velocity = new Vector3(4f, 0f, 0f);
        // The balls touch when their centres are 1 apart, after 3 units at speed 4, so the hit
        // comes at 0.75 s, halfway through the run.
        world.Seconds(1.5f);

        float momentum = a.Body().Mass * a.Body().Velocity.X + b.Body().Mass * b.Body().Velocity.X;
        // A keeps its default mass, and the expected 4 relies on that being 1. Balls moving on
        // together would both have speed 4 / (1 + 3) = 1, hence the bound of 0.9 below.
        Assert.Equal(4f, momentum, 1e-3f);
        Assert.True(b.Body().Velocity.X > 0.9f, "the heavier ball was pushed away");
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.99f, "the balls do not overlap");
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject pusher = world.Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, body: true);
        pusher.Body().IsKinematic = true;
        GameObject crate = world.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        world.Seconds(0.5f);
        for (int i = 0; i < 100; i++)
        {
            // The pusher is moved through its transform, 100 * 0.03 = 3 units in all. The first
            // unit closes the gap; after that each small move presses into the crate, and the step
            // has to push the crate out.
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            world.Step(PhysicsFixture.Step);
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 1e-4f);
        Assert.True(crate.Transform.Position.X >= 1.98f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void A_sleeping_body_wakes_and_falls_when_its_support_is_removed()
    {
        using World world = TestWorld.Create();
        GameObject shelf = world.Box("Shelf", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 4f));
        world.Floor();
        GameObject crate = world.Box("Crate", new Vector3(0f, 2.6f, 0f), Vector3.One, body: true);
        world.Seconds(2f);
        Assert.True(crate.Body().IsSleeping);

        // The crate itself is not touched here, so losing the shelf has to wake it. It then falls
        // from 2.6 to half its own size, 0.5.
        shelf.SetActive(false);
        world.Seconds(2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_ancestor_body_and_shape_its_mass()
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject root = world.CreateObject("Dumbbell");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        GameObject left = world.CreateObject("Left");
        left.Transform.SetParent(root.Transform, false);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<SphereCollider>().Radius = 0.3f;
        GameObject right = world.CreateObject("Right");
        right.Transform.SetParent(root.Transform, false);
        right.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        right.AddComponent<SphereCollider>().Radius = 0.3f;

        world.Step(PhysicsFixture.Step);
        Assert.Same(rb, left.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(0.5f, rb.CenterOfMass.X, 1e-4f); // midway between equal spheres at -1 and 2

        world.Seconds(3f);
        Assert.Equal(0.3f, left.Transform.Position.Y, 0.03f);
        Assert.Equal(0.3f, right.Transform.Position.Y, 0.03f);
        // The local offsets -1 and 2 put the centres 3 apart; a dumbbell that turned away from the
        // x axis would measure less.
        Assert.Equal(3f, right.Transform.Position.X - left.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using World world = TestWorld.Create();
        GameObject floor = world.Floor();
        floor.Layer = 8;
        GameObject ghost = world.Sphere("Ghost", new Vector3(0f, 2f, 0f), 0.5f, body: true);
        ghost.Layer = 9;
        GameObject ball = world.Sphere("Ball", new Vector3(3f, 2f, 0f), 0.5f, body: true);
        // Only the pair 8 and 9 is switched off. The ball keeps the layer it was created with and
        // shows that the floor is still solid for others.
        world.Physics.LayerCollisions.SetCollision(8, 9, false);
        world.Seconds(1.5f);
        Assert.True(ghost.Transform.Position.Y < -3f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        // The layers are given in the opposite order to the call above, so the rule must hold both
        // ways.
        Assert.False(world.Physics.LayerCollisions.CanCollide(9, 8));
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_bit_for_bit_the_same()
    {
        // Each call builds the scene from nothing with a fixed noise seed, and the results are
        // compared without tolerance, so any dependence on state outside the scene can show up.
        static Vector3[] Run()
        {
            using World world = TestWorld.Create();
            world.NoiseTerrain(seed: 9, resolution: 33, size: 40f, height: 4f);
            var bodies = new List<GameObject>();
            for (int i = 0; i < 12; i++)
            {
                bodies.Add(i % 3 == 0
                    ? world.Sphere($"S{i}", new Vector3(5f + i * 2.3f, 8f + i, 10f + (i % 4) * 3f), 0.5f, body: true)
                    : world.Box($"B{i}", new Vector3(5f + i * 2.3f, 8f + i, 10f + (i % 4) * 3f), new Vector3(1f, 0.7f, 1.3f), body: true,
                        rotation: Quaternion.CreateFromYawPitchRoll(i, i * 0.3f, 0f)));
            }
            world.Seconds(4f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Two_characters_walking_into_each_other_stop_shoulder_to_shoulder()
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject a = world.Capsule("A", new Vector3(-3f, 0f, 0f), radius: 0.4f);
        GameObject b = world.Capsule("B", new Vector3(3f, 0f, 0f), radius: 0.4f);
        // Both velocities must be set before the shared step; Drive steps the world itself and
        // would move one walker at a time. Unhindered, each would cover 6 units, but they should
        // meet with centres 0.4 + 0.4 = 0.8 apart.
        for (int i = 0; i < 100; i++)
        {
            a.Body().Velocity = new Vector3(3f, a.Body().Velocity.Y, 0f);
            b.Body().Velocity = new Vector3(-3f, b.Body().Velocity.Y, 0f);
            world.Step(PhysicsFixture.Step);
        }
        float gap = b.Transform.Position.X - a.Transform.Position.X;
        Assert.InRange(gap, 0.78f, 0.85f);
        Assert.Equal(0f, a.Transform.Position.X + b.Transform.Position.X, 0.02f); // equal pushes, symmetric stop
    }

    [Fact]
    public void A_ball_rolls_down_a_slope_with_the_acceleration_of_rolling_without_slipping()
    {
        using World world = TestWorld.Create();
        float angle = 20f * MathF.PI / 180f;
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle); // surface falls towards -x
        world.Box("Slope", Vector3.Zero, new Vector3(40f, 1f, 10f), rotation: tilt);
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        // The slab's top face lies 0.5 from its centre along the tilted up vector, and the ball's
        // radius adds 0.5, so the ball starts just touching.
        GameObject ball = world.Sphere("Ball", up * 1.0f, 0.5f, body: true);
        ball.Body().AngularDrag = 0f;
        // The ball gets a moment to settle into rolling before the first reading. The second
        // reading comes 1 s later, so the speed gained equals the acceleration: about 2.40 when
        // rolling against 3.36 when sliding, further apart than the tolerance of 0.25.
        world.Seconds(0.1f);
        Vector3 v0 = ball.Body().Velocity;
        world.Seconds(1f);
        float gained = (ball.Body().Velocity - v0).Length();
        // A solid ball rolls with a = 5/7 g sin(angle); sliding without friction would give g sin(angle).
        Assert.Equal(5f / 7f * 9.81f * MathF.Sin(angle), gained, 0.25f);
        Assert.Equal(ball.Body().Velocity.Length() / 0.5f, ball.Body().AngularVelocity.Length(), 0.3f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0.8f, 0.64f, 0.12f)]
    public void A_dropped_ball_bounces_back_to_its_restitution_squared_of_the_height(float bounciness, float ratio, float tolerance)
    {
        using World world = TestWorld.Create();
        world.Floor();
        GameObject ball = world.Sphere("Ball", new Vector3(0f, 4.5f, 0f), 0.5f, body: true);
        // Only the ball's value is set, so the expected ratio 0.8² = 0.64 takes it as the
        // restitution of the whole contact.
        ball.GetComponent<SphereCollider>()!.Bounciness = bounciness;
        world.Seconds(0.95f); // falls 4 units in about 0.9 s
        float peak = 0f;
        // Recording starts after the first impact, or the drop itself would count as the peak. A
        // rise to 4 * 0.64 = 2.56 takes about 0.72 s, which fits in these 1.2 s.
        for (int i = 0; i < 60; i++)
        {
            world.Step(PhysicsFixture.Step);
            peak = MathF.Max(peak, ball.Transform.Position.Y - 0.5f);
        }
        Assert.Equal(4f * ratio, peak, 4f * tolerance);
    }
}
