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

    public void AddPersistentCall(PersistentCall call) => _persistent = Append(_persistent, call);

    public void SetPersistentCalls(IEnumerable<PersistentCall> calls) => _persistent = calls.ToArray();

    public void AddListener(Action listener) => _listeners = Append(_listeners, listener);

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Fires every entry; entries added while firing run from the next call on.</summary>
    public void Invoke()
    {
        PersistentCall[] persistent = _persistent;
        for (int i = 0; i < persistent.Length; i++) persistent[i].Invoke();
        Action[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }

    private static T[] Append<T>(T[] array, T item)
    {
        var next = new T[array.Length + 1];
        array.CopyTo(next, 0);
        next[^1] = item;
        return next;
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

    public void AddPersistentCall(PersistentCall call)
    {
        var next = new PersistentCall[_persistent.Length + 1];
        _persistent.CopyTo(next, 0);
        next[^1] = call;
        _persistent = next;
    }

    public void SetPersistentCalls(IEnumerable<PersistentCall> calls) => _persistent = calls.ToArray();

    public void AddListener(Action<T> listener)
    {
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var list = new List<Action<T>>(_listeners);
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        PersistentCall[] persistent = _persistent;
        for (int i = 0; i < persistent.Length; i++) persistent[i].Invoke();
        Action<T>[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++) listeners[i](value);
    }
}
