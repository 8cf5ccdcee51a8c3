namespace Silverback.Platform;

/// <summary>
/// A list of calls fired in order: the entries configured in scene data first, then listeners added by code.
/// The two are kept apart, so removing code listeners never touches the scene's wiring. An empty list does nothing.
/// </summary>
[Serializable]
public class SceneEvent
{
    private PersistentCall[] _persistent = Array.Empty<PersistentCall>();
    private Action[] _listeners = Array.Empty<Action>();

    public int PersistentCount => _persistent.Length;
    public PersistentCall GetPersistentCall(int index) => _persistent[index];
    public int ListenerCount => _listeners.Length;

    public void AddPersistentCall(PersistentCall call) => _persistent = CopyOnWrite.Append(_persistent, call);

    public void SetPersistentCalls(IEnumerable<PersistentCall> calls) => _persistent = calls.ToArray();

    public void AddListener(Action listener) => _listeners = CopyOnWrite.Append(_listeners, listener);

    public void RemoveListener(Action listener) => _listeners = CopyOnWrite.RemoveLast(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Fires every entry; entries added while firing run from the next call on.</summary>
    public void Invoke()
    {
        PersistentCall[] persistent = _persistent;
        for (int i = 0; i < persistent.Length; i++) SceneEventCalls.Call(persistent[i]);
        Action[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                SceneEventCalls.Report(listeners[i], e);
            }
        }
    }
}

/// <summary>A scene event whose code listeners receive a value; scene-configured entries pass their own constant.</summary>
[Serializable]
public class SceneEvent<T>
{
    private PersistentCall[] _persistent = Array.Empty<PersistentCall>();
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int PersistentCount => _persistent.Length;
    public PersistentCall GetPersistentCall(int index) => _persistent[index];

    public void AddPersistentCall(PersistentCall call) => _persistent = CopyOnWrite.Append(_persistent, call);

    public void SetPersistentCalls(IEnumerable<PersistentCall> calls) => _persistent = calls.ToArray();

    public void AddListener(Action<T> listener) => _listeners = CopyOnWrite.Append(_listeners, listener);

    public void RemoveListener(Action<T> listener) => _listeners = CopyOnWrite.RemoveLast(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        PersistentCall[] persistent = _persistent;
        for (int i = 0; i < persistent.Length; i++) SceneEventCalls.Call(persistent[i]);
        Action<T>[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                SceneEventCalls.Report(listeners[i], e);
            }
        }
    }
}

/// <summary>One entry of a scene event is game code: what it throws is reported and the later entries still run.</summary>
internal static class SceneEventCalls
{
    public static void Call(PersistentCall call)
    {
        try
        {
            call.Invoke();
        }
        catch (Exception e)
        {
            FaultReporter.ReportFor(call.Target, "scene event " + call.Method.Name, e, $"scene event call {call} failed");
        }
    }

    public static void Report(Delegate listener, Exception e) =>
        FaultReporter.ReportFor(listener.Target, "scene event listener " + listener.Method.Name, e);
}
