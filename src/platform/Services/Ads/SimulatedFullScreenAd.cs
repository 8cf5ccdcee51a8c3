namespace Silverback.Platform;

/// <summary>
/// A full-screen ad of a stand-in network: a load completes after the configured delay with a fill or no fill;
/// showing puts the overlay on screen (an interstitial, or a rewarded video with its countdown).
/// </summary>
internal sealed class SimulatedFullScreenAd : IFullScreenAd
{
    private readonly SimulatedAdNetwork _network;
    private readonly bool _rewarded;
    private double _loadDueAt = double.NaN;
    private bool _disposed;

    public SimulatedFullScreenAd(SimulatedAdNetwork network, string unit, bool rewarded)
    {
        _network = network;
        Unit = unit ?? "";
        _rewarded = rewarded;
    }

    public string Unit { get; }
    public bool IsLoaded { get; private set; }
    internal bool Loading => !double.IsNaN(_loadDueAt);

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? LeftApplication;

    public void Load()
    {
        if (_disposed || IsLoaded || Loading) return;
        _loadDueAt = _network.Now + _network.Settings.LoadDelaySeconds;
        _network.Track(this);
    }

    public void Show()
    {
        if (_disposed || !IsLoaded) return;
        IsLoaded = false;
        Opening?.Invoke();
        _network.Presenter.ShowFullScreen(_network.Name, _rewarded, _network.Settings, () =>
        {
            Impression?.Invoke();
        }, () => Closed?.Invoke());
    }

    public void Dispose()
    {
        _disposed = true;
        IsLoaded = false;
        _loadDueAt = double.NaN;
    }

    /// <summary>Completes a due load; true when this ad has nothing more pending.</summary>
    internal bool Tick(double now)
    {
        if (_disposed) return true;
        if (!Loading) return true;
        if (now < _loadDueAt) return false;
        _loadDueAt = double.NaN;
        string? error = _network.DecideLoad();
        if (error is null)
        {
            IsLoaded = true;
            Loaded?.Invoke();
        }
        else
        {
            FailedToLoad?.Invoke(error);
        }

        return true;
    }

    // Reported by the overlay when the player clicks the promotion picture.
    internal void RaiseClicked()
    {
        Clicked?.Invoke();
        LeftApplication?.Invoke();
    }
}
