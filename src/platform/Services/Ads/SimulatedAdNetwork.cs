using System.Numerics;

namespace Silverback.Platform;

/// <summary>
/// The desktop's stand-in for an ad network's kit. It behaves like a real one (loads finish later, fill or no
/// fill, events on the main thread) and shows what a player would see through the world's ad overlay.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetworkKit
{
    private readonly AdKits _kits;
    private readonly List<SimulatedFullScreenAd> _loadingAds = new();
    private readonly List<SimulatedBanner> _loadingBanners = new();

    internal SimulatedAdNetwork(AdKits kits, string name, KitSettings settings)
    {
        _kits = kits;
        Name = name;
        Settings = settings.Checked();
    }

    public string Name { get; }
    public bool Initialized { get; private set; }
    public string Key { get; private set; } = "";
    public KitSettings Settings { get; set; }

    internal double Now => _kits.Now;
    internal AdOverlay Presenter => _kits.Overlay;
    internal double Roll() => _kits.Roll();

    /// <summary>How a due load ends: null for a fill, else the error (the configured failure, or "No fill").</summary>
    internal string? DecideLoad()
    {
        if (Settings.Failure is { } failure) return failure;
        return Roll() < Settings.FillRate ? null : "No fill";
    }

    public void Initialize(string key)
    {
        Key = key ?? "";
        Initialized = true;
    }

    public IFullScreenAd CreateInterstitial(string unit) => new SimulatedFullScreenAd(this, unit, rewarded: false);

    public IFullScreenAd CreateRewardedVideo(string unit) => new SimulatedFullScreenAd(this, unit, rewarded: true);

    public IBannerAd CreateBanner(string unit, Vector2 size, BannerAnchor anchor) => new SimulatedBanner(this, unit, size, anchor);

    internal void Track(SimulatedFullScreenAd ad)
    {
        if (!_loadingAds.Contains(ad)) _loadingAds.Add(ad);
    }

    internal void Track(SimulatedBanner banner)
    {
        if (!_loadingBanners.Contains(banner)) _loadingBanners.Add(banner);
    }

    internal void Tick(double now)
    {
        for (int i = _loadingAds.Count - 1; i >= 0; i--)
            if (_loadingAds[i].Tick(now)) _loadingAds.RemoveAt(i);
        for (int i = _loadingBanners.Count - 1; i >= 0; i--)
            if (_loadingBanners[i].Tick(now)) _loadingBanners.RemoveAt(i);
    }
}
