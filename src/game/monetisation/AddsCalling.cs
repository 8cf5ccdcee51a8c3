using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The one facade through which the game asks for ads. The interstitial request follows the stored advertising
/// configuration; the network wrappers it then calls are registered by the start-up objects of the first scene.
/// When those objects are missing the request fails (callers guard it and log their fallback line).
/// </summary>
public static class AddsCalling
{
    /// <summary>The secondary network's interstitial, set by its wrapper when it starts.</summary>
    public static IInterstitialNetwork? SecondaryInterstitial { get; set; }

    /// <summary>The primary network's interstitial with the alternative-store unit, set by its wrapper when it starts.</summary>
    public static IInterstitialNetwork? AlternativeStoreInterstitial { get; set; }

    /// <summary>Interstitial: nothing when ads are off; the alternative-store route when configured; else the secondary network while "Show_Ads" is 0 or 1.</summary>
    public static void Show_Ads()
    {
        PreferenceStore prefs = CurrentPrefs();
        if (prefs.GetInt(PrefKeys.adspur) != 0) return;
        if (prefs.GetInt(PrefKeys.AmazonAds) != 0)
        {
            Amazon_Show_Ads();
            return;
        }
        int showAds = prefs.GetInt(PrefKeys.Show_Ads);
        if (showAds is 0 or 1) Require(SecondaryInterstitial, "secondary interstitial").ShowInterstitial();
    }

    public static void Amazon_Show_Ads() => Require(AlternativeStoreInterstitial, "alternative-store interstitial").ShowInterstitial();

    private static IInterstitialNetwork Require(IInterstitialNetwork? network, string what) =>
        network ?? throw new InvalidOperationException($"no {what} network: the ad start-up objects are missing");

    private static PreferenceStore CurrentPrefs() =>
        World.Current?.Prefs ?? throw new InvalidOperationException("no running world");
}

/// <summary>An ad network wrapper that can show an interstitial.</summary>
public interface IInterstitialNetwork
{
    void ShowInterstitial();
}
