using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Runs one controller for one animator: parameters, the current state, at most one transition
/// toward a next state, cross-fade requests, state behaviours, animation events and the blended pose.
///
/// One step, in order: a pending cross-fade starts (interrupting any transition); playing states advance
/// and fire their clips' events; with no transition running, "any state" transitions and then the current
/// state's transitions are tested and the first that holds starts (using up its triggers) and enters its
/// destination; behaviours of states neither entered nor left in this step get their update, the source
/// before the destination; a finished transition exits the source state. An interrupted transition freezes
/// the blended pose and fades from it, and the interrupted source state is exited.</summary>
internal sealed partial class AnimatorPlayback
{
    private readonly AnimatorController _controller;
    private readonly Animator _owner;
    private readonly StateMachineBehaviour[][] _behaviours;
    private readonly StateSlot _current;
    private readonly StateSlot _next;
    private readonly Pose _sample;
    private readonly Pose _nextPose;
    private readonly Pose _frozen;
    private readonly Pose _lastOutput;
    private readonly Quaternion[] _accumulator;

    private bool _started;
    private bool _inTransition;
    private bool _sourceFrozen;
    private float _transitionElapsed;
    private float _transitionDuration;
    private int _pendingState = -1;
    private float _pendingDuration;
    private bool _pendingFixed;
    private float _pendingOffset;

    public AnimatorPlayback(AnimatorController controller, Animator owner)
    {
        _controller = controller;
        _owner = owner;
        Parameters = new AnimatorParameterValues(controller.Parameters);
        _behaviours = new StateMachineBehaviour[controller.States.Length][];
        for (int s = 0; s < controller.States.Length; s++)
        {
            StateBehaviourDefinition[] defs = controller.States[s].Behaviours;
            var instances = new StateMachineBehaviour[defs.Length];
            for (int b = 0; b < defs.Length; b++)
            {
                instances[b] = defs[b].CreateInstance();
            }

            _behaviours[s] = instances;
        }

        int bones = controller.Rig.BoneCount;
        _current = new StateSlot(controller.MaxLeafCount);
        _next = new StateSlot(controller.MaxLeafCount);
        _sample = new Pose(bones);
        _nextPose = new Pose(bones);
        _frozen = new Pose(bones);
        _lastOutput = new Pose(bones);
        _lastOutput.SetRest(controller.Rig);
        _accumulator = new Quaternion[bones];
    }

    public AnimatorController Controller => _controller;
    public AnimatorParameterValues Parameters { get; }
    public bool IsInTransition => _inTransition;

    /// <summary>The state behaviours attached to a state, one instance per animator.</summary>
    public StateMachineBehaviour[] BehavioursOf(int state) => _behaviours[state];

    public AnimatorStateInfo CurrentStateInfo =>
        _started ? Info(_current) : InfoOfState(_controller.DefaultState, 0f);

    public AnimatorStateInfo NextStateInfo => _inTransition ? Info(_next) : default;

    /// <summary>Fraction of the running transition done, 0 when none runs.</summary>
    public float TransitionProgress =>
        _inTransition ? (_transitionDuration > 0f ? Math.Clamp(_transitionElapsed / _transitionDuration, 0f, 1f) : 1f) : 0f;

    /// <summary>Requests a cross-fade, applied at the next step. A request for the state a running
    /// transition already heads to, or for an already pending target, is ignored so repeated calls do not
    /// restart it. <paramref name="duration"/> is seconds when fixed, else a fraction of the source length.</summary>
    public void RequestCrossFade(int state, float duration, bool fixedDuration, float normalizedOffset)
    {
        if (_inTransition && _next.State == state && _pendingState < 0)
        {
            return;
        }

        _pendingState = state;
        _pendingDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _pendingFixed = fixedDuration;
        _pendingOffset = float.IsFinite(normalizedOffset) ? normalizedOffset : 0f;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> (already scaled by the animator's speed) and writes
    /// the blended local pose into <paramref name="output"/>.</summary>
    public void Step(float deltaTime, Pose output)
    {
        if (!float.IsFinite(deltaTime))
        {
            deltaTime = 0f;
        }

        bool startedThisStep = false;
        bool currentEnteredThisStep = false;
        if (!_started)
        {
            _started = true;
            _current.Start(_controller.DefaultState);
            UpdateWeights(_current);
            CallEnter(_current);
            currentEnteredThisStep = true;
        }

        if (_pendingState >= 0)
        {
            int target = _pendingState;
            _pendingState = -1;
            BeginTransition(target, _pendingDuration, _pendingFixed, _pendingOffset);
            startedThisStep = true;
        }

        Advance(_current, deltaTime, fireEvents: !_sourceFrozen);
        if (_inTransition && !startedThisStep)
        {
            Advance(_next, deltaTime, fireEvents: true);
            _transitionElapsed += deltaTime;
        }

        if (!_inTransition)
        {
            StateTransition? t = FindTransition();
            if (t is not null)
            {
                Parameters.ConsumeTriggers(t.Conditions);
                BeginTransition(t.To, t.Duration, t.FixedDuration, 0f);
                startedThisStep = true;
            }
        }

        // A state gets its enter hook in the step it starts and its exit hook in the step it ends,
        // and update hooks in the steps between.
        bool completes = _inTransition && _transitionElapsed >= _transitionDuration;
        if (!completes && !currentEnteredThisStep)
        {
            CallUpdate(_current);
        }

        if (_inTransition && !startedThisStep)
        {
            CallUpdate(_next);
        }

        if (completes)
        {
            CallExit(_current);
            _current.CopyFrom(_next);
            _inTransition = false;
            _sourceFrozen = false;
        }

        EvaluatePose(output);
        _lastOutput.CopyFrom(output);
    }
}
