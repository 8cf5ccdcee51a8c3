/*
 * Connects the banner plugin's events to the game for as long as this component lives. Start
 * subscribes the four handlers and initialises the plugin, and OnDestroy detaches them. Only two
 * handlers act: a loaded interstitial is shown, and a failed banner is swapped for the in-house
 * one; the others just log.
 */
using Silverback.Platform;

namespace Silverback;

/// <summary>Handles the store-build banner plugin's events: shows its interstitial when loaded, falls back to the in-house banner.</summary>
public sealed class AdmobNative : Component
{
    public const string DefaultBanner = "defaultBanner";

    private IBannerPluginKit? _plugin;

    protected override void Start()
    {
        _plugin = AdNetworks.Kits.BannerPlugin;
        // Subscribed before Initialize, so events raised during initialisation already reach the
        // handlers.
        _plugin.BannerEvent += OnAdmobBannerEvent;
        _plugin.InterstitialEvent += OnAdmobEvent;
        _plugin.RewardedVideoEvent += OnRewardedVideoEvent;
        _plugin.NativeBannerEvent += OnNativeBannerEvent;
        _plugin.Initialize();
    }

    protected override void OnDestroy()
    {
        // The plugin is still null if the component is destroyed before Start ran; there is then
        // nothing to detach.
        if (_plugin is null) return;
        _plugin.BannerEvent -= OnAdmobBannerEvent;
        _plugin.InterstitialEvent -= OnAdmobEvent;
        _plugin.RewardedVideoEvent -= OnRewardedVideoEvent;
        _plugin.NativeBannerEvent -= OnNativeBannerEvent;
    }

    public void OnAdmobEvent(string eventName, string msg)
    {
        Log.Info("handler onAdmobEvent---" + eventName + "   " + msg);
        // Shows the interstitial as soon as it reports "loaded", without waiting for a request
        // from the game.
        if (eventName == "loaded") _plugin?.ShowInterstitial();
    }

    public void OnAdmobBannerEvent(string eventName, string msg)
    {
        Log.Info("handler onAdmobBannerEvent---" + eventName + "   " + msg);
        if (eventName != "failed to load") return;
        // The swap needs all three: a banner mode other than 0, "adspur" 0 and "AmazonAds" 1. With
        // mode 2, 0 and 1 it goes ahead; with mode 0 nothing changes.
        if (AdNetworks.Pref(PrefKeys.banner) == 0 || AdNetworks.Pref(PrefKeys.adspur) != 0 || AdNetworks.Pref(PrefKeys.AmazonAds) != 1) return;
        _plugin?.RemoveBanner(DefaultBanner);
        GameObject? ban = AdNetworks.Named("Ban(Clone)");
        // Reactivates the same first child that AdViewTest.Hidee switches off; a missing strip or
        // one without children is skipped.
        if (ban is not null && ban.Transform.ChildCount > 0) ban.Transform.GetChild(0).GameObject.SetActive(true);
    }

    public void OnRewardedVideoEvent(string eventName, string msg) => Log.Info("handler onRewardedVideoEvent---" + eventName + "   " + msg);

    public void OnNativeBannerEvent(string eventName, string msg) => Log.Info("handler onAdmobNativeBannerEvent---" + eventName + "   " + msg);
}
