using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>
/// A viewer's camera: "Mouse X"/"Mouse Y" orbit it around <see cref="Target"/>, the movement axes
/// slide the target over the ground. Starts from wherever the object was placed.
/// </summary>
public sealed class CameraOrbit : Component
{
    public Vector3 Target;
    public float MoveSpeed = 6f;

    /// <summary>Degrees per unit of look axis.</summary>
    public float TurnSpeed = 3f;

    private float _distance = 10f;
    private float _yaw;
    private float _pitch = 20f;

    protected internal override void Start()
    {
        Vector3 offset = Transform.Position - Target;
        _distance = Math.Max(offset.Length(), 1f);
        _pitch = MathF.Asin(Math.Clamp(offset.Y / _distance, -1f, 1f)) * MathX.Rad2Deg;
        _yaw = MathF.Atan2(-offset.X, -offset.Z) * MathX.Rad2Deg;
    }

    protected internal override void LateUpdate()
    {
        float turn = float.IsFinite(TurnSpeed) ? TurnSpeed : 3f;
        _yaw += Input.GetAxis(VirtualInput.MouseX) * turn;
        _pitch = Math.Clamp(_pitch - Input.GetAxis(VirtualInput.MouseY) * turn, -5f, 80f);
        Quaternion yaw = MathX.Euler(0f, _yaw, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, yaw);
        Vector3 right = Vector3.Transform(Vector3.UnitX, yaw);
        float h = Input.GetAxis(VirtualInput.Horizontal);
        float v = Input.GetAxis(VirtualInput.Vertical);
        float speed = float.IsFinite(MoveSpeed) ? MoveSpeed : 6f;
        Target += (forward * v + right * h) * speed * Time.DeltaTime;
        Quaternion look = MathX.Euler(_pitch, _yaw, 0f);
        Transform.Position = Target - Vector3.Transform(Vector3.UnitZ, look) * _distance;
        Transform.Rotation = look;
    }
}
