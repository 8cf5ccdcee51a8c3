using System.Numerics;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// The bot's stick: the player's input turns the stick into a move relative to the camera's flattened forward, so the
/// stick that walks towards a target is the signed angle between that forward and the way to the target.
/// </summary>
public static class Steering
{
    /// <summary>Beyond this distance to the next point the bot runs.</summary>
    public const float RunDistance = 7f;

    /// <summary>
    /// The yaw in degrees from <paramref name="cameraForward"/> to <paramref name="toTarget"/>, both flattened onto the
    /// ground: positive when the target lies to the camera's right, in (-180, 180]. Zero when either has no horizontal part.
    /// </summary>
    public static float SignedAngleDegrees(Vector3 cameraForward, Vector3 toTarget)
    {
        var f = new Vector2(cameraForward.X, cameraForward.Z);
        var t = new Vector2(toTarget.X, toTarget.Z);
        if (f.LengthSquared() < 1e-8f || t.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        // Y up, X right, Z forward: the right of forward (x, z) is (z, -x), so the cross term is positive to the right.
        float cross = (f.Y * t.X) - (f.X * t.Y);
        float dot = Vector2.Dot(f, t);
        float degrees = MathF.Atan2(cross, dot) * (180f / MathF.PI);
        return degrees <= -180f ? 180f : degrees;
    }

    /// <summary>The full-length stick (horizontal, vertical) that walks at <paramref name="angleDegrees"/> from the camera's forward.</summary>
    public static Vector2 Stick(float angleDegrees)
    {
        float r = angleDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>The stick that walks from <paramref name="from"/> towards <paramref name="to"/> as seen by a camera looking along <paramref name="cameraForward"/>.</summary>
    public static Vector2 StickTowards(Vector3 cameraForward, Vector3 from, Vector3 to) =>
        Stick(SignedAngleDegrees(cameraForward, to - from));

    /// <summary>Run when the way is long, or always while a countdown is running.</summary>
    public static bool ShouldRun(float distanceLeft, bool countdown) => countdown || distanceLeft > RunDistance;

    /// <summary>
    /// A gentle turn of the orbit camera ("Mouse X") towards the way the gorilla walks, so a watcher sees ahead: none
    /// inside a dead zone, then growing with the angle up to <paramref name="most"/>.
    /// </summary>
    public static float CameraTurn(float angleDegrees, float deadZone = 35f, float most = 0.35f)
    {
        float a = MathF.Abs(angleDegrees);
        if (a <= deadZone)
        {
            return 0f;
        }

        float amount = MathF.Min(most, (a - deadZone) / 90f * most * 2f);
        return MathF.Sign(angleDegrees) * amount;
    }

    /// <summary>Horizontal distance between two points.</summary>
    public static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
