/*
 * Keeps the fourth network's two full-screen ads in static fields tied to the ad kits they were
 * created from. Loads start the network when needed, while the readiness checks and show calls do
 * nothing or return false until it has started.
 */
using Silverback.Platform;

namespace Silverback;

/// <summary>The fourth ad network, started with a key: a preloaded interstitial and an incentivised interstitial.</summary>
public static class FourthNetwork
{
    private static IFullScreenAd? _interstitial;
    private static IFullScreenAd? _incentivised;
    private static AdKits? _kits;

    /// <summary>
    /// True only while the stored kits belong to the running world; after a world change the old
    /// ads are ignored and the next load recreates them. The null check matters, since with no
    /// world both sides of the comparison would be null.
    /// </summary>
    private static bool Ready => _kits is not null && _kits == Platform.World.Current?.TryGetSystem<AdKits>();

    /// <summary>Sets the key and initialises the kit.</summary>
    public static void Start(string key)
    {
        _kits = AdNetworks.Kits;
        _kits.Fourth.Initialize(key);
        _interstitial = _kits.Fourth.CreateInterstitial("interstitial");
        _incentivised = _kits.Fourth.CreateRewardedVideo("incentivised");
    }

    public static void PreloadInterstitial()
    {
        if (!Ready) Start("");
        _interstitial!.Load();
    }

    public static void LoadIncentivised()
    {
        if (!Ready) Start("");
        _incentivised!.Load();
    }

    public static bool HasPreloadedInterstitial => Ready && _interstitial!.IsLoaded;

    public static bool IsIncentivisedReady => Ready && _incentivised!.IsLoaded;

    public static void ShowInterstitial()
    {
        if (Ready) _interstitial!.Show();
    }

    public static void ShowIncentivised()
    {
        if (Ready) _incentivised!.Show();
    }
}
