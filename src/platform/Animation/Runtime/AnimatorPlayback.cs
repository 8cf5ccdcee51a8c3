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
internal sealed class AnimatorPlayback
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

    private void BeginTransition(int target, float duration, bool fixedDuration, float offset)
    {
        if (_inTransition)
        {
            // Interrupted: the source is abandoned now; the old destination becomes the source, seen
            // through the frozen blend of the moment.
            _frozen.CopyFrom(_lastOutput);
            CallExit(_current);
            _current.CopyFrom(_next);
            _sourceFrozen = true;
        }
        else if (target == _current.State)
        {
            // Restarting the playing state: fade from a still of it.
            _frozen.CopyFrom(_lastOutput);
            _sourceFrozen = true;
        }
        else
        {
            _sourceFrozen = false;
        }

        float seconds = fixedDuration ? duration : duration * _current.Length;
        _next.Start(target);
        _next.Time = offset;
        _next.PreviousTime = offset;
        UpdateWeights(_next);
        _inTransition = true;
        _transitionElapsed = 0f;
        _transitionDuration = Math.Max(0f, seconds);
        CallEnter(_next);
    }

    private StateTransition? FindTransition()
    {
        StateTransition[] any = _controller.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            StateTransition t = any[i];
            if (!t.CanTransitionToSelf && t.To == _current.State)
            {
                continue;
            }

            if (Holds(t))
            {
                return t;
            }
        }

        StateTransition[] own = _controller.TransitionsFrom[_current.State];
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i]))
            {
                return own[i];
            }
        }

        return null;
    }

    private bool Holds(StateTransition t)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime))
        {
            return false;
        }

        TransitionCondition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (!Parameters.Test(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Exit times below 1 on a looping state recur every loop; otherwise the time must have
    /// reached the exit time once.</summary>
    private bool ExitTimeReached(float exitTime)
    {
        float now = _current.Time;
        if (!(_current.Loop && exitTime < 1f))
        {
            return now >= exitTime;
        }

        // The latest point of the form k + exitTime at or before now must lie inside this step.
        float threshold = MathF.Floor(now - exitTime) + exitTime;
        float before = _current.PreviousTime;
        return threshold >= 0f && (threshold > before || _current.Fresh && threshold >= before);
    }

    private void Advance(StateSlot slot, float deltaTime, bool fireEvents)
    {
        UpdateWeights(slot);
        float speed = _controller.States[slot.State].Speed;
        float step = deltaTime * speed / MathF.Max(slot.Length, 1e-4f);
        bool inclusiveStart = slot.Fresh;
        slot.PreviousTime = slot.Time;
        slot.Time += step;
        if (fireEvents && step > 0f)
        {
            AnimationClip clip = _controller.StateLeaves[slot.State][slot.DominantLeaf];
            FireEvents(clip, slot.PreviousTime, slot.Time, inclusiveStart);
        }

        slot.Fresh = false;
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool inclusiveStart)
    {
        AnimationEvent[] events = clip.Events;
        if (events.Length == 0)
        {
            return;
        }

        float length = clip.Length;
        if (!clip.Loop)
        {
            FireRange(events, from * length, MathF.Min(to, 1f) * length, inclusiveStart);
            return;
        }

        int firstCycle = (int)MathF.Floor(from);
        int lastCycle = (int)MathF.Floor(to);
        // A huge step (a stalled frame at high speed) fires at most a few passes of events.
        if (lastCycle - firstCycle > 4)
        {
            firstCycle = lastCycle - 4;
            inclusiveStart = true;
            from = firstCycle;
        }

        for (int c = firstCycle; c <= lastCycle; c++)
        {
            float lo = c == firstCycle ? (from - c) * length : 0f;
            float hi = c == lastCycle ? (to - c) * length : length;
            FireRange(events, lo, hi, inclusiveStart || c != firstCycle);
        }
    }

    private void FireRange(AnimationEvent[] events, float lo, float hi, bool inclusiveLow)
    {
        for (int i = 0; i < events.Length; i++)
        {
            AnimationEvent e = events[i];
            if (e.Time > hi)
            {
                return;
            }

            if (e.Time > lo || inclusiveLow && e.Time >= lo)
            {
                _owner.DispatchAnimationEvent(e);
            }
        }
    }

    private void UpdateWeights(StateSlot slot)
    {
        AnimationClip[] leaves = _controller.StateLeaves[slot.State];
        BlendWeights.Compute(_controller.States[slot.State].Motion, Parameters, slot.Weights);
        float length = 0f;
        float best = -1f;
        int dominant = 0;
        for (int i = 0; i < leaves.Length; i++)
        {
            float w = slot.Weights[i];
            length += w * leaves[i].Length;
            if (w > best)
            {
                best = w;
                dominant = i;
            }
        }

        slot.Length = length > 1e-4f ? length : leaves[dominant].Length;
        slot.DominantLeaf = dominant;
        slot.Loop = leaves[dominant].Loop;
    }

    private void EvaluatePose(Pose output)
    {
        if (_sourceFrozen)
        {
            output.CopyFrom(_frozen);
        }
        else
        {
            EvaluateSlot(_current, output);
        }

        if (_inTransition)
        {
            EvaluateSlot(_next, _nextPose);
            output.BlendTowards(_nextPose, TransitionProgress);
        }
    }

    private void EvaluateSlot(StateSlot slot, Pose output)
    {
        AnimationClip[] leaves = _controller.StateLeaves[slot.State];
        if (leaves.Length == 1)
        {
            leaves[0].Sample(slot.Time * leaves[0].Length, output);
            return;
        }

        Quaternion[] acc = _accumulator;
        Array.Clear(acc);
        Vector3 offset = Vector3.Zero;
        for (int i = 0; i < leaves.Length; i++)
        {
            float w = slot.Weights[i];
            if (w <= 1e-5f)
            {
                continue;
            }

            AnimationClip clip = leaves[i];
            clip.Sample(slot.Time * clip.Length, _sample);
            Quaternion[] q = _sample.LocalRotations;
            for (int b = 0; b < acc.Length; b++)
            {
                Quaternion r = q[b];
                float sw = Quaternion.Dot(acc[b], r) < 0f ? -w : w;
                acc[b] = new Quaternion(acc[b].X + r.X * sw, acc[b].Y + r.Y * sw, acc[b].Z + r.Z * sw, acc[b].W + r.W * sw);
            }

            offset += _sample.RootOffset * w;
        }

        Quaternion[] o = output.LocalRotations;
        for (int b = 0; b < acc.Length; b++)
        {
            o[b] = acc[b].LengthSquared() > 1e-12f ? Quaternion.Normalize(acc[b]) : Quaternion.Identity;
        }

        output.RootOffset = offset;
    }

    private AnimatorStateInfo Info(StateSlot slot)
    {
        AnimatorStateDefinition def = _controller.States[slot.State];
        return new AnimatorStateInfo(def.Name, slot.Time, slot.Length, def.Speed, slot.Loop);
    }

    private AnimatorStateInfo InfoOfState(int state, float time)
    {
        AnimatorStateDefinition def = _controller.States[state];
        AnimationClip first = _controller.StateLeaves[state][0];
        return new AnimatorStateInfo(def.Name, time, first.Length, def.Speed, first.Loop);
    }

    private void CallEnter(StateSlot slot)
    {
        StateMachineBehaviour[] list = _behaviours[slot.State];
        if (list.Length == 0)
        {
            return;
        }

        AnimatorStateInfo info = Info(slot);
        for (int i = 0; i < list.Length; i++)
        {
            list[i].OnStateEnter(_owner, info, 0);
        }
    }

    private void CallUpdate(StateSlot slot)
    {
        StateMachineBehaviour[] list = _behaviours[slot.State];
        if (list.Length == 0)
        {
            return;
        }

        AnimatorStateInfo info = Info(slot);
        for (int i = 0; i < list.Length; i++)
        {
            list[i].OnStateUpdate(_owner, info, 0);
        }
    }

    private void CallExit(StateSlot slot)
    {
        StateMachineBehaviour[] list = _behaviours[slot.State];
        if (list.Length == 0)
        {
            return;
        }

        AnimatorStateInfo info = Info(slot);
        for (int i = 0; i < list.Length; i++)
        {
            list[i].OnStateExit(_owner, info, 0);
        }
    }
}
