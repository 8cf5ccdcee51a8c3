/*
 * Checks where a following camera ends up, how it aims and what the brain outputs, by running
 * whole frames in a CameraFixture and comparing with positions worked out by hand. Tests that
 * follow a target build the camera through Follower, change the target or the camera, and run
 * frames before they read cam.State or f.Brain. Positions go through AssertNear, which allows a
 * small distance, while the field of view is compared exactly.
 */
using System.Numerics;
using Silverback.Platform.Cameras;

namespace Silverback.Platform.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// The same transform is followed and looked at. Expected positions in the World tests are
    /// simply the target position plus (0, 2, -6).
    /// </summary>
    private static VirtualCamera Follower(CameraFixture f, Transform target, float damping, CameraFollowSpace space)
    {
        VirtualCamera cam = f.Fixed("follower", Vector3.Zero);
        cam.Body = CameraBody.FollowOffset;
        cam.FollowOffset = new Vector3(0f, 2f, -6f);
        cam.FollowSpace = space;
        cam.PositionDamping = damping;
        cam.Aim = CameraAim.LookAtTarget;
        cam.Follow = target;
        cam.LookAt = target;
        return cam;
    }

    /// <summary>
    /// World adds the offset unturned: (5, 0, 5) + (0, 2, -6) = (5, 2, -1). TargetHeading turns it
    /// by the 90 degree yaw, so 6 behind on Z becomes 6 behind on X: (5 - 6, 2, 5) = (-1, 2, 5).
    /// The pitch is left out, or the height would not stay 2.
    /// </summary>
    public static TheoryData<CameraFollowSpace, Vector3> Spaces => new()
    {
        // target at (5, 0, 5) turned 90 degrees (facing +X) and pitched 30 degrees down
        { CameraFollowSpace.World, new Vector3(5f, 2f, -1f) },
        { CameraFollowSpace.TargetHeading, new Vector3(-1f, 2f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Spaces))]
    public void Follow_offset_is_measured_in_its_space_and_aim_looks_at_the_target(CameraFollowSpace space, Vector3 expected)
    {
        using var f = new CameraFixture();
        Transform target = f.Target("target", new Vector3(5f, 0f, 5f));
        target.Rotation = MathX.Euler(30f, 90f, 0f);
        VirtualCamera cam = Follower(f, target, damping: 0f, space);
        f.Frames(1);
        AssertNear(expected, cam.State.Position);
        // Normalised because it is compared with a turned unit vector: the camera's forward is +Z.
        Vector3 towardsTarget = Vector3.Normalize(target.Position - cam.State.Position);
        AssertNear(towardsTarget, Vector3.Transform(Vector3.UnitZ, cam.State.Rotation));
        AssertNear(expected, f.Brain.Transform.Position);
    }

    [Fact]
    public void Damped_follow_places_the_camera_at_once_then_lags_and_closes_the_gap()
    {
        using var f = new CameraFixture();
        Transform target = f.Target("target", Vector3.Zero);
        VirtualCamera cam = Follower(f, target, damping: 1f, CameraFollowSpace.World);
        f.Frames(1);
        // Even with damping, the first frame lands exactly on the offset, as there is no earlier
        // position to lag behind.
        AssertNear(new Vector3(0f, 2f, -6f), cam.State.Position);

        target.Position = new Vector3(10f, 0f, 0f);
        f.Frames(1);
        float x1 = cam.State.Position.X;
        // The goal is now x = 10, so one frame must move the camera visibly but cover no more than
        // a fifth of the gap.
        Assert.InRange(x1, 0.1f, 2f);
        f.Frames(59); // one second: 99 % of the gap closed
        // A 99 % closed gap of 10 gives about x = 9.9. The lower bound leaves some room, and the
        // upper one rules out overshoot.
        Assert.InRange(cam.State.Position.X, 9.85f, 10f);

        // A teleport can skip the damping.
        target.Position = new Vector3(-50f, 0f, 0f);
        // Has to come before the frame that sees the new target position, otherwise damping would
        // leave the camera far from x = -50.
        cam.SnapNextUpdate();
        f.Frames(1);
        AssertNear(new Vector3(-50f, 2f, -6f), cam.State.Position);
    }

    [Fact]
    public void Camera_reenabled_after_its_target_moved_does_not_drift_in_from_its_old_place()
    {
        using var f = new CameraFixture();
        Transform target = f.Target("target", Vector3.Zero);
        VirtualCamera cam = Follower(f, target, damping: 2f, CameraFollowSpace.World);
        f.Frames(1);
        // No frame runs while the camera is off, so switching it off and on must by itself drop
        // the damping history. With damping 2, a kept history would leave x well short of 30.
        cam.GameObject.SetActive(false);
        target.Position = new Vector3(30f, 0f, 0f);
        cam.GameObject.SetActive(true);
        f.Frames(1);
        AssertNear(new Vector3(30f, 2f, -6f), cam.State.Position);
    }

    [Fact]
    public void Offset_that_is_not_a_number_keeps_the_last_good_view_with_one_warning()
    {
        using var f = new CameraFixture();
        using LogCapture log = f.World.Log.Capture();
        Transform target = f.Target("target", Vector3.Zero);
        VirtualCamera cam = Follower(f, target, damping: 0f, CameraFollowSpace.World);
        f.Frames(1);
        cam.FollowOffset = new Vector3(float.NaN, 0f, 0f); // bad scene data
        // Three bad frames but a single warning below: the repeats stay silent.
        f.Frames(3);
        AssertNear(new Vector3(0f, 2f, -6f), cam.State.Position);
        Assert.True(MathX.IsFinite(f.Brain.OutputPosition));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("not finite"));
    }

    /// <summary>
    /// Values outside the range go to the nearest limit. NaN has no nearest limit, so it falls back
    /// to 60.
    /// </summary>
    [Theory]
    [InlineData(500f, 179f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 60f)]
    public void Field_of_view_is_used_within_1_and_179_degrees(float set, float used)
    {
        using var f = new CameraFixture();
        f.Fixed("cam", Vector3.Zero, fieldOfView: set);
        f.Frames(1);
        Assert.Equal(used, f.Brain.OutputFieldOfView);
    }

    [Fact]
    public void Destroyed_target_leaves_the_camera_where_it_was()
    {
        using var f = new CameraFixture();
        Transform target = f.Target("target", new Vector3(3f, 0f, 0f));
        VirtualCamera cam = Follower(f, target, damping: 0f, CameraFollowSpace.World);
        f.Frames(1);
        GameObject.Destroy(target.GameObject);
        // Destroy takes effect at the end of a frame, so the first frame still has the target and
        // the second is the one that runs without it.
        f.Frames(2);
        AssertNear(new Vector3(3f, 2f, -6f), cam.State.Position);
    }

    /// <summary>
    /// A NaN in the actual position fails too, because its distance is never less than the
    /// tolerance.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
