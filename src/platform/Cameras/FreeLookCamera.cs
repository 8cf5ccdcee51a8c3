using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// The third-person orbit camera. It circles its follow target: <see cref="XAxis"/> is the heading in degrees
/// (0 puts the camera behind the target looking along world +Z), <see cref="YAxis"/> runs 0..1 from the bottom
/// ring through the middle ring (0.5) to the top ring, along a smooth curve through all three. It aims at the
/// look-at target (or the follow target) and, with a collision probe, pulls in towards that point so that
/// nothing stands between it and the target. The sweep passes through the followed character's own body; when
/// the camera comes closer than <see cref="ShoulderDistance"/> (pushed in by a wall, or the character walking
/// at it) it rises and slides over the character's shoulder, so it looks down past the body instead of
/// entering it. A near and a far radius bound the zoom (<see cref="Zoom"/>), which scales every ring.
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

    /// <summary>Closer than this to the aim point, the camera starts rising over the shoulder.</summary>
    public float ShoulderDistance = 1.6f;

    /// <summary>How far above the line to the aim point the camera sits when pushed all the way in.</summary>
    public float ShoulderRise = 2f;

    /// <summary>How far to the right (as seen from the camera) it slides when pushed all the way in. Off by default: a
    /// sideways slide turns the view, and with it the camera-relative steering, while the player walks.</summary>
    public float ShoulderOffset = 0f;

    /// <summary>Scales the rings' radii and heights; the wheel and the shoulder buttons drive it within the two limits.</summary>
    public float Zoom = 1f;

    public float NearZoom = 0.45f;
    public float FarZoom = 1.6f;

    /// <summary>The virtual axis that zooms (positive zooms in: wheel up, right shoulder); empty reads none.</summary>
    public string ZoomInputAxisName = ZoomAxis;

    /// <summary>Zoom change per second at a full axis value.</summary>
    public float ZoomSpeed = 1f;

    /// <summary>The zoom axis the host feeds from the mouse wheel and the gamepad's shoulder buttons.</summary>
    public const string ZoomAxis = "Mouse ScrollWheel";

    private Vector3 _trackedTarget;
    private Transform? _bodyOf;
    private Transform? _body;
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
        if (!string.IsNullOrEmpty(ZoomInputAxisName) && float.IsFinite(ZoomSpeed))
        {
            float zoomIn = input.GetAxis(ZoomInputAxisName);
            if (zoomIn != 0f) ZoomBy(-zoomIn * ZoomSpeed * dt);
        }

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

        Vector2 rig = RigPoint(YAxis.Value) * SafeZoom;
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, XAxis.Value * MathX.Deg2Rad);
        Vector3 wanted = _trackedTarget + new Vector3(0f, rig.X, 0f) + Vector3.Transform(new Vector3(0f, 0f, -rig.Y), heading);

        Vector3 aimBase = Live.Is(LookAt) ? LookAt.Position : followPos;
        Vector3 aim = aimBase + LookAtOffset;
        // How far the rings put the camera from the aim point: lifting starts only once it is pushed closer than that.
        float designed = Vector3.Distance(followPos + (wanted - _trackedTarget), aim);
        Vector3 position = Collide(aim, wanted, designed, dt, snap);

        Vector3 look = aim - position;
        Quaternion rotation = previous.Rotation;
        if (look.LengthSquared() > 1e-10f)
        {
            // Looking straight down (risen over the body against a wall) the world's up gives no heading: keep the orbit's.
            Vector3 upHint = MathF.Abs(look.Y) > 0.999f * look.Length()
                ? Vector3.Transform(Vector3.UnitZ, heading)
                : Vector3.UnitY;
            rotation = MathX.LookRotation(look, upHint);
        }
        return new CameraState(position, rotation, SafeFieldOfView);
    }

    /// <summary>Adds to <see cref="Zoom"/> (positive zooms out), kept between <see cref="NearZoom"/> and <see cref="FarZoom"/>.</summary>
    public void ZoomBy(float amount)
    {
        if (!float.IsFinite(amount)) return;
        Zoom = Math.Clamp(SafeZoom + amount, MathF.Min(SafeNear, SafeFar), MathF.Max(SafeNear, SafeFar));
    }

    private float SafeNear => float.IsFinite(NearZoom) && NearZoom > 0.05f ? NearZoom : 0.45f;
    private float SafeFar => float.IsFinite(FarZoom) && FarZoom > 0.05f ? FarZoom : 1.6f;

    private float SafeZoom => float.IsFinite(Zoom)
        ? Math.Clamp(Zoom, MathF.Min(SafeNear, SafeFar), MathF.Max(SafeNear, SafeFar))
        : 1f;

    /// <summary>
    /// The wanted position, pulled in along the line from the aim point where something is in the way, then lifted
    /// over the shoulder by how far inside <see cref="ShoulderDistance"/> it ended up.
    /// </summary>
    private Vector3 Collide(Vector3 aim, Vector3 wanted, float designed, float dt, bool snap)
    {
        Vector3 offset = wanted - aim;
        float distance = offset.Length();
        if (distance < 1e-5f || !float.IsFinite(distance))
        {
            IsObstructed = false;
            _allowedDistance = distance;
            return wanted;
        }

        Vector3 direction = offset / distance;
        ICameraCollisionProbe? probe = AvoidObstacles ? World.TryGetSystem<CameraSystem>()?.CollisionProbe : null;
        if (probe is null)
        {
            IsObstructed = false;
            _allowedDistance = distance;
            return aim + direction * distance + ShoulderLift(direction, distance, designed);
        }

        Transform? body = FollowedBody();
        float radius = float.IsFinite(CollisionRadius) && CollisionRadius > 0f ? CollisionRadius : 0f;
        float minimum = float.IsFinite(MinimumDistanceFromTarget) ? MathX.Clamp(MinimumDistanceFromTarget, 0f, distance) : 0f;
        float free = distance;
        if (probe.SphereCast(aim, radius, direction, distance, CollideAgainst, body, out float hit) && float.IsFinite(hit) && hit < distance)
            free = MathF.Max(minimum, MathF.Max(0f, hit));
        IsObstructed = free < distance;

        if (snap || !float.IsFinite(_allowedDistance) || free <= _allowedDistance)
            _allowedDistance = free; // pull in at once: the camera must never be inside anything
        else
            _allowedDistance += (free - _allowedDistance) * DampFactor(CollisionRecoveryTime, dt, snap);

        Vector3 pulled = aim + direction * _allowedDistance;
        Vector3 lift = ShoulderLift(direction, _allowedDistance, designed);
        float liftLength = lift.Length();
        if (liftLength < 1e-5f) return pulled;

        // The lifted spot must be reachable too. Go up from the aim point first (stopping under a ceiling), then
        // back out along the orbit line from there, so the path climbs over the body rather than through a slope.
        float upFree = liftLength;
        Vector3 liftDir = lift / liftLength;
        if (probe.SphereCast(aim, radius, liftDir, liftLength, CollideAgainst, body, out float up) && float.IsFinite(up) && up < liftLength)
            upFree = MathF.Max(0f, up);
        Vector3 top = aim + liftDir * upFree;
        float back = _allowedDistance;
        if (back > 1e-4f && probe.SphereCast(top, radius, direction, back, CollideAgainst, body, out float across) && float.IsFinite(across) && across < back)
            back = MathF.Max(0f, across);
        return top + direction * back;
    }

    /// <summary>
    /// Up and to the right, growing from nothing at <see cref="ShoulderDistance"/> (or at the rings' own distance,
    /// when they sit closer) to the full rise at the aim point.
    /// </summary>
    private Vector3 ShoulderLift(Vector3 direction, float distance, float designed)
    {
        float near = float.IsFinite(ShoulderDistance) ? ShoulderDistance : 0f;
        if (float.IsFinite(designed)) near = MathF.Min(near, designed);
        if (!(near > 1e-4f) || distance >= near) return Vector3.Zero;
        float t = 1f - MathF.Max(0f, distance) / near;
        t = t * (2f - t); // eases in: a small push lifts a little, a hard push lifts nearly all the way
        float rise = float.IsFinite(ShoulderRise) ? MathF.Max(0f, ShoulderRise) : 0f;
        float side = float.IsFinite(ShoulderOffset) ? ShoulderOffset : 0f;
        Vector3 view = new(-direction.X, 0f, -direction.Z);
        Vector3 right = view.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, view)) : Vector3.Zero;
        return (Vector3.UnitY * rise + right * side) * t;
    }

    /// <summary>The body the follow target belongs to (its rigid body's object, else the target itself): the sweep passes through it.</summary>
    private Transform? FollowedBody()
    {
        if (!Live.Is(Follow)) return null;
        if (!ReferenceEquals(_bodyOf, Follow) || !Live.Is(_body))
        {
            _bodyOf = Follow;
            _body = Follow.GetComponentInParent<Physics.Rigidbody>()?.Transform ?? Follow;
        }
        return _body;
    }
}
