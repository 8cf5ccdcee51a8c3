/*
 * Keeps the third network's ads in static fields tied to the running world's ad kits. Initialize
 * creates the interstitial and rewarded video, and the load and banner calls run it themselves
 * when needed. AdmobScript asks the readiness properties first and then shows whichever ad is
 * loaded.
 */
using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The third ad network, reached with its application key: an interstitial, a rewarded video (kept loaded by the
/// kit once initialised) and a top banner.
/// </summary>
public static class ThirdNetwork
{
    private static IFullScreenAd? _interstitial;
    private static IFullScreenAd? _rewarded;
    private static IBannerAd? _banner;
    private static AdKits? _kits;

    public static void Initialize(string appKey)
    {
        _kits = AdNetworks.Kits;
        _kits.Third.Initialize(appKey);
        _interstitial = _kits.Third.CreateInterstitial("interstitial");
        _rewarded = _kits.Third.CreateRewardedVideo("rewarded");
        // Each closed video triggers the next load; the handler reads the field when the event
        // fires, not when it is attached.
        _rewarded.Closed += () => _rewarded?.Load();
        _rewarded.Load();
    }

    /// <summary>
    /// False after a world change, so ads made from the previous kits are not shown and the next
    /// load initialises again.
    /// </summary>
    private static bool Ready => _kits is not null && _kits == Platform.World.Current?.TryGetSystem<AdKits>();

    public static void LoadInterstitial()
    {
        if (!Ready) Initialize("");
        _interstitial!.Load();
    }

    public static bool IsInterstitialReady => Ready && _interstitial!.IsLoaded;

    public static void ShowInterstitial()
    {
        if (Ready) _interstitial!.Show();
    }

    public static bool IsRewardedVideoAvailable => Ready && _rewarded!.IsLoaded;

    public static void ShowRewardedVideo()
    {
        if (Ready) _rewarded!.Show();
    }

    public static void ShowTopBanner()
    {
        if (!Ready) Initialize("");
        _banner?.Dispose();
        _banner = _kits!.Third.CreateBanner("banner", new Vector2(0f, 50f), BannerAnchor.Top);
        // The local keeps the handler and the load on this banner, whatever the static field holds
        // later.
        IBannerAd banner = _banner;
        banner.Loaded += banner.Show;
        banner.Load();
    }

    public static void HideBanner()
    {
        // Only hides; the banner stays held until ShowTopBanner disposes and replaces it.
        if (Ready) _banner?.Hide();
    }
}
