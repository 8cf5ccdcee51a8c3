using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The analytics tracker: one instance that survives scene changes; a later copy removes itself. Screen views
/// are queued here as fire-and-forget hits for the sender.
/// </summary>
public sealed class GoogleAnalytics : Component
{
    public const int MaxPendingHits = 256;

    public static GoogleAnalytics? instance;

    private readonly Queue<string> _pendingScreens = new();

    /// <summary>Screen titles waiting to be sent, oldest first.</summary>
    public IReadOnlyCollection<string> PendingScreens => _pendingScreens;

    protected override void Awake()
    {
        if (Live.Is(instance) && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Queues a screen-view hit; when the queue is full the oldest hit is dropped (hits are best effort).</summary>
    public void LogScreen(string title)
    {
        if (_pendingScreens.Count >= MaxPendingHits) _pendingScreens.Dequeue();
        _pendingScreens.Enqueue(title ?? string.Empty);
    }
}
