/*
 * Checks ray casts, sphere overlaps and closest-point queries against all the collider shapes,
 * along with layer masks, trigger settings, hit order and scaled colliders. Build sets up one
 * target of a given kind and returns a ray and a probe point with known answers, so the same
 * assertions run for several kinds. The remaining tests build their own scenes. Most queries run
 * without stepping the world first, so they also rely on new colliders being visible at once.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>One target shape with a ray that meets it and a point whose closest surface point is known.</summary>
    public sealed record Target(string Kind, Vector3 Origin, Vector3 Direction, float Distance, Vector3 Normal,
        Vector3 Probe, Vector3 ProbeClosest);

    /// <summary>
    /// The names must match the cases in Build, where an unknown name falls through to the mesh.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "sphere", "box", "capsule", "terrain", "mesh" };

    /// <summary>
    /// Directions are unit vectors, so a distance can be multiplied straight onto them. Apart from
    /// the terrain, the targets have their near surface at x = 2, which gives the shared ray
    /// distance of 2.
    /// </summary>
    private static Target Build(World world, string kind, out GameObject go)
    {
        switch (kind)
        {
            case "sphere":
                go = world.Sphere("Target", new Vector3(3f, 0f, 0f), 1f);
                return new Target(kind, Vector3.Zero, Vector3.UnitX, 2f, -Vector3.UnitX, Vector3.Zero, new Vector3(2f, 0f, 0f));
            case "box":
                go = world.Box("Target", new Vector3(3f, 0f, 0f), new Vector3(2f, 2f, 2f));
                // The probe lies beyond the box both in x and in y, so its closest point is on the
                // edge where x = 2 meets y = 1.
                return new Target(kind, new Vector3(0f, 0.5f, 0.5f), Vector3.UnitX, 2f, -Vector3.UnitX,
                    new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 0f));
            case "capsule":
                {
                    go = world.CreateObject("Target");
                    go.Transform.Position = new Vector3(3f, 0f, 0f);
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = 1f;
                    c.Height = 4f;
                    // With height 4 and radius 1 the straight part runs from y = -1 to 1. The ray
                    // at y = 0.7 meets it there, so the normal has no vertical part, while the
                    // probe above finds the cap's top at y = 2.
                    return new Target(kind, new Vector3(0f, 0.7f, 0f), Vector3.UnitX, 2f, -Vector3.UnitX,
                        new Vector3(3f, 5f, 0f), new Vector3(3f, 2f, 0f));
                }
            case "terrain":
                go = world.FlatTerrain(height: 2f).GameObject;
                // The surface is flat at y = 2, so a ray from y = 10 travels 8 and the probe's
                // closest point is straight below it.
                return new Target(kind, new Vector3(1f, 10f, 1f), -Vector3.UnitY, 8f, Vector3.UnitY,
                    new Vector3(3f, 5f, -2f), new Vector3(3f, 2f, -2f));
            default:
                {
                    go = world.CreateObject("Target");
                    go.AddComponent<MeshCollider>().Mesh = new TriangleMesh(
                        new[] { new Vector3(2f, -2f, -2f), new Vector3(2f, 2f, -2f), new Vector3(2f, 2f, 2f), new Vector3(2f, -2f, 2f) },
                        new[] { 0, 1, 2, 0, 2, 3 });
                    // The ray at y = z = 1 and the probe at y = z = 0.5 both land on the diagonal
                    // shared by the two triangles, so a gap along that edge would lose them.
                    return new Target(kind, new Vector3(0f, 1f, 1f), Vector3.UnitX, 2f, -Vector3.UnitX,
                        new Vector3(-1f, 0.5f, 0.5f), new Vector3(2f, 0.5f, 0.5f));
                }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ray_casts_report_point_normal_distance_and_collider_and_respect_distance_and_mask(string kind)
    {
        using World world = TestWorld.Create();
        Target t = Build(world, kind, out GameObject go);
        go.Layer = 12;
        PhysicsSystem physics = world.Physics;

        // The direction is three times too long on purpose: the distance must still come back in
        // world units.
        Assert.True(physics.Raycast(t.Origin, t.Direction * 3f, out RaycastHit hit)); // any length of direction
        Assert.Equal(t.Distance, hit.Distance, 1e-4f);
        Assert.True(Vector3.Distance(t.Origin + t.Direction * t.Distance, hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(t.Normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        Assert.Same(go, hit.Collider.GameObject);

        // The two limits lie 0.01 on either side of the surface, which pins down where the maximum
        // distance cuts off.
        Assert.False(physics.Raycast(t.Origin, t.Direction, t.Distance - 0.01f));
        Assert.True(physics.Raycast(t.Origin, t.Direction, t.Distance + 0.01f));
        Assert.False(physics.Raycast(t.Origin, -t.Direction, out _));
        Assert.False(physics.Raycast(t.Origin, t.Direction, out _, layerMask: ~(1 << 12)));
        Assert.True(physics.Raycast(t.Origin, t.Direction, out _, layerMask: Layers.GetMask("Default") | (1 << 12)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Triggers_are_seen_or_ignored_as_each_query_asks(string kind)
    {
        using World world = TestWorld.Create();
        Target t = Build(world, kind, out GameObject go);
        foreach (Collider c in go.Transform.GameObject.GetComponentsInChildrenList()) c.IsTrigger = true;
        PhysicsSystem physics = world.Physics;
        // The sphere reaches 0.05 past the closest surface point, so only the trigger setting can
        // explain an empty result.
        float radius = Vector3.Distance(t.Probe, t.ProbeClosest) + 0.05f;
        var found = new List<Collider>();

        Assert.True(physics.Raycast(t.Origin, t.Direction, out _)); // triggers are hit by default
        Assert.False(physics.Raycast(t.Origin, t.Direction, out _, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(0, physics.OverlapSphere(t.Probe, radius, found, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(1, physics.OverlapSphere(t.Probe, radius, found, triggers: QueryTriggerInteraction.Collide));

        // This changes what a query does when it names no trigger setting; the last assertion
        // shows that an explicit setting still wins.
        physics.QueriesHitTriggers = false;
        Assert.False(physics.Raycast(t.Origin, t.Direction, out _));
        Assert.True(physics.Raycast(t.Origin, t.Direction, out _, triggers: QueryTriggerInteraction.Collide));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Sphere_overlap_and_closest_point_agree_with_the_surface(string kind)
    {
        using World world = TestWorld.Create();
        Target t = Build(world, kind, out GameObject go);
        Collider collider = go.GetComponent<Collider>()!;
        PhysicsSystem physics = world.Physics;
        float gap = Vector3.Distance(t.Probe, t.ProbeClosest);
        var found = new List<Collider>();

        Assert.True(Vector3.Distance(t.ProbeClosest, collider.ClosestPoint(t.Probe)) < 1e-3f,
            $"closest point {collider.ClosestPoint(t.Probe)}");
        // The radii 0.02 above and below the known gap bracket the surface, so a shape that is too
        // large or too small fails one of the two checks.
        Assert.Equal(1, physics.OverlapSphere(t.Probe, gap + 0.02f, found));
        Assert.Same(collider, found[0]);
        Assert.Equal(0, physics.OverlapSphere(t.Probe, gap - 0.02f, found));
        Assert.True(physics.CheckSphere(t.Probe, gap + 0.02f));
        // The target is not on layer 3, so this mask leaves nothing to find.
        Assert.False(physics.CheckSphere(t.Probe, gap + 0.02f, layerMask: 1 << 3));
    }

    /// <summary>
    /// Solid targets span x = 2 to 4, so looking back from x = 10 gives 6, and the flat mesh gives
    /// 8. The mesh normal is +x here but -x for the ray in Build, so it turns towards the side the
    /// ray comes from.
    /// </summary>
    [Theory]
    [InlineData("sphere", 6f, 1f)]
    [InlineData("box", 6f, 1f)]
    [InlineData("capsule", 6f, 1f)]
    [InlineData("mesh", 8f, 1f)] // the quad has no thickness: its back is at x = 2, seen from behind
    public void A_ray_from_beyond_the_target_back_towards_the_striker_meets_its_far_side(string kind, float distance, float normalX)
    {
        // The strike effect: from the striker, go 10 units past the target's closest point and look back.
        using World world = TestWorld.Create();
        Target t = Build(world, kind, out GameObject go);
        Collider collider = go.GetComponent<Collider>()!;
        // The striker shares the ray's height and depth, which keeps the line to the closest point
        // parallel to the x axis.
        Vector3 striker = new(0f, t.Origin.Y, t.Origin.Z);
        Vector3 d = Vector3.Normalize(collider.ClosestPoint(striker) - striker);
        Assert.True(world.Physics.Raycast(striker + d * 10f, -d, out RaycastHit hit));
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(normalX, hit.Normal.X, 1e-3f);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_solid_sees_what_lies_beyond_it()
    {
        using World world = TestWorld.Create();
        world.Sphere("Around", Vector3.Zero, 1f);
        world.Box("Beyond", new Vector3(5f, 0f, 0f), Vector3.One);
        // The ray starts at the sphere's centre, and the sphere's far wall is not reported as a
        // hit. The box's near face is at 5 - 0.5 = 4.5.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        Assert.Equal("Beyond", hit.Collider.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void All_hits_along_a_ray_come_nearest_first_one_per_collider()
    {
        using World world = TestWorld.Create();
        // The shapes are created out of order, so the order of the results cannot simply be the
        // order of creation.
        world.Box("Far", new Vector3(9f, 0f, 0f), Vector3.One);
        world.Sphere("Near", new Vector3(3f, 0f, 0f), 0.5f);
        GameObject middle = world.Box("Middle", new Vector3(6f, 0f, 0f), Vector3.One);
        middle.Layer = 5;
        world.FlatTerrain(height: -3f); // under everything; the ray never reaches it
        var hits = new List<RaycastHit>();

        Assert.Equal(3, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.Collider.GameObject.Name));
        // Each value is the centre minus a half size of 0.5. Rounding to four digits allows the
        // exact comparison of floats.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.Distance, 4)));

        Assert.Equal(2, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, layerMask: ~(1 << 5)));
        // A limit of 4 reaches the near sphere at 2.5 but not the middle box at 5.5.
        Assert.Equal(1, world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, maxDistance: 4f));
    }

    [Fact]
    public void Ray_against_a_turned_box_hits_its_face_with_the_turned_normal()
    {
        using World world = TestWorld.Create();
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        world.Box("Crate", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f), rotation: turn);
        // Aim at the middle of the face that looks back towards -x and -z.
        Vector3 faceNormal = Vector3.Transform(-Vector3.UnitZ, turn);
        // The normal has length 1, which is also half the box's size, so adding it to the centre
        // lands on the face. The ray then starts 3 units further out.
        Vector3 faceCenter = new Vector3(5f, 0f, 0f) + faceNormal;
        Vector3 origin = faceCenter + faceNormal * 3f;
        Assert.True(world.Physics.Raycast(origin, -faceNormal, out RaycastHit hit));
        Assert.Equal(3f, hit.Distance, 1e-4f);
        Assert.True(Vector3.Distance(faceNormal, hit.Normal) < 1e-4f);
    }

    [Fact]
    public void Queries_follow_colliders_that_move_and_forget_removed_ones()
    {
        using World world = TestWorld.Create();
        GameObject ball = world.Sphere("Ball", new Vector3(3f, 0f, 0f), 0.5f, body: true);
        ball.Body().UseGravity = false;
        ball.Body().Velocity = new Vector3(0f, 0f, 5f);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // At speed 5 the ball moves from z = 0 to z = 5, so the old ray misses its radius of 0.5
        // and the shifted one finds it at 3 - 0.5 = 2.5.
        world.Seconds(1f);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(world.Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(2.5f, hit.Distance, 1e-3f);

        GameObject.Destroy(ball);
        // The world is stepped once between the destruction and the query, so removal is only
        // checked from the next step on.
        world.Step(PhysicsFixture.Step);
        Assert.False(world.Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitX, out _));
    }
}

public class ColliderPlacementTests
{
    [Theory]
    // Every shape sits at x = 6; the ray from the origin along +x meets its near side.
    [InlineData("box", 2f, 1f, 1f, 5f)]          // size 1 scaled by 2 along x: half width 1
    [InlineData("sphere", 1f, 3f, 1f, 4.5f)]     // radius 0.5 scales with the largest axis: 1.5
    [InlineData("capsule x", 3f, 1f, 1f, 3f)]    // height 2 along x scaled by 3: ends 3 from the centre
    [InlineData("capsule z", 3f, 1f, 1f, 4.5f)]  // along z, the x scale widens it: radius 1.5
    public void Colliders_scale_with_their_object_as_each_shape_allows(string kind, float sx, float sy, float sz,
        float expectedDistance)
    {
        using World world = TestWorld.Create();
        GameObject parent = world.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(sx, sy, sz);
        GameObject go = world.CreateObject("Shape");
        go.Transform.SetParent(parent.Transform, false);
        // The child was attached with its local pose kept, so moving the parent carries the shape
        // to x = 6 with the parent's scale applied to it.
        parent.Transform.Position = new Vector3(6f, 0f, 0f);
        // No sizes are set, so the expected distances rely on the components' defaults: box size
        // 1, radius 0.5 and capsule height 2.
        switch (kind)
        {
            case "box": go.AddComponent<BoxCollider>(); break;
            case "sphere": go.AddComponent<SphereCollider>(); break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                // Direction is an axis index: 0 lays the capsule along x and 2 along z.
                c.Direction = kind.EndsWith('x') ? 0 : 2;
                break;
        }
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        Assert.True(MathF.Abs(expectedDistance - hit.Distance) < 1e-4f, $"{kind}: distance {hit.Distance}");
    }
}

internal static class ColliderListExtensions
{
    /// <summary>
    /// Wraps the call that fills a list, so that a caller can loop over the result directly. Each
    /// call returns a new list.
    /// </summary>
    public static List<Collider> GetComponentsInChildrenList(this GameObject go)
    {
        var list = new List<Collider>();
        go.GetComponentsInChildren(list);
        return list;
    }
}
