/*
 * Keeps banners by name and a single interstitial, all made by a private simulated network, and
 * passes their load results on as pairs of strings. That network advances only when the kits raise
 * Ticked, so no load finishes inside the call that starts it. ShowBanner begins a load and the
 * banner appears once it fills, while ShowInterstitial needs an earlier LoadInterstitial that has
 * filled.
 */
using System.Numerics;

namespace Silverback.Platform;

/// <summary>The stand-in for the store-build banner plugin: banners placed by name, one interstitial, events by name.</summary>
internal sealed class SimulatedBannerPlugin : IBannerPluginKit
{
    private readonly Dictionary<string, IBannerAd> _banners = new();
    private readonly SimulatedAdNetwork _network;
    private IFullScreenAd? _interstitial;

    public SimulatedBannerPlugin(AdKits kits)
    {
        _network = new SimulatedAdNetwork(kits, "banner plugin", kits.Settings);
        kits.Ticked += now => _network.Tick(now);
    }

    public event Action<string, string>? InterstitialEvent;
    public event Action<string, string>? BannerEvent;
    public event Action<string, string>? RewardedVideoEvent;
    public event Action<string, string>? NativeBannerEvent;

    public void Initialize() => _network.Initialize("");

    public void ShowBanner(string name, string unit, Vector2 size, BannerAnchor anchor, float margin)
    {
        // Without this, a banner replaced under the same name would stay on the overlay with
        // nothing left to remove it.
        RemoveBanner(name);
        IBannerAd banner = _network.CreateBanner(unit, size, anchor);
        banner.Loaded += () =>
        {
            banner.Show();
            BannerEvent?.Invoke("loaded", name);
        };
        // The second argument is the error text here, but the banner's name for "loaded".
        banner.FailedToLoad += error => BannerEvent?.Invoke("failed to load", error);
        _banners[name] = banner;
        banner.Load();
    }

    public void RemoveBanner(string name)
    {
        if (_banners.Remove(name, out IBannerAd? banner)) banner.Dispose();
    }

    public bool HasBanner(string name) => _banners.ContainsKey(name);

    public void LoadInterstitial(string unit)
    {
        // Disposing drops a pending load, so the replaced ad raises no late event.
        _interstitial?.Dispose();
        _interstitial = _network.CreateInterstitial(unit);
        _interstitial.Loaded += () => InterstitialEvent?.Invoke("loaded", "");
        _interstitial.FailedToLoad += error => InterstitialEvent?.Invoke("failed to load", error);
        _interstitial.Load();
    }

    /// <summary>
    /// Showing uses up the fill; another show needs a new LoadInterstitial.
    /// </summary>
    public void ShowInterstitial() => _interstitial?.Show();

    // Kept so the plugin's two other event kinds exist for handlers, as a real plugin has them.
    internal void RaiseOthers(string name, string message)
    {
        RewardedVideoEvent?.Invoke(name, message);
        NativeBannerEvent?.Invoke(name, message);
    }
}
