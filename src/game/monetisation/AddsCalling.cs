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

    /// <summary>The rewarded-video network, set by its wrapper when it starts.</summary>
    public static IRewardedNetwork? RewardedVideo { get; set; }

    /// <summary>Rewarded video (skip level): nothing when ads are off, else the rewarded network's video.</summary>
    public static void Show_Rewarded_Ads()
    {
        if (CurrentPrefs().GetInt(PrefKeys.adspur) != 0) return;
        Require(RewardedVideo, "rewarded video").ShowRewardedVideo();
    }

    public static void Amazon_Show_Ads() => Require(AlternativeStoreInterstitial, "alternative-store interstitial").ShowInterstitial();

    private static T Require<T>(T? network, string what) where T : class =>
        network ?? throw new InvalidOperationException($"no {what} network: the ad start-up objects are missing");

    private static PreferenceStore CurrentPrefs() =>
        World.Current?.Prefs ?? throw new InvalidOperationException("no running world");
}

/// <summary>An ad network wrapper that can show an interstitial.</summary>
public interface IInterstitialNetwork
{
    void ShowInterstitial();
}

/// <summary>An ad network wrapper that can show a rewarded video.</summary>
public interface IRewardedNetwork
{
    void ShowRewardedVideo();
}
