using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// The third-person orbit camera. It circles its follow target: <see cref="XAxis"/> is the heading in degrees
/// (0 puts the camera behind the target looking along world +Z), <see cref="YAxis"/> runs 0..1 from the bottom
/// ring through the middle ring (0.5) to the top ring, along a smooth curve through all three. It aims at the
/// look-at target (or the follow target) and, with a collision probe, pulls in towards that point so that
/// nothing stands between it and the target.
/// </summary>
public sealed class FreeLookCamera : VirtualCameraBase
{
    public CameraAxis XAxis = new(0f, -180f, 180f, wrap: true, maxSpeed: 300f, inputAxisName: VirtualInput.MouseX);

    public CameraAxis YAxis = new(0.5f, 0f, 1f, wrap: false, maxSpeed: 2f, inputAxisName: VirtualInput.MouseY, invertInput: true);

    public OrbitRig TopRig = new(4.5f, 1.75f);
    public OrbitRig MiddleRig = new(2.5f, 3f);
    public OrbitRig BottomRig = new(0.4f, 1.3f);

    /// <summary>Seconds to close 99 % of the gap when the follow target moves; 0 follows rigidly.</summary>
    public float PositionDamping = 0f;

    /// <summary>Added to the aim target's position (world axes) to get the point looked at and pulled in to.</summary>
    public Vector3 LookAtOffset = new(0f, 1f, 0f);

    public bool AvoidObstacles = true;
    public LayerMask CollideAgainst = LayerMask.Everything;

    /// <summary>How far the camera keeps from what it touches (the radius of the swept sphere).</summary>
    public float CollisionRadius = 0.25f;

    /// <summary>The camera never comes closer to the aim point than this, even when pulled in.</summary>
    public float MinimumDistanceFromTarget = 0.4f;

    /// <summary>Seconds to close 99 % of the way back out once an obstacle is gone (pulling in is immediate).</summary>
    public float CollisionRecoveryTime = 0.4f;

    private Vector3 _trackedTarget;
    private float _allowedDistance = float.PositiveInfinity;
    private bool _warnedRig;

    /// <summary>True when the last update had to pull the camera in.</summary>
    public bool IsObstructed { get; private set; }

    /// <summary>The offset from the follow target of the orbit point for a vertical axis value (before heading and collision).</summary>
    public Vector2 RigPoint(float y)
    {
        OrbitRig bottom = BottomRig, middle = MiddleRig, top = TopRig;
        if (!bottom.IsFinite || !middle.IsFinite || !top.IsFinite)
        {
            if (!_warnedRig)
            {
                _warnedRig = true;
                Log.Warning($"{this}: an orbit ring holds a value that is not a finite number; using the default rings");
            }
            bottom = new OrbitRig(0.4f, 1.3f);
            middle = new OrbitRig(2.5f, 3f);
            top = new OrbitRig(4.5f, 1.75f);
        }
        y = MathX.Clamp01(float.IsFinite(y) ? y : 0.5f);
        // The quadratic through the three rings at 0, 0.5 and 1: smooth, and exact at each ring.
        float l0 = 2f * (y - 0.5f) * (y - 1f);
        float l1 = -4f * y * (y - 1f);
        float l2 = 2f * y * (y - 0.5f);
        float height = l0 * bottom.Height + l1 * middle.Height + l2 * top.Height;
        float radius = MathF.Max(0f, l0 * bottom.Radius + l1 * middle.Radius + l2 * top.Radius);
        return new Vector2(height, radius);
    }

    protected override CameraState ComputeState(in CameraState previous, float dt, bool snap)
    {
        VirtualInput input = Input;
        XAxis.Step(input, dt);
        YAxis.Step(input, dt);

        if (!Live.Is(Follow))
        {
            // Nothing to orbit: stay put, aim at the look-at target when there is one.
            Vector3 here = Transform.Position;
            Quaternion rot = Live.Is(LookAt) && (LookAt.Position + LookAtOffset - here).LengthSquared() > 1e-10f
                ? MathX.LookRotation(LookAt.Position + LookAtOffset - here, Vector3.UnitY)
                : Transform.Rotation;
            IsObstructed = false;
            return new CameraState(here, rot, SafeFieldOfView);
        }

        Vector3 followPos = Follow.Position;
        if (snap || !MathX.IsFinite(_trackedTarget)) _trackedTarget = followPos;
        else _trackedTarget = Vector3.Lerp(_trackedTarget, followPos, DampFactor(PositionDamping, dt, snap));

        Vector2 rig = RigPoint(YAxis.Value);
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, XAxis.Value * MathX.Deg2Rad);
        Vector3 wanted = _trackedTarget + new Vector3(0f, rig.X, 0f) + Vector3.Transform(new Vector3(0f, 0f, -rig.Y), heading);

        Vector3 aimBase = Live.Is(LookAt) ? LookAt.Position : followPos;
        Vector3 aim = aimBase + LookAtOffset;
        Vector3 position = Collide(aim, wanted, dt, snap);

        Vector3 look = aim - position;
        Quaternion rotation = look.LengthSquared() > 1e-10f ? MathX.LookRotation(look, Vector3.UnitY) : previous.Rotation;
        return new CameraState(position, rotation, SafeFieldOfView);
    }

    /// <summary>The wanted position, pulled in along the line from the aim point where something is in the way.</summary>
    private Vector3 Collide(Vector3 aim, Vector3 wanted, float dt, bool snap)
    {
        Vector3 offset = wanted - aim;
        float distance = offset.Length();
        ICameraCollisionProbe? probe = AvoidObstacles ? World.TryGetSystem<CameraSystem>()?.CollisionProbe : null;
        if (probe is null || distance < 1e-5f || !float.IsFinite(distance))
        {
            IsObstructed = false;
            _allowedDistance = distance;
            return wanted;
        }

        Vector3 direction = offset / distance;
        float radius = float.IsFinite(CollisionRadius) && CollisionRadius > 0f ? CollisionRadius : 0f;
        float minimum = float.IsFinite(MinimumDistanceFromTarget) ? MathX.Clamp(MinimumDistanceFromTarget, 0f, distance) : 0f;
        float free = distance;
        if (probe.SphereCast(aim, radius, direction, distance, CollideAgainst, out float hit) && float.IsFinite(hit) && hit < distance)
            free = MathF.Max(minimum, MathF.Max(0f, hit));
        IsObstructed = free < distance;

        if (snap || !float.IsFinite(_allowedDistance) || free <= _allowedDistance)
            _allowedDistance = free; // pull in at once: the camera must never be inside anything
        else
            _allowedDistance += (free - _allowedDistance) * DampFactor(CollisionRecoveryTime, dt, snap);
        return aim + direction * _allowedDistance;
    }
}
