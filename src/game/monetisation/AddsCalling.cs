using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The one facade through which the game asks for ads, store pages and links. Which network is asked (and whether
/// anything is shown) follows the stored advertising configuration. The wrappers it calls are registered by the
/// start-up objects of the first scene; when one is missing the call fails, and callers guard it.
/// </summary>
public static class AddsCalling
{
    /// <summary>Interstitial: nothing when ads are off; the store-build route when configured; else the secondary network while "Show_Ads" is 0 or 1.</summary>
    public static void Show_Ads()
    {
        if (AdNetworks.Pref(PrefKeys.adspur) != 0) return;
        if (AdNetworks.Pref(PrefKeys.AmazonAds) != 0)
        {
            Amazon_Show_Ads();
            return;
        }
        int showAds = AdNetworks.Pref(PrefKeys.Show_Ads);
        if (showAds is 0 or 1) Require(InterstitialAdTest.instance, nameof(InterstitialAdTest)).ShowInterstitial();
    }

    /// <summary>Rewarded video: the store-build route when configured, else the secondary network. Ads-off is not consulted.</summary>
    public static void Show_Rewarded_Ads()
    {
        if (AdNetworks.Pref(PrefKeys.AmazonAds) != 0)
        {
            Amazon_Show_Ads();
            return;
        }
        Require(RewardedVideoAdTest.instance, nameof(RewardedVideoAdTest)).ShowRewardedVideo();
    }

    public static void Amazon_Show_Ads() => Require(AdmobScript.instance, nameof(AdmobScript)).showInterstitial_Amazon();

    /// <summary>The store prefix of this build ("AmazonAds" 1: the alternative store), followed by nothing.</summary>
    public static string StorePrefix => AdNetworks.Pref(PrefKeys.AmazonAds) == 1 ? AddIds.AlternativeStorePrefix : AddIds.MainStorePrefix;

    /// <summary>Opens the app's store page, then reports the screen "RU".</summary>
    public static void Show_Rating()
    {
        OpenLink(StorePrefix + AddIds.Package);
        GoogleAnalytics.instance?.LogScreen("RU");
    }

    public static void More_Games()
    {
        if (AdNetworks.Pref(PrefKeys.AmazonAds) != 0)
        {
            Show_Rating();
            return;
        }
        int family = AdNetworks.Pref(PrefKeys.IsFamily);
        if (family == 0) OpenLink(AddIds.MoreGamesURL);
        else if (family == 1) Show_Rating();
    }

    public static void Top_Banner()
    {
        if (AdNetworks.Pref(PrefKeys.adspur) != 0) return;
        Require(AdViewTest.instance, nameof(AdViewTest)).ShowBannerTop();
    }

    /// <summary>With "POP" 1 and ads on: the store-build plugin's panel banner, 290 x 240, middle-left.</summary>
    public static void Pannels_Banner()
    {
        if (AdNetworks.Pref(PrefKeys.POP) != 1 || AdNetworks.Pref(PrefKeys.adspur) != 0) return;
        AdNetworks.Kits.BannerPlugin.ShowBanner(AdmobNative.DefaultBanner, AddIds.AdmobNativeBannerId, new Vector2(290f, 240f), BannerAnchor.MiddleLeft, 0f);
    }

    public static void Remove_Banner()
    {
        Require(AdViewTest.instance, nameof(AdViewTest)).Hidee();
        AdNetworks.Prefs.SetInt(PrefKeys.banner, 0);
        if (AdNetworks.Pref(PrefKeys.AmazonAds) == 1) AdNetworks.Kits.BannerPlugin.RemoveBanner(AdmobNative.DefaultBanner);
    }

    /// <summary>A primary banner failed: with the in-house banner present, a banner mode, ads on and "POP" 1, show the in-house banner's first part.</summary>
    public static void Admob_Banner_Failed()
    {
        GameObject? ban = AdNetworks.Named("Ban(Clone)");
        if (ban is null) return;
        if (AdNetworks.Pref(PrefKeys.banner) == 0 || AdNetworks.Pref(PrefKeys.adspur) != 0 || AdNetworks.Pref(PrefKeys.POP) != 1) return;
        Require(AdViewTest.instance, nameof(AdViewTest)).Hidee();
        if (ban.Transform.ChildCount > 0) ban.Transform.GetChild(0).GameObject.SetActive(true);
    }

    public static void Open_PrivacyPolicy()
    {
        _ = AdNetworks.Pref(PrefKeys.AmazonAds);
        OpenLink(AddIds.PrivacyPolicyURL);
    }

    private static void OpenLink(string address) => AdNetworks.World.GetSystem<LinkOpener>().Open(address);

    private static T Require<T>(T? wrapper, string what) where T : Component =>
        Live.Is(wrapper) ? wrapper : throw new InvalidOperationException($"no {what}: the ad start-up objects are missing");
}
