/*
 * Checks the orbit camera, which circles a target on three rings, and the CameraAxis values that
 * steer it. Tests of the whole camera go through a CameraFixture and read the brain's output after
 * stepping frames, while axis tests call Step on a lone axis with an empty input. Collision tests
 * put a FakeCollisionProbe into the camera system, so the ground or wall can be set and removed
 * between frames.
 */
using System.Numerics;
using Silverback.Platform.Cameras;
using static Silverback.Platform.Tests.Cameras.VirtualCameraTests;

namespace Silverback.Platform.Tests.Cameras;

public class FreeLookCameraTests
{
    /// <summary>
    /// With a zero look-at offset the camera aims at the target's own position, so the expected
    /// directions and distances can be worked out from the ring sizes alone.
    /// </summary>
    private static FreeLookCamera Orbit(CameraFixture f, Transform target)
    {
        var cam = f.World.CreateObject("FreeLook").AddComponent<FreeLookCamera>();
        cam.Follow = target;
        cam.LookAt = target;
        cam.LookAtOffset = Vector3.Zero;
        return cam;
    }

    /// <summary>
    /// The camera sits opposite its heading: heading 0 looks along +Z, so the offset lies at -Z,
    /// and heading 90 looks along +X, so it lies at -X.
    /// </summary>
    public static TheoryData<float, float, Vector3> Placements => new()
    {
        // heading, vertical axis, expected offset from the target (rings: bottom 0.4/1.3, middle 2.5/3, top 4.5/1.75)
        { 0f, 0.5f, new Vector3(0f, 2.5f, -3f) },
        { 90f, 0.5f, new Vector3(-3f, 2.5f, 0f) },
        { 180f, 0f, new Vector3(0f, 0.4f, 1.3f) },
        { -90f, 1f, new Vector3(1.75f, 4.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Heading_and_vertical_axis_place_the_camera_on_its_rings(float heading, float y, Vector3 offset)
    {
        using var f = new CameraFixture();
        Transform target = f.Target("gorilla", new Vector3(10f, 1f, 10f));
        FreeLookCamera cam = Orbit(f, target);
        // An empty axis name keeps named input from turning the orbit away from the values set
        // below.
        cam.XAxis.InputAxisName = "";
        cam.YAxis.InputAxisName = "";
        cam.XAxis.Value = heading;
        cam.YAxis.Value = y;
        f.Frames(1);
        AssertNear(target.Position + offset, f.Brain.OutputPosition);
        AssertNear(Vector3.Normalize(-offset), Vector3.Transform(Vector3.UnitZ, f.Brain.OutputRotation));
    }

    [Fact]
    public void Rings_join_smoothly_between_the_three_points()
    {
        using var f = new CameraFixture();
        FreeLookCamera cam = Orbit(f, f.Target("t", Vector3.Zero));
        // A rig point holds the height in X and the distance from the target's vertical line in Y,
        // so the middle ring reads (2.5, 3).
        float previousHeight = cam.RigPoint(0f).X;
        for (int i = 1; i <= 20; i++)
        {
            Vector2 p = cam.RigPoint(i / 20f);
            Assert.True(p.X > previousHeight, "height rises with the vertical axis");
            previousHeight = p.X;
        }
        Assert.Equal(new Vector2(2.5f, 3f), cam.RigPoint(0.5f));
        Assert.Equal(cam.RigPoint(1f), cam.RigPoint(3f)); // clamped
    }

    [Fact]
    public void Named_input_axes_turn_the_orbit_at_their_speed_and_an_empty_name_reads_only_the_input_value()
    {
        using var f = new CameraFixture();
        FreeLookCamera cam = Orbit(f, f.Target("t", Vector3.Zero));
        f.World.Input.RegisterAxis(VirtualInput.MouseX, instant: true);
        f.World.Input.RegisterAxis(VirtualInput.MouseY, instant: true);
        f.World.Input.SetAxis(VirtualInput.MouseX, 0.5f);
        f.World.Input.SetAxis(VirtualInput.MouseY, 0.25f);
        f.Frames(60); // one second: 0.5 × 300 degrees per second; Y inverted: 0.5 − 0.25 × 2
        Assert.Equal(150f, cam.XAxis.Value, 1);
        Assert.Equal(0f, cam.YAxis.Value, 3);

        // The mouse axis still stands at 0.5 but is no longer read; were it added, the heading
        // would not come back to 0.
        cam.XAxis.InputAxisName = "";
        cam.XAxis.InputAxisValue = -1f;
        f.Frames(30); // half a second at −300 degrees per second: 150 − 150
        Assert.Equal(0f, cam.XAxis.Value, 1);
    }

    [Theory]
    [InlineData(170f, 20f, -170f)]
    [InlineData(-175f, -10f, 175f)]
    public void Heading_wraps_around(float start, float add, float expected)
    {
        // With a speed of 1 and a step of 1 s the input is the number of degrees added: 170 + 20 =
        // 190, which wraps to 190 − 360 = -170.
        var axis = new CameraAxis(start, -180f, 180f, wrap: true, maxSpeed: 1f, inputAxisName: "") { InputAxisValue = add };
        axis.Step(new VirtualInput(), 1f);
        Assert.Equal(expected, axis.Value, 3);
    }

    [Theory]
    [InlineData(0.9f, 1f, 1f)]
    [InlineData(0.1f, -1f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Vertical_axis_stops_at_its_ends_and_recovers_from_bad_values(float start, float input, float expected)
    {
        // At speed 2 a full input adds 2 in the step, so 0.9 would become 2.9 and stops at 1, and
        // 0.1 would become -1.9 and stops at 0. A start that is not a number becomes 0, the lower
        // end.
        var axis = new CameraAxis(start, 0f, 1f, wrap: false, maxSpeed: 2f, inputAxisName: "") { InputAxisValue = input };
        axis.Step(new VirtualInput(), 1f);
        Assert.Equal(expected, axis.Value, 3);
    }

    [Fact]
    public void Input_value_that_is_not_a_number_does_not_move_the_axis()
    {
        var axis = new CameraAxis(10f, -180f, 180f, wrap: true, maxSpeed: 300f, inputAxisName: "") { InputAxisValue = float.NaN };
        axis.Step(new VirtualInput(), 0.02f);
        // Exact equality holds because the bad input must count as no movement at all, not spread
        // into the heading.
        Assert.Equal(10f, axis.Value);
    }

    [Fact]
    public void Camera_is_pulled_in_front_of_the_ground_and_eases_back_out_when_it_is_gone()
    {
        using var f = new CameraFixture();
        var probe = new FakeCollisionProbe { GroundHeight = 0f };
        f.System.CollisionProbe = probe;
        Transform target = f.Target("gorilla", new Vector3(0f, 0.5f, 0f));
        FreeLookCamera cam = Orbit(f, target);
        cam.XAxis.InputAxisName = cam.YAxis.InputAxisName = "";
        cam.CollideAgainst = LayerMask.Of(8);
        cam.BottomRig = new OrbitRig(-2f, 3f); // a ring that dips under the terrain
        cam.YAxis.Value = 0f;
        cam.ShoulderDistance = 0f; // the pull-in alone, without the rise over the shoulder
        // The unobstructed distance is about 3.61, from a ring 2 below the target and 3 out. With
        // the target at height 0.5 that ring lies at -1.5, under the ground.
        float free = MathF.Sqrt(2f * 2f + 3f * 3f);
        f.Frames(1);

        Assert.True(cam.IsObstructed);
        Assert.Equal(LayerMask.Of(8), probe.LastLayers);
        Assert.True(f.Brain.OutputPosition.Y >= cam.CollisionRadius - 1e-4f, $"camera at {f.Brain.OutputPosition} is inside the ground");
        float pulledIn = Vector3.Distance(f.Brain.OutputPosition, target.Position);
        // The line to the ring drops 2 in every 3.61, so it meets the ground after 0.5 × 3.61 / 2
        // = 0.90, and the sphere's radius stops it sooner still.
        Assert.True(pulledIn < 1f, $"pulled in to {pulledIn}");
        AssertNear(Vector3.Normalize(target.Position - f.Brain.OutputPosition),
            Vector3.Transform(Vector3.UnitZ, f.Brain.OutputRotation)); // still looks at the gorilla

        probe.GroundHeight = null; // the obstacle is gone
        f.Frames(1);
        // One frame after the ground is gone the camera must have moved, yet still be at least 0.5
        // short of the full distance.
        float stepOut = Vector3.Distance(f.Brain.OutputPosition, target.Position);
        Assert.True(stepOut > pulledIn && stepOut < free - 0.5f, $"moves back out gradually, not in one jump ({stepOut})");
        f.Frames(60);
        Assert.Equal(free, Vector3.Distance(f.Brain.OutputPosition, target.Position), 2);
        Assert.False(cam.IsObstructed);
    }

    [Fact]
    public void Pull_in_stops_at_the_minimum_distance_and_collision_can_be_switched_off()
    {
        using var f = new CameraFixture();
        var probe = new FakeCollisionProbe { WallDistance = 0.05f };
        f.System.CollisionProbe = probe;
        Transform target = f.Target("gorilla", Vector3.Zero);
        FreeLookCamera cam = Orbit(f, target);
        cam.MinimumDistanceFromTarget = 0.6f;
        cam.ShoulderDistance = 0f;
        f.Frames(1);
        // The wall at 0.05 is nearer than the minimum of 0.6, and the minimum wins.
        Assert.Equal(0.6f, Vector3.Distance(f.Brain.OutputPosition, target.Position), 3);

        cam.AvoidObstacles = false;
        // The count is taken before the frame, so an equal count afterwards shows that no cast was
        // made. The full middle ring distance is back within that one frame, without easing.
        int casts = probe.Casts;
        f.Frames(1);
        Assert.Equal(casts, probe.Casts);
        Assert.Equal(MathF.Sqrt(2.5f * 2.5f + 9f), Vector3.Distance(f.Brain.OutputPosition, target.Position), 3);
    }

    [Fact]
    public void Without_a_follow_target_it_stays_where_it_is()
    {
        using var f = new CameraFixture();
        var cam = f.World.CreateObject("FreeLook").AddComponent<FreeLookCamera>();
        // With no target there is no ring centre, so the transform's own position becomes the
        // view.
        cam.Transform.Position = new Vector3(1f, 2f, 3f);
        f.Frames(2);
        AssertNear(new Vector3(1f, 2f, 3f), f.Brain.OutputPosition);
    }
}
