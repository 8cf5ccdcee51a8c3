using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Silverback.Platform;

/// <summary>
/// Runs the world's routines and delayed calls. A routine runs at once up to its first wait, then resumes
/// in the frame's routine phase when its wait is over. It belongs to the component that started it and ends
/// when that component's object is deactivated or the component is destroyed.
/// </summary>
internal sealed class RoutineScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> InvokeMethods = new();

    private readonly World _world;
    private readonly List<Routine> _routines = new(64);
    private readonly Dictionary<Component, int> _perOwner = new(ReferenceEqualityComparer.Instance);
    private int _cursor = -1;

    // Frame times are floats summed into a double clock: allow their rounding when comparing due times.
    internal const double TimeTolerance = 1e-5;

    public RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body, string? invokeName = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, invokeName);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"routine not started: {owner} is inactive or destroyed");
            routine.IsDone = true;
            return routine;
        }
        _routines.Add(routine);
        _perOwner[owner] = _perOwner.GetValueOrDefault(owner) + 1;
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        Finish(routine);
    }

    public void StopAll(Component owner)
    {
        if (!_perOwner.ContainsKey(owner)) return;
        foreach (Routine r in _routines)
            if (r.Owner == owner && !r.IsDone) Finish(r);
    }

    public void Invoke(Component owner, string methodName, float delay, float repeatRate)
    {
        MethodInfo? method = InvokeMethods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, Type.EmptyTypes, null));
        if (method is null)
        {
            _world.Log.Error($"Invoke: {owner.GetType().Name} has no parameterless method \"{methodName}\"");
            return;
        }
        Start(owner, InvokeBody(owner, method, delay, repeatRate), methodName);
    }

    private static IEnumerator InvokeBody(Component owner, MethodInfo method, float delay, float repeatRate)
    {
        yield return new WaitForSeconds(MathF.Max(0f, delay));
        while (true)
        {
            try
            {
                method.Invoke(owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                owner.World.Faults.Report(owner, "Invoke " + method.Name, e.InnerException, $"Invoke of {method.Name} on {owner} failed");
            }
            if (repeatRate <= 0f) yield break;
            yield return new WaitForSeconds(repeatRate);
        }
    }

    public void CancelInvoke(Component owner, string? methodName)
    {
        if (!_perOwner.ContainsKey(owner)) return;
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner && !r.IsDone && r.InvokeName is not null && (methodName is null || r.InvokeName == methodName))
                Finish(r);
        }
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        if (!_perOwner.ContainsKey(owner)) return false;
        foreach (Routine r in _routines)
            if (r.Owner == owner && !r.IsDone && r.InvokeName == methodName) return true;
        return false;
    }

    /// <summary>The frame's routine phase: resumes every routine whose wait is over, in the order they started.</summary>
    public void RunFrame() => RunWhere(end: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => RunWhere(end: true);

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    public void RunFixedStep()
    {
        int n = _routines.Count;
        for (int i = 0; i < n && i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.FixedStep && _world.Time.FixedStepCount > r.ResumeAt)
                Advance(r);
        }
    }

    private void RunWhere(bool end)
    {
        long frame = _world.Time.FrameCount;
        int n = _routines.Count;
        for (_cursor = 0; _cursor < n && _cursor < _routines.Count; _cursor++)
        {
            Routine r = _routines[_cursor];
            if (r.IsDone) continue;
            bool due = end ? r.Kind == Routine.WaitKind.EndOfFrame : IsDue(r, frame);
            if (due) Advance(r);
        }
        _cursor = -1;
        if (!end) Compact();
    }

    private bool IsDue(Routine r, long frame)
    {
        if (frame <= r.ResumeAfterFrame) return false;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame: return true;
            case Routine.WaitKind.GameTime: return _world.Time.GameTime >= r.ResumeAt - TimeTolerance;
            case Routine.WaitKind.RealTime: return _world.Time.RealTime >= r.ResumeAt - TimeTolerance;
            case Routine.WaitKind.Until: return SafeCondition(r, expected: true);
            case Routine.WaitKind.While: return !SafeCondition(r, expected: true);
            case Routine.WaitKind.Routine: return r.Awaited is null || r.Awaited.IsDone;
            default: return false;
        }
    }

    private bool SafeCondition(Routine r, bool expected)
    {
        try
        {
            return r.Condition!() == expected;
        }
        catch (Exception e)
        {
            _world.Faults.Report(r.Owner, "wait condition", e, $"wait condition of {r} failed");
            Finish(r);
            return false;
        }
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            IEnumerator top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _world.Lifecycle.ReportHookFailure(r.Owner, ComponentHooks.None, e);
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue; // the enclosing routine goes on at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it goes on at once (a nested routine body).</summary>
    private bool SetWait(Routine r, object? value)
    {
        long frame = _world.Time.FrameCount;
        r.ResumeAfterFrame = frame;
        r.Condition = null;
        r.Awaited = null;
        switch (value)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.ResumeAt = _world.Time.GameTime + Math.Max(0f, w.Seconds);
                return true;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealTime;
                r.ResumeAt = _world.Time.RealTime + Math.Max(0f, w.Seconds);
                return true;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = w.Condition;
                return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.Kind = Routine.WaitKind.FixedStep;
                r.ResumeAt = _world.Time.FixedStepCount;
                return true;
            case Routine awaited:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = awaited;

                return true;
            case IEnumerator nested:
                r.Frames.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as engines do for unknown yields.
                r.Kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        // A routine stopped before its end (its object switched off, stopped by name) runs its finally blocks, so a
        // routine that holds something (a load waiting to be let in) can hand it back.
        while (r.Frames.Count > 0)
        {
            if (r.Frames.Pop() is IDisposable body)
            {
                try
                {
                    body.Dispose();
                }
                catch (Exception e)
                {
                    _world.Lifecycle.ReportHookFailure(r.Owner, ComponentHooks.None, e);
                }
            }
        }

        r.Frames.Clear();
        r.Condition = null;
        r.Awaited = null;
        if (_perOwner.TryGetValue(r.Owner, out int n))
        {
            if (n <= 1) _perOwner.Remove(r.Owner);
            else _perOwner[r.Owner] = n - 1;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsDone) _routines[w++] = r;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }
}
