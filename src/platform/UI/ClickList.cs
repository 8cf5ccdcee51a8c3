namespace Silverback.Platform.UI;

/// <summary>
/// A button's click list. Entries set by the scene (resolved when the scene loads) and listeners
/// added by code are kept apart: <see cref="RemoveAllListeners"/> clears only code listeners, as a
/// screen's wiring must survive code that resets its own. <see cref="Invoke"/> runs scene entries
/// first, then listeners, each over the entries present when the click began.
/// </summary>
public sealed class ClickList
{
    private readonly List<Action> _sceneEntries = [];
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = new Action[4];
    private bool _invoking;

    public int SceneEntryCount => _sceneEntries.Count;

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds an entry from scene data (the scene loader calls this).</summary>
    public void AddSceneEntry(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _sceneEntries.Add(call);
    }

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
    }

    /// <summary>Removes the last occurrence of <paramref name="call"/> among code listeners.</summary>
    public void RemoveListener(Action call)
    {
        int i = _listeners.LastIndexOf(call);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        int n = _sceneEntries.Count + _listeners.Count;
        bool outer = !_invoking;
        Action[] snapshot;
        if (outer)
        {
            if (_snapshot.Length < n)
            {
                _snapshot = new Action[Math.Max(n, _snapshot.Length * 2)];
            }

            snapshot = _snapshot;
        }
        else
        {
            // A listener that clicks the button again gets its own copy.
            snapshot = new Action[n];
        }

        _sceneEntries.CopyTo(snapshot, 0);
        _listeners.CopyTo(snapshot, _sceneEntries.Count);
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                snapshot[i]();
            }
        }
        finally
        {
            if (outer)
            {
                _invoking = false;
                Array.Clear(snapshot, 0, n);
            }
        }
    }
}
