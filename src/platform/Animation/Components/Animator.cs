using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Plays an animator controller on the character body found on this object or below it. The
/// parameters, cross-fades and state queries follow the usual animator vocabulary; the controller can be
/// taken away (the body keeps its last pose) and given back (it starts again from its default state with
/// default parameter values). Unknown parameter names and type mismatches log one warning per name and
/// are ignored.</summary>
public sealed class Animator : Component
{
    /// <summary>Controller to load from the character content when the animator wakes (scene data).</summary>
    public string ControllerName = string.Empty;

    private AnimatorController? _controller;
    private AnimatorPlayback? _playback;
    private CharacterBody? _body;
    private Pose? _pose;
    private HashSet<(WarningKind, string)>? _warned;
    private AnimationEventDispatcher? _events;
    private float _speed = 1f;
    private bool _rigMismatchReported;
    private int _rootState = -1;
    private float _rootCycle;
    private Vector3 _rootLast;

    /// <summary>The controller being played; null when removed.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            _controller = value;
            _playback = value is null ? null : new AnimatorPlayback(value, this);
            _pose = value is null ? null : new Pose(value.Rig.BoneCount);
            _rigMismatchReported = false;
            _rootState = -1;
        }
    }

    /// <summary>Playback speed multiplier for every state.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value))
            {
                _speed = value;
            }
            else
            {
                if (FirstWarning(WarningKind.Speed, string.Empty))
                {
                    Log.Warning($"Animator on \"{Name}\": ignored a playback speed of {value}.");
                }
            }
        }
    }

    /// <summary>When on, the horizontal part of each clip's root offset moves this object instead of the
    /// body; when off, the body is animated in place.</summary>
    public bool ApplyRootMotion { get; set; }

    public bool HasController => _playback is not null;

    /// <summary>The body this animator poses: on this object or the first one below it.</summary>
    public CharacterBody? Body
    {
        get
        {
            if (!Live.Is(_body))
            {
                _body = GetComponentInChildren<CharacterBody>(includeInactive: true);
            }

            return _body;
        }
        set => _body = value;
    }

    protected internal override void Awake()
    {
        if (_controller is null && ControllerName.Length > 0)
        {
            AnimationLibrary? library = World.GetSystem<AnimationSystem>().Library;
            AnimatorController? found = library?.FindController(ControllerName);
            if (found is null)
            {
                Log.Error($"Animator on \"{Name}\": no animator controller named \"{ControllerName}\".");
            }

            Controller = found;
        }
    }

    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Register(this);

    /// <summary>Every component of the object stands by now: the controller's event receivers are looked up once.</summary>
    protected internal override void Start()
    {
        if (_controller is null) return;
        _events ??= new AnimationEventDispatcher(this);
        _events.Prepare(_controller);
    }

    protected internal override void OnDisable() => World.TryGetSystem<AnimationSystem>()?.Unregister(this);

    // ---- parameters ------------------------------------------------------------------------------------------

    public void SetFloat(string name, float value)
    {
        if (Resolve(name, AnimatorParameterType.Float, out int i) && CheckFinite(name, value))
        {
            _playback!.Parameters.SetFloat(i, value);
        }
    }

    /// <summary>Moves the float toward <paramref name="value"/>, reaching it in about
    /// <paramref name="dampTime"/> seconds over repeated calls.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Resolve(name, AnimatorParameterType.Float, out int i) && CheckFinite(name, value))
        {
            _playback!.Parameters.SetFloat(i, value, dampTime, deltaTime);
        }
    }

    public float GetFloat(string name) =>
        Resolve(name, AnimatorParameterType.Float, out int i) ? _playback!.Parameters.GetFloat(i) : 0f;

    public void SetBool(string name, bool value)
    {
        if (Resolve(name, AnimatorParameterType.Bool, out int i))
        {
            _playback!.Parameters.SetBool(i, value);
        }
    }

    public bool GetBool(string name) =>
        Resolve(name, AnimatorParameterType.Bool, out int i) && _playback!.Parameters.GetBool(i);

    public void SetInteger(string name, int value)
    {
        if (Resolve(name, AnimatorParameterType.Int, out int i))
        {
            _playback!.Parameters.SetInt(i, value);
        }
    }

    public int GetInteger(string name) =>
        Resolve(name, AnimatorParameterType.Int, out int i) ? _playback!.Parameters.GetInt(i) : 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Resolve(name, AnimatorParameterType.Trigger, out int i))
        {
            _playback!.Parameters.SetBool(i, true);
        }
    }

    public void ResetTrigger(string name)
    {
        if (Resolve(name, AnimatorParameterType.Trigger, out int i))
        {
            _playback!.Parameters.SetBool(i, false);
        }
    }

    /// <summary>Whether a trigger is currently set (for tests and debugging).</summary>
    public bool IsTriggerSet(string name) =>
        Resolve(name, AnimatorParameterType.Trigger, out int i) && _playback!.Parameters.GetBool(i);

    public bool HasParameter(string name) => _controller is not null && _controller.FindParameter(name) >= 0;

    // ---- states ----------------------------------------------------------------------------------------------

    /// <summary>Cross-fades to a state over <paramref name="seconds"/> of its own time, from the next step.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds) => RequestFade(stateName, seconds, true, 0f);

    /// <summary>Cross-fades over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration) => RequestFade(stateName, normalizedDuration, false, 0f);

    /// <summary>Switches to a state at once (from the next step), optionally part-way through it.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => RequestFade(stateName, 0f, true, normalizedTime);

    /// <summary>The state playing on a layer (only layer 0 exists). During a transition this is the
    /// state being left.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        layerIndex == 0 && _playback is not null ? _playback.CurrentStateInfo : default;

    /// <summary>The state a running transition heads to, or an empty info.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        layerIndex == 0 && _playback is not null ? _playback.NextStateInfo : default;

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && _playback is { IsInTransition: true };

    /// <summary>The behaviours of type <typeparamref name="T"/> attached to a state (this animator's instances).</summary>
    public T? GetBehaviour<T>(string stateName) where T : StateMachineBehaviour
    {
        int s = _controller?.FindState(stateName) ?? -1;
        if (s < 0)
        {
            return null;
        }

        foreach (StateMachineBehaviour b in _playback!.BehavioursOf(s))
        {
            if (b is T t)
            {
                return t;
            }
        }

        return null;
    }

    // ---- bones -----------------------------------------------------------------------------------------------

    /// <summary>World position of a humanoid bone of the posed body, or this object's position when the
    /// body lacks that bone.</summary>
    public Vector3 GetBoneWorldPosition(HumanBodyBones bone) =>
        Body is { } body && body.TryGetBoneWorld(bone, out Vector3 p, out _) ? p : Transform.Position;

    public Quaternion GetBoneWorldRotation(HumanBodyBones bone) =>
        Body is { } body && body.TryGetBoneWorld(bone, out _, out Quaternion r) ? r : Transform.Rotation;

    // ---- evaluation (called by the animation system) -----------------------------------------------------------

    internal void Evaluate(float deltaTime)
    {
        AnimatorPlayback? playback = _playback;
        if (playback is null)
        {
            return;
        }

        playback.Step(deltaTime * _speed, _pose!);
        CharacterBody? body = Body;
        if (body?.Instance is not { } instance)
        {
            return;
        }

        if (!ReferenceEquals(instance.Rig, playback.Controller.Rig))
        {
            if (!_rigMismatchReported)
            {
                _rigMismatchReported = true;
                Log.Warning($"Animator on \"{Name}\": controller \"{playback.Controller.Name}\" is for rig \"{playback.Controller.Rig.Name}\" but the body is rig \"{instance.Rig.Name}\"; not animated.");
            }

            return;
        }

        if (ApplyRootMotion)
        {
            MoveByRootMotion(playback);
        }
        else
        {
            _rootState = -1;
        }

        body.SourcePose.CopyFrom(_pose!);
    }

    private void MoveByRootMotion(AnimatorPlayback playback)
    {
        Vector3 offset = _pose!.RootOffset;
        var horizontal = new Vector3(offset.X, 0f, offset.Z);
        AnimatorStateInfo info = playback.CurrentStateInfo;
        int state = _controller!.FindState(info.Name);
        float cycle = MathF.Floor(info.NormalizedTime);
        // Only a change within one pass of one state is motion; a loop restart or state change is a jump.
        if (state == _rootState && cycle == _rootCycle && !playback.IsInTransition)
        {
            Vector3 delta = horizontal - _rootLast;
            Transform body = Body!.Transform;
            Transform.Position += body.TransformVector(delta);
        }

        _rootState = state;
        _rootCycle = cycle;
        _rootLast = horizontal;
        _pose.RootOffset = new Vector3(0f, offset.Y, 0f);
    }

    internal void DispatchAnimationEvent(AnimationEvent e)
    {
        _events ??= new AnimationEventDispatcher(this);
        _events.Dispatch(e);
    }

    /// <summary>Forgets the resolved event receivers, so components added later are found.</summary>
    public void RebindEvents() => _events = null;

    private void RequestFade(string stateName, float duration, bool fixedTime, float offset)
    {
        if (_playback is null)
        {
            return;
        }

        int s = _controller!.FindState(stateName);
        if (s < 0)
        {
            if (FirstWarning(WarningKind.State, stateName))
            {
                Log.Warning($"Animator on \"{Name}\": controller \"{_controller.Name}\" has no state \"{stateName}\".");
            }

            return;
        }

        _playback.RequestCrossFade(s, duration, fixedTime, offset);
    }

    private bool Resolve(string name, AnimatorParameterType type, out int index)
    {
        index = -1;
        if (_controller is null)
        {
            return false;
        }

        index = _controller.FindParameter(name);
        if (index < 0)
        {
            if (FirstWarning(WarningKind.Parameter, name))
            {
                Log.Warning($"Animator on \"{Name}\": controller \"{_controller.Name}\" has no parameter \"{name}\"; ignored.");
            }

            return false;
        }

        AnimatorParameterType actual = _controller.Parameters[index].Type;
        if (actual != type)
        {
            if (FirstWarning(WarningKind.Parameter, name))
            {
                Log.Warning($"Animator on \"{Name}\": parameter \"{name}\" is a {actual}, not a {type}; ignored.");
            }

            return false;
        }

        return true;
    }

    private bool CheckFinite(string name, float value)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        if (FirstWarning(WarningKind.NonFinite, name))
        {
            Log.Warning($"Animator on \"{Name}\": ignored a non-finite value for \"{name}\".");
        }

        return false;
    }

    /// <summary>True the first time a kind of problem is seen for a name, so repeated bad calls warn once
    /// and, after that, cost no allocation.</summary>
    internal bool FirstWarning(WarningKind kind, string name)
    {
        _warned ??= new HashSet<(WarningKind, string)>();
        return _warned.Add((kind, name));
    }

    internal enum WarningKind
    {
        Parameter,
        State,
        NonFinite,
        Speed,
        Event,
    }
}
