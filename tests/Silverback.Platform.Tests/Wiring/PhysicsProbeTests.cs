/*
 * Checks the probes that let animation and cameras query the physics world. Most tests share one
 * scene from WithFloorAndWall, whose trigger box stands in the way of the rays to show that
 * triggers are ignored. Each probe is built directly on that world and its hit flag and distance
 * are compared with values worked out from the box sizes.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Cameras;
using Silverback.Platform.Physics;
using Silverback.Platform.Wiring;

namespace Silverback.Platform.Tests.Wiring;

public class PhysicsProbeTests
{
    /// <summary>
    /// The floor top is at y = 0. The wall fills x 4.5 to 5.5 and y 0 to 4, and the trigger fills x
    /// 1.5 to 2.5 over the same height, between the origin and the wall.
    /// </summary>
    private static World WithFloorAndWall(out GameObject wall)
    {
        World world = TestWorld.Create();
        var floor = world.CreateObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20, 1, 20);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        wall = world.CreateObject("wall");
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 4, 10);
        wall.Transform.Position = new Vector3(5, 2, 0);
        var trigger = world.CreateObject("trigger").AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1, 4, 10);
        trigger.IsTrigger = true;
        trigger.Transform.Position = new Vector3(2, 2, 0);
        return world;
    }

    [Fact]
    public void Systems_use_the_worlds_physics_by_default()
    {
        using World world = TestWorld.Create();
        Assert.IsType<PhysicsGroundProbe>(world.GetSystem<AnimationSystem>().GroundProbe);
        Assert.IsType<PhysicsCameraProbe>(world.GetSystem<CameraSystem>().CollisionProbe);
    }

    [Fact]
    public void Ground_probe_finds_the_floor_through_triggers()
    {
        using World world = WithFloorAndWall(out _);
        var probe = new PhysicsGroundProbe(world);
        // The ray starts at y = 3 inside the trigger and must still reach the floor 3 units below.
        Assert.True(probe.Raycast(new Vector3(2, 3, 0), -Vector3.UnitY, 10f, -1, out GroundHit hit));
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        // Nothing solid lies above the start, so the upward ray misses.
        Assert.False(probe.Raycast(new Vector3(2, 3, 0), Vector3.UnitY, 10f, -1, out _));
    }

    /// <summary>
    /// The distance is how far the centre travels. At y = 4.3 with radius 0.5 the lower rim ray
    /// runs at 3.8, meets the face at 4.5 and gives 4.5 - 0.5 = 4.0; at y = 4.6 that ray runs at
    /// 4.1, above the wall.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0.5f, 4.0f)]   // face on: the wall face is at x = 4.5, the centre stops a radius before it
    [InlineData(0f, 4.3f, 0.5f, 4.0f)] // the centre passes over the wall top (y = 4), the lower rim catches (a true sphere: 4.1)
    [InlineData(0f, 4.6f, 0.5f, float.PositiveInfinity)] // clears it
    [InlineData(0f, 2f, 0f, 4.5f)]     // a zero radius is a plain ray
    public void Camera_probe_sweeps_a_sphere_as_rim_rays(float x, float y, float radius, float expected)
    {
        using World world = WithFloorAndWall(out _);
        var probe = new PhysicsCameraProbe(world);
        bool hit = probe.SphereCast(new Vector3(x, y, 0), radius, Vector3.UnitX, 20f, LayerMask.Everything, out float distance);
        // An infinite expected value marks a case that must miss, where no distance is compared.
        Assert.Equal(float.IsFinite(expected), hit);
        if (hit) Assert.Equal(expected, distance, 2);
    }

    [Fact]
    public void Camera_probe_reports_zero_when_the_sphere_starts_inside_something()
    {
        using World world = WithFloorAndWall(out _);
        var probe = new PhysicsCameraProbe(world);
        // The start point is the centre of the wall.
        Assert.True(probe.SphereCast(new Vector3(5, 2, 0), 0.3f, Vector3.UnitX, 5f, LayerMask.Everything, out float d));
        Assert.Equal(0f, d);
        // A zero direction gives no sweep and reports no hit.
        Assert.False(probe.SphereCast(new Vector3(0, 2, 0), 0.3f, Vector3.Zero, 5f, LayerMask.Everything, out _));
    }
}
