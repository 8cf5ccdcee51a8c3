/*
 * Start derives distance, pitch and yaw from where the object was placed, and LateUpdate then
 * rebuilds position and rotation from those values and the input.
 */
using System.Numerics;
using Silverback.Platform;

namespace Silverback.Desktop.Fixtures;

/// <summary>Lets the fixture scene be looked around: "Mouse X"/"Mouse Y" orbit the target, the movement axes move it.</summary>
public sealed class FixtureOrbitCamera : Component
{
    public Vector3 Target;
    public float Distance = 13f;
    public float Yaw;
    public float Pitch = 17f;
    public float MoveSpeed = 6f;

    protected override void Start()
    {
        Vector3 offset = Transform.Position - Target;
        Distance = Math.Max(offset.Length(), 1f);
        // Inverts the placement done in LateUpdate, so the view does not jump on the first frame:
        // an offset of (0, 3, -4) gives distance 5, pitch 36.9 and yaw 0.
        Pitch = MathF.Asin(Math.Clamp(offset.Y / Distance, -1f, 1f)) * MathX.Rad2Deg;
        Yaw = MathF.Atan2(-offset.X, -offset.Z) * MathX.Rad2Deg;
    }

    protected override void LateUpdate()
    {
        float mx = Input.GetAxis(VirtualInput.MouseX);
        float my = Input.GetAxis(VirtualInput.MouseY);
        Yaw += mx * 3f;
        Pitch = Math.Clamp(Pitch - my * 3f, -5f, 80f);
        // Movement uses yaw without pitch, so the target stays at its height however steeply the
        // camera looks down.
        Quaternion yaw = MathX.Euler(0f, Yaw, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, yaw);
        Vector3 right = Vector3.Transform(Vector3.UnitX, yaw);
        float h = Input.GetAxis(VirtualInput.Horizontal);
        float v = Input.GetAxis(VirtualInput.Vertical);
        Target += (forward * v + right * h) * MoveSpeed * Time.DeltaTime;
        Quaternion look = MathX.Euler(Pitch, Yaw, 0f);
        Transform.Position = Target - Vector3.Transform(Vector3.UnitZ, look) * Distance;
        Transform.Rotation = look;
    }
}
