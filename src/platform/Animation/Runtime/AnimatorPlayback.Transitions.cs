namespace Silverback.Platform.Animation;

/// <summary>Starting transitions: pending cross-fades, "any state" and state transitions, their conditions and exit times.</summary>
internal sealed partial class AnimatorPlayback
{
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
}
