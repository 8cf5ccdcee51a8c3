/*
 * Stands in for a real banner load by waiting out a delay and then letting the network decide
 * between a fill and an error. Load stores a due time and registers with the network, whose Tick
 * polls this banner until it returns true. Show draws nothing before a fill, and after Dispose
 * both Load and Show do nothing.
 */
using System.Numerics;

namespace Silverback.Platform;

/// <summary>A banner of a stand-in network: loads like the full-screen ads and is drawn as a strip while shown.</summary>
internal sealed class SimulatedBanner : IBannerAd
{
    private readonly SimulatedAdNetwork _network;
    /// <summary>
    /// NaN means no load is pending.
    /// </summary>
    private double _loadDueAt = double.NaN;
    private bool _disposed;

    public SimulatedBanner(SimulatedAdNetwork network, string unit, Vector2 size, BannerAnchor anchor)
    {
        _network = network;
        Unit = unit ?? "";
        Size = size;
        Anchor = anchor;
    }

    public string Unit { get; }
    public Vector2 Size { get; }
    public BannerAnchor Anchor { get; private set; }
    public Vector2 CustomPosition { get; private set; }
    public bool IsLoaded { get; private set; }
    public bool IsShown { get; private set; }
    internal bool Loading => !double.IsNaN(_loadDueAt);

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Impression;

    public void Load()
    {
        if (_disposed || Loading) return;
        _loadDueAt = _network.Now + _network.Settings.LoadDelaySeconds;
        _network.Track(this);
    }

    public void Show()
    {
        if (_disposed || !IsLoaded) return;
        // Counts only the change from hidden to shown; showing again after Hide counts anew.
        if (!IsShown) Impression?.Invoke();
        IsShown = true;
        _network.Presenter.ShowBanner(this, _network.Name);
    }

    public void Hide()
    {
        IsShown = false;
        _network.Presenter.HideBanner(this);
    }

    public void Dispose()
    {
        Hide();
        _disposed = true;
        IsLoaded = false;
        _loadDueAt = double.NaN;
    }

    public void SetPosition(BannerAnchor anchor, Vector2 customPosition = default)
    {
        Anchor = anchor;
        CustomPosition = customPosition;
        // Redraws without going through Show; a hidden banner keeps the new place for its next
        // Show.
        if (IsShown) _network.Presenter.ShowBanner(this, _network.Name);
    }

    internal bool Tick(double now)
    {
        if (_disposed || !Loading) return true;
        // A load started at 10 with a delay of 2 stays tracked at 11.9 and completes at 12.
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
}
