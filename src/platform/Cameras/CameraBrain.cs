using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// Sits on the real camera and decides what it shows: the highest-priority active virtual camera, reached from the
/// previous one with <see cref="DefaultBlend"/> (read when the switch happens). Its output (position, rotation,
/// field of view, with running shakes added) is kept on it and written to its object's transform, which the rest
/// of the game reads as "the camera".
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlendDefinition DefaultBlend = new(CameraBlendStyle.EaseInOut, 2f);

    public CameraUpdateMethod UpdateMethod = CameraUpdateMethod.SmartUpdate;

    /// <summary>How strongly running shakes move this camera (0 ignores them).</summary>
    public float ImpulseGain = 1f;

    private VirtualCameraBase? _live;
    private bool _blending;
    private VirtualCameraBase? _blendFrom;      // live source of the blend, or null when blending from a snapshot
    private CameraState _blendFromSnapshot;
    private CameraBlendDefinition _blendDefinition;
    private float _blendElapsed;
    private CameraState _blended;             // the view before shakes
    private CameraState _output;
    private bool _hasOutput;
    private CameraBlendDefinition _warnedDefinition;
    private bool _warnedOnce;
    private VirtualCameraBase? _overrideFrom, _overrideTo;
    private float _overrideWeight;
    private bool _forceSnapshotBlend;   // after an override the next blend starts from the view the track left

    /// <summary>The camera shown (the target of the blend while one runs, the dominant one of an override), or null when none is active.</summary>
    public VirtualCameraBase? ActiveVirtualCamera
    {
        get
        {
            if (_overrideFrom is not null)
                return _overrideWeight >= 0.5f && Live.Is(_overrideTo) ? _overrideTo : Live.OrNull(_overrideFrom);
            return Live.Is(_live) ? _live : null;
        }
    }

    public bool IsBlending => _blending;

    /// <summary>The blend in progress, if any.</summary>
    public CameraBlendState? ActiveBlend =>
        _blending && _live is not null ? new CameraBlendState(_blendFrom, _live, _blendDefinition, _blendElapsed) : null;

    /// <summary>The view as last computed, shakes included.</summary>
    public CameraState Output => _output;

    public Vector3 OutputPosition => _output.Position;
    public Quaternion OutputRotation => _output.Rotation;
    public float OutputFieldOfView => _output.FieldOfView;

    /// <summary>True once the brain has computed a view.</summary>
    public bool HasOutput => _hasOutput;

    protected internal override void OnEnable()
    {
        if (!_hasOutput) _output = _blended = new CameraState(Transform.Position, Transform.Rotation, 60f);
        World.GetSystem<CameraSystem>().Register(this);
    }

    protected internal override void OnDisable() => World.TryGetSystem<CameraSystem>()?.Unregister(this);

    /// <summary>True while a cutscene track decides the view (see <see cref="SetOverride"/>).</summary>
    public bool IsOverridden => _overrideFrom is not null;

    /// <summary>
    /// Lets a cutscene camera track decide the view: <paramref name="weight"/> of the way from
    /// <paramref name="from"/> to <paramref name="to"/> (or <paramref name="from"/> alone), whatever the priorities.
    /// It holds until <see cref="ClearOverride"/> (call it again as the weight changes), which gives the view back to the priorities,
    /// reached from where the view is with <see cref="DefaultBlend"/>.
    /// </summary>
    public void SetOverride(VirtualCameraBase from, VirtualCameraBase? to, float weight)
    {
        ArgumentNullException.ThrowIfNull(from);
        _overrideFrom = from;
        _overrideTo = to;
        _overrideWeight = float.IsFinite(weight) ? MathX.Clamp01(weight) : 0f;
    }

    public void ClearOverride()
    {
        if (_overrideFrom is null) return;
        _overrideFrom = _overrideTo = null;
        // The view is wherever the track left it: the next update blends from there to the priorities' choice.
        _live = null;
        _blending = false;
        _forceSnapshotBlend = true;
    }

    /// <summary>Updates every virtual camera and then this brain, now, with the frame's time (for the manual update method).</summary>
    public void ManualUpdate()
    {
        if (!IsActiveAndEnabled) return;
        World.GetSystem<CameraSystem>().UpdateManually(this, Time.FrameDeltaTime);
    }

    /// <summary>Chooses, blends and writes the view for a step of <paramref name="dt"/> seconds.</summary>
    internal void UpdateView(VirtualCameraBase? best, ImpulseChannel impulses, float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        if (_overrideFrom is not null && !Live.Is(_overrideFrom)) ClearOverride();
        if (_overrideFrom is not null)
        {
            ShowOverride(impulses);
            return;
        }
        if (!ReferenceEquals(best, _live) || (_live is not null && !Live.Is(_live)))
            SwitchTo(best);
        else if (_blending)
            _blendElapsed += dt;

        if (_live is null)
        {
            _blending = false;
            if (!_hasOutput) return;
        }
        else
        {
            CameraState target = _live.State;
            if (_blending && _blendElapsed >= _blendDefinition.Duration) EndBlend();
            if (_blending)
            {
                CameraState from = _blendFrom is not null ? _blendFrom.State : _blendFromSnapshot;
                float weight = _blendDefinition.Evaluate(_blendElapsed / _blendDefinition.Duration);
                _blended = CameraState.Blend(from, target, weight);
            }
            else
            {
                _blended = target;
            }
            _hasOutput = true;
        }

        _output = WithShakes(_blended, impulses);
        Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
    }

    private void ShowOverride(ImpulseChannel impulses)
    {
        CameraState from = _overrideFrom!.State;
        _blended = Live.Is(_overrideTo) ? CameraState.Blend(from, _overrideTo.State, _overrideWeight) : from;
        _blending = false;
        _hasOutput = true;
        _output = WithShakes(_blended, impulses);
        Transform.SetPositionAndRotation(_output.Position, _output.Rotation);
    }

    private void SwitchTo(VirtualCameraBase? next)
    {
        VirtualCameraBase? previous = Live.Is(_live) ? _live : null;
        bool wasBlending = _blending || _forceSnapshotBlend;
        _forceSnapshotBlend = false;
        CameraState current = _blended;
        _live = next;
        _blending = false;
        _blendFrom = null;
        _blendElapsed = 0f;
        if (next is null || !_hasOutput) return;

        CameraBlendDefinition definition = DefaultBlend;
        if (definition.Problem() is { } problem && !SameDefinition(definition, _warnedDefinition, _warnedOnce))
        {
            _warnedOnce = true;
            _warnedDefinition = definition;
            Log.Warning($"{this}: {problem}; blending linearly");
        }
        if (definition.IsCut) return;

        _blending = true;
        _blendDefinition = definition;
        // From a settled view the outgoing camera keeps moving during the blend; from the middle of a blend the
        // view blends on from where it is now, so it never jumps.
        _blendFrom = wasBlending ? null : previous;
        _blendFromSnapshot = current;
    }

    private void EndBlend()
    {
        _blending = false;
        _blendFrom = null;
    }

    private CameraState WithShakes(in CameraState view, ImpulseChannel impulses)
    {
        float gain = float.IsFinite(ImpulseGain) ? ImpulseGain : 0f;
        if (gain == 0f) return view;
        impulses.Sample(out Vector3 position, out Vector3 degrees);
        if (position == Vector3.Zero && degrees == Vector3.Zero) return view;
        CameraState shaken = view;
        shaken.Position += Vector3.Transform(position * gain, view.Rotation);
        shaken.Rotation = Quaternion.Normalize(view.Rotation * MathX.Euler(degrees.X * gain, degrees.Y * gain, degrees.Z * gain));
        return shaken;
    }

    private static bool SameDefinition(CameraBlendDefinition a, CameraBlendDefinition b, bool any) =>
        any && a.Style == b.Style && a.Time.Equals(b.Time) && ReferenceEquals(a.CustomCurve, b.CustomCurve);
}
