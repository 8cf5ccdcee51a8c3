using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// A camera position the brain can show. It is a candidate while its component is enabled and its object active;
/// the brain shows the candidate with the highest <see cref="Priority"/> (the most recently activated one on a tie).
/// Every candidate keeps its <see cref="State"/> up to date, so a blend to or from it starts from where it really is.
/// </summary>
public abstract class VirtualCameraBase : Component
{
    /// <summary>Higher wins; the play camera sits low enough for focus shots and close-ups to take the view.</summary>
    public int Priority = 10;

    /// <summary>The transform the camera's position follows (how, depends on the camera kind).</summary>
    public Transform? Follow;

    /// <summary>The transform the camera aims at (how, depends on the camera kind).</summary>
    public Transform? LookAt;

    /// <summary>Vertical lens angle in degrees; used within 1..179.</summary>
    public float FieldOfView = 60f;

    private CameraState _state;
    private bool _warnedBadState;

    /// <summary>What the camera showed at its last update.</summary>
    public CameraState State => _state;

    /// <summary>False from an enable until the first update: that update places the camera without damping.</summary>
    internal bool HasState { get; private set; }

    /// <summary>Order of activation, for the brain's tie-break.</summary>
    internal long ActivationSequence { get; set; }

    /// <summary>For smart updating: the camera's targets were last seen moving in a physics step.</summary>
    internal bool TargetsMoveInPhysics { get; set; }

    internal long LastUpdatedFixedStep { get; set; } = -1;
    internal long LastUpdatedFrame { get; set; } = -1;

    private Transform? _stampFollow, _stampLookAt;
    private int _stampFollowVersion, _stampLookAtVersion;

    /// <summary>Whether some brain shows this camera (alone or as the target of its blend).</summary>
    public bool IsLive => Live.Is(this) && World.TryGetSystem<CameraSystem>()?.IsLive(this) == true;

    protected internal override void OnEnable()
    {
        HasState = false;
        _state = FromTransform();
        World.GetSystem<CameraSystem>().Register(this);
    }

    protected internal override void OnDisable() => World.TryGetSystem<CameraSystem>()?.Unregister(this);

    /// <summary>The lens angle as used: within 1..179 degrees, 60 when not a number.</summary>
    public float SafeFieldOfView => float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 1f, 179f) : 60f;

    /// <summary>Places the camera without damping at its next update (after a teleport of its target, say).</summary>
    public void SnapNextUpdate() => HasState = false;

    /// <summary>Computes the camera's state for a step of <paramref name="dt"/> seconds and moves its transform there.</summary>
    internal void UpdateState(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        bool snap = !HasState;
        CameraState previous = _state;
        CameraState next = ComputeState(previous, dt, snap);
        next.FieldOfView = SafeFieldOfView;
        if (!next.IsFinite)
        {
            // A target at an impossible place must not poison the view: keep the last good state.
            if (!_warnedBadState)
            {
                _warnedBadState = true;
                Log.Warning($"{this}: computed camera state is not finite ({next}); keeping the last one");
            }
            next = previous.IsFinite ? previous : new CameraState(Vector3.Zero, Quaternion.Identity, SafeFieldOfView);
        }
        next.Rotation = Quaternion.Normalize(next.Rotation);
        _state = next;
        HasState = true;
        Transform.SetPositionAndRotation(next.Position, next.Rotation);
    }

    /// <summary>
    /// The camera's new state. <paramref name="previous"/> is the state of the last update; with
    /// <paramref name="snap"/> the camera goes straight to where it wants to be.
    /// </summary>
    protected abstract CameraState ComputeState(in CameraState previous, float dt, bool snap);

    /// <summary>The state its own transform describes.</summary>
    protected CameraState FromTransform() => new(Transform.Position, Transform.Rotation, SafeFieldOfView);

    /// <summary>True when a follow or look-at target moved since the last call; records the new placement.</summary>
    internal bool TargetsMovedSinceStamp()
    {
        Transform? f = Live.Is(Follow) ? Follow : null;
        Transform? l = Live.Is(LookAt) ? LookAt : null;
        int fv = f?.Version ?? 0, lv = l?.Version ?? 0;
        // A newly assigned target is not motion; only a change of placement of the same target is.
        bool moved = ReferenceEquals(f, _stampFollow) && ReferenceEquals(l, _stampLookAt) &&
                     (fv != _stampFollowVersion || lv != _stampLookAtVersion);
        _stampFollow = f;
        _stampLookAt = l;
        _stampFollowVersion = fv;
        _stampLookAtVersion = lv;
        return moved;
    }

    /// <summary>Fraction of the remaining gap to close this step for a damping time (seconds to close 99 % of it).</summary>
    protected static float DampFactor(float dampingSeconds, float dt, bool snap)
    {
        if (snap || !(dampingSeconds > 0f) || !float.IsFinite(dampingSeconds)) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(-4.6051702f * dt / dampingSeconds);
    }
}
