using System.Numerics;
using Silverback.Desktop.Autoplay;

namespace Silverback.Desktop.Tests.Autoplay;

public class SteeringTests
{
    private static readonly Vector3 North = Vector3.UnitZ;

    [Theory]
    // camera forward (x, z), way to the target (x, z), the signed yaw from forward to the target
    [InlineData(0, 1, 0, 5, 0)]
    [InlineData(0, 1, 3, 0, 90)] // to the right (+X) is positive
    [InlineData(0, 1, -3, 0, -90)]
    [InlineData(0, 1, 1, 1, 45)]
    [InlineData(0, 1, -1, -1, -135)]
    [InlineData(0, 1, 0, -2, 180)] // straight behind is +180, never -180
    [InlineData(1, 0, 0, 1, -90)] // camera looking east: north is on its left
    [InlineData(-1, 0, 0, 1, 90)]
    [InlineData(0, 0, 1, 1, 0)] // no horizontal forward: no angle
    public void TheAngleIsSignedToTheCamerasRight(float fx, float fz, float tx, float tz, float expected)
    {
        Assert.Equal(expected, Steering.SignedAngleDegrees(new Vector3(fx, 0.7f, fz), new Vector3(tx, -2f, tz)), 3);
    }

    [Theory]
    // camera yaw in degrees, target position (x, z) from a gorilla at the origin
    [InlineData(0, 0, 10)]
    [InlineData(0, 10, 0)]
    [InlineData(90, 0, 10)]
    [InlineData(-30, -4, -7)]
    [InlineData(170, 3, -9)]
    public void TheStickThroughTheCamerasAxesWalksStraightAtTheTarget(float cameraYaw, float x, float z)
    {
        // The player's input turns the stick into v * forward + h * right of the flattened camera.
        float r = cameraYaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(r), -0.3f, MathF.Cos(r));
        var flat = Vector3.Normalize(forward with { Y = 0f });
        Vector3 right = Vector3.Cross(Vector3.UnitY, flat);
        Vector2 stick = Steering.StickTowards(forward, Vector3.Zero, new Vector3(x, 0f, z));
        Vector3 move = (stick.Y * flat) + (stick.X * right);
        Vector3 want = Vector3.Normalize(new Vector3(x, 0f, z));
        Assert.Equal(1f, stick.Length(), 3);
        Assert.True(Vector3.Distance(want, move) < 1e-3f, $"walks {move}, wanted {want}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)] // inside the dead zone the camera holds still
    [InlineData(-34f, 0f)]
    [InlineData(80f, 0.35f)] // capped, never a wild spin
    [InlineData(-180f, -0.35f)]
    public void TheCameraTurnsGentlyAndOnlyPastTheDeadZone(float angle, float expected)
    {
        Assert.Equal(expected, Steering.CameraTurn(angle), 3);
        Assert.True(Math.Abs(Steering.CameraTurn(angle)) <= 0.35f);
    }

    [Fact]
    public void ACameraTurnGrowsWithTheAngleBetweenTheDeadZoneAndTheCap()
    {
        float a = Steering.CameraTurn(40f);
        float b = Steering.CameraTurn(50f);
        Assert.True(a > 0f && b > a && b < 0.35f, $"{a} then {b}");
        Assert.Equal(0f, Steering.SignedAngleDegrees(North, Vector3.Zero));
    }

    [Theory]
    [InlineData(3f, false, false)]
    [InlineData(7.5f, false, true)]
    [InlineData(1f, true, true)] // a countdown hurries
    public void RunsWhenTheWayIsLongOrTimeIsShort(float distance, bool countdown, bool run)
    {
        Assert.Equal(run, Steering.ShouldRun(distance, countdown));
    }
}
