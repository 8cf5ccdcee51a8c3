/*
 * Feeds physics bad numbers, sizes, scene data and meshes and checks that it reports them and
 * keeps working. Most tests start a log capture before the bad call, then check the warning's text
 * and that the world still behaves. Values set through properties are refused at once and the old
 * value stays; values written into private fields by reflection are dealt with once the object is
 * active and the world has run. Malformed index arrays are the exception: the mesh constructor
 * throws.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

public class BadInputTests
{
    [Fact]
    public void Degenerate_rays_and_spheres_are_ignored_with_a_warning_not_an_exception()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        // The crate lies on the path of a ray from x = -5 along +X, and round the centre of the
        // last sphere. A false or zero result therefore comes from the bad argument, not from an
        // empty world.
        world.Box("Crate", Vector3.Zero, Vector3.One);
        PhysicsSystem physics = world.Physics;
        var colliders = new List<Collider>();
        var hits = new List<RaycastHit>();

        Assert.False(physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.Zero, out _));
        Assert.False(physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _));
        Assert.False(physics.Raycast(new Vector3(-5f, 0f, 0f), new Vector3(1f, float.PositiveInfinity, 0f), out _));
        Assert.False(physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, float.NaN));
        Assert.False(physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, -1f));
        Assert.Equal(0, physics.RaycastAll(new Vector3(-5f, 0f, 0f), Vector3.Zero, hits));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(float.NaN, 0f, 0f), 1f, colliders));
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, -1f, colliders));

        // Taken before the good query below, so only the bad calls can have supplied these
        // messages.
        string[] warnings = log.Messages(LogLevel.Warning).ToArray();
        Assert.Contains(warnings, m => m.Contains("zero length"));
        Assert.Contains(warnings, m => m.Contains("non-finite origin"));
        Assert.Contains(warnings, m => m.Contains("negative radius"));
        // A good query still works afterwards.
        Assert.True(physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _));
    }

    [Fact]
    public void A_caller_repeating_a_bad_query_every_frame_cannot_flood_the_log()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        for (int i = 0; i < 1000; i++) world.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _);
        // At least one warning must get through, so that the mistake is seen, but a thousand
        // identical calls may add no more than five.
        Assert.InRange(log.Messages(LogLevel.Warning).Count(), 1, 5);
    }

    [Fact]
    public void Non_finite_velocities_forces_and_masses_are_rejected_and_the_body_keeps_simulating()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        world.Floor();
        GameObject ball = world.Sphere("Ball", new Vector3(0f, 2f, 0f), 0.5f, body: true);
        Rigidbody rb = ball.Body();

        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
        rb.AddForce(new Vector3(float.NaN, 1f, 0f));
        rb.AddTorque(new Vector3(0f, float.NegativeInfinity, 0f), ForceMode.Impulse);
        // Zero and negative mass are both refused, so the mass is still 1 at the end.
        rb.Mass = 0f;
        rb.Mass = -3f;
        rb.Drag = float.NaN;
        world.Seconds(2f);

        Assert.Equal(1f, rb.Mass);
        // The ball falls from 2 and rests at its radius, 0.5. This shows that the body was still
        // simulated; a NaN that had slipped into its state would fail here.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.True(float.IsFinite(ball.Transform.Position.X) && float.IsFinite(rb.Velocity.X));
        // Seven bad values are passed in above, so at most one of them may go without its own
        // warning.
        Assert.True(log.Messages(LogLevel.Warning).Count() >= 6);
    }

    [Theory]
    [InlineData("box zero side")]
    [InlineData("box negative side")]
    [InlineData("box NaN side")]
    [InlineData("sphere zero radius")]
    [InlineData("capsule negative height")]
    public void Invalid_sizes_from_code_are_ignored_and_the_previous_shape_kept(string what)
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        GameObject go = world.CreateObject("Thing");
        Collider c;
        // The default branch serves the capsule row, so a new row without its own case would
        // silently test the capsule instead.
        switch (what)
        {
            case "box zero side": c = go.AddComponent<BoxCollider>(); ((BoxCollider)c).Size = new Vector3(1f, 0f, 1f); break;
            case "box negative side": c = go.AddComponent<BoxCollider>(); ((BoxCollider)c).Size = new Vector3(-1f, 1f, 1f); break;
            case "box NaN side": c = go.AddComponent<BoxCollider>(); ((BoxCollider)c).Size = new Vector3(float.NaN, 1f, 1f); break;
            case "sphere zero radius": c = go.AddComponent<SphereCollider>(); ((SphereCollider)c).Radius = 0f; break;
            default: c = go.AddComponent<CapsuleCollider>(); ((CapsuleCollider)c).Height = -2f; break;
        }
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("ignored invalid"));
        // The ray along the x axis can only hit if the collider kept its earlier, valid shape
        // round the origin.
        Assert.True(world.Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out RaycastHit hit));
        Assert.Same(c, hit.Collider);
    }

    [Fact]
    public void Bad_settings_written_straight_into_fields_leave_the_collider_out_of_physics_with_a_warning()
    {
        // Scene data sets fields directly, bypassing the checked properties.
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        GameObject go = world.CreateObject("Broken");
        // Inactive while the component is added and its field overwritten, so that physics first
        // meets the collider with the bad size already in place.
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        // Finds the field by name: after a rename GetField returns null and this line throws,
        // since the ! only silences the compiler.
        typeof(BoxCollider).GetField("size", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(box, new Vector3(1f, -2f, 1f));
        go.SetActive(true);
        // Gives physics time to pick up the newly active object before the ray is cast.
        world.Seconds(0.1f);

        Assert.False(world.Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _));
        // The warning has to name the object, so that the broken scene entry can be found.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("left out of physics") && m.Contains("Broken"));
    }

    [Fact]
    public void Out_of_range_body_settings_from_scene_data_are_replaced_by_defaults_with_a_warning()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        world.Floor();
        GameObject go = world.CreateObject("Crate");
        // As above, the object sleeps until both fields hold their bad values.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        typeof(Rigidbody).GetField("mass", flags)!.SetValue(rb, 0f);
        typeof(Rigidbody).GetField("drag", flags)!.SetValue(rb, float.NaN);
        go.SetActive(true);
        world.Seconds(2f);

        // The bad zero is replaced in the body itself, so reading the property gives the value
        // that is simulated.
        Assert.Equal(1f, rb.Mass);
        // A unit box at rest on the floor has its centre at 0.5, so the crate fell and landed in
        // spite of the bad data.
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.02f);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("mass = 0 is out of range; using 1"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("drag = NaN is out of range"));
    }

    [Fact]
    public void A_mesh_with_degenerate_triangles_keeps_the_good_ones_and_says_which_were_dropped()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        GameObject go = world.CreateObject("Ramp");
        var vertices = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), // collinear
            new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 2f),
        };
        // Four triangles: 0-1-2 is collinear and 3-3-4 repeats a vertex, so both have no area.
        // 0-3-4 and 0-4-2 are good, face up and together cover the 2 by 2 square at height 0.
        go.AddComponent<MeshCollider>().Mesh = new TriangleMesh(vertices, new[] { 0, 1, 2, 3, 3, 4, 0, 3, 4, 0, 4, 2 });
        // Lands at (1, 1), on the diagonal that the two good triangles share, so a gap along that
        // edge would also fail the test.
        Assert.True(world.Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(5f, hit.Distance, 1e-4f);
        Assert.Contains("skipped 2 degenerate triangle(s) of 4 (first: triangle 0)", string.Join("\n", log.Messages()));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 7 }, "outside 0..2")]
    public void Malformed_mesh_data_is_refused_with_where_and_what(int[] indices, string expected)
    {
        // Three vertices allow the indices 0..2. The row with 7 has a valid count, so only the
        // range check can refuse it.
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var e = Assert.Throws<ArgumentException>(() => new TriangleMesh(vertices, indices));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_terrain_collider_without_a_terrain_warns_and_stays_out_of_physics()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        // The object gets the collider but no Terrain beside it, so there are no heights to build
        // a shape from.
        world.CreateObject("Lonely").AddComponent<TerrainCollider>();
        Assert.False(world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("no Terrain"));
    }

    [Fact]
    public void A_body_teleported_deep_into_the_ground_is_pushed_out_without_exploding()
    {
        using World world = TestWorld.Create();
        world.FlatTerrain(height: 0f);
        // The unit box spans -0.8 to 0.2, so most of it starts below the ground at 0.
        GameObject crate = world.Box("Crate", new Vector3(0f, -0.3f, 0f), Vector3.One, body: true);
        world.Seconds(3f);
        // Resting height is half the side, so the crate has to rise by 0.8. The speed limit below
        // then rules out one that is still flying when three seconds are over.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        Assert.True(crate.Body().Velocity.Length() < 0.5f);
    }
}
