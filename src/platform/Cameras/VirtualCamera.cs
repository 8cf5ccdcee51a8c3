using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// A virtual camera with a simple rig: a fixed place or a damped follow offset for its position, and its own
/// rotation or a damped look at a target for its aim. Focus shots and dialogue close-ups are of this kind.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    public CameraBody Body = CameraBody.Fixed;

    /// <summary>Where the camera sits relative to the follow target (in <see cref="FollowSpace"/>).</summary>
    public Vector3 FollowOffset = new(0f, 2f, -6f);

    public CameraFollowSpace FollowSpace = CameraFollowSpace.TargetHeading;

    /// <summary>Seconds to close 99 % of the gap to the wanted position; 0 follows rigidly.</summary>
    public float PositionDamping = 0.5f;

    public CameraAim Aim = CameraAim.Fixed;

    /// <summary>Added to the look-at target's position (world axes) to get the aim point.</summary>
    public Vector3 LookAtOffset = Vector3.Zero;

    /// <summary>Seconds to close 99 % of the turn to the wanted aim; 0 aims rigidly.</summary>
    public float AimDamping = 0f;

    protected override CameraState ComputeState(in CameraState previous, float dt, bool snap)
    {
        Vector3 position = Transform.Position;
        if (Body == CameraBody.FollowOffset && Live.Is(Follow))
        {
            Vector3 wanted = Follow.Position + Vector3.Transform(FollowOffset, OffsetSpace(Follow));
            float k = DampFactor(PositionDamping, dt, snap);
            position = Vector3.Lerp(previous.Position, wanted, k);
        }

        Quaternion rotation = Transform.Rotation;
        if (Aim == CameraAim.LookAtTarget && Live.Is(LookAt))
        {
            Vector3 toTarget = LookAt.Position + LookAtOffset - position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                Quaternion wanted = MathX.LookRotation(toTarget, Vector3.UnitY);
                float k = DampFactor(AimDamping, dt, snap);
                rotation = Quaternion.Slerp(previous.Rotation, wanted, k);
            }
            else
            {
                rotation = previous.Rotation;
            }
        }
        return new CameraState(position, rotation, SafeFieldOfView);
    }

    private Quaternion OffsetSpace(Transform target)
    {
        switch (FollowSpace)
        {
            case CameraFollowSpace.Target:
                return target.Rotation;
            case CameraFollowSpace.TargetHeading:
                Vector3 f = target.Forward;
                f.Y = 0f;
                return f.LengthSquared() < 1e-10f ? Quaternion.Identity : MathX.LookRotation(f, Vector3.UnitY);
            default:
                return Quaternion.Identity;
        }
    }
}
