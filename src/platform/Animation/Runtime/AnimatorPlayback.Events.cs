/*
 * Moves a state slot through time, dispatches the animation events it passes, and calls the
 * state's behaviours. Advance converts elapsed seconds into normalised time, where 1 is one full
 * pass, and gives the interval to FireEvents, which splits it into clip cycles and lets FireRange
 * pick the events in each. CallEnter, CallUpdate and CallExit share one pattern: one state info
 * for the whole list, and a separate try around each behaviour. Intervals exclude their start and
 * include their end, so an event on the border between two steps fires once.
 */
namespace Silverback.Platform.Animation;

/// <summary>Advancing states in time, firing their clips' animation events, and calling state behaviours on enter, update and exit.</summary>
internal sealed partial class AnimatorPlayback
{
    private void Advance(StateSlot slot, float deltaTime, bool fireEvents)
    {
        UpdateWeights(slot);
        float speed = _controller.States[slot.State].Speed;
        // A 2 second state at speed 1 advances 0.05 for a deltaTime of 0.1. The lower bound on the
        // length prevents a division by zero.
        float step = deltaTime * speed / MathF.Max(slot.Length, 1e-4f);
        // A fresh slot has no earlier step that could have fired an event exactly at its start, so
        // the first interval includes it.
        bool inclusiveStart = slot.Fresh;
        slot.PreviousTime = slot.Time;
        // Stored before any event is dispatched, so a handler that looks at this slot sees the new
        // time.
        slot.Time += step;
        // A zero or negative step still updates the time but fires nothing. When it does fire,
        // only the clip of the dominant leaf is used, so blended clips do not each send their
        // events.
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
            // Capping the end at 1 silences a finished clip: once from is 1 or more, the range is
            // empty and an event at the very end is not repeated.
            FireRange(events, from * length, MathF.Min(to, 1f) * length, inclusiveStart);
            return;
        }

        int firstCycle = (int)MathF.Floor(from);
        int lastCycle = (int)MathF.Floor(to);
        // A huge step (a stalled frame at high speed) fires at most a few passes of events.
        if (lastCycle - firstCycle > 4)
        {
            // For a step from 0.5 to 10.2 the first cycle becomes 6: cycles 6 to 9 run in full and
            // 10 in part, and older events are dropped. The start moves to the beginning of cycle
            // 6, so it must be inclusive.
            firstCycle = lastCycle - 4;
            inclusiveStart = true;
            from = firstCycle;
        }

        for (int c = firstCycle; c <= lastCycle; c++)
        {
            // Going from 0.9 to 1.1 in a 2 second clip gives 1.8 to 2 in cycle 0, then 0 to 0.2 in
            // cycle 1. Later cycles include their low end, otherwise an event at time 0 would be
            // missed on every wrap.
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
            // Stopping at the first event past the end relies on the events being sorted by
            // ascending time.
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

    private void CallEnter(StateSlot slot)
    {
        StateMachineBehaviour[] list = _behaviours[slot.State];
        // Leaves before the state info is built, so states without behaviours cost almost nothing.
        if (list.Length == 0)
        {
            return;
        }

        AnimatorStateInfo info = Info(slot);
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].OnStateEnter(_owner, info, 0);
            }
            catch (Exception e)
            {
                ReportBehaviour(list[i], "OnStateEnter", e);
            }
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
            try
            {
                list[i].OnStateUpdate(_owner, info, 0);
            }
            catch (Exception e)
            {
                ReportBehaviour(list[i], "OnStateUpdate", e);
            }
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
            try
            {
                list[i].OnStateExit(_owner, info, 0);
            }
            catch (Exception e)
            {
                ReportBehaviour(list[i], "OnStateExit", e);
            }
        }
    }

    // A state behaviour is game code: what it throws is reported and the other behaviours still run.
    private void ReportBehaviour(StateMachineBehaviour behaviour, string hook, Exception e) =>
        _owner.World.Faults.Report(behaviour, hook, e, $"{hook} of {behaviour.GetType().Name} on the animator of \"{_owner.GameObject.Name}\" failed");
}
