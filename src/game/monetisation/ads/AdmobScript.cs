using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The primary ad network's wrapper: interstitials (with the fallback chain over the other networks), positioned
/// banners and a rewarded video. One instance survives scene changes; a second copy removes its object at once.
/// </summary>
public sealed class AdmobScript : Component
{
    public static AdmobScript? instance;
    public static IBannerAd? bannerView;
    public static IFullScreenAd? interstitial;
    public static IFullScreenAd? reward;

    public static readonly Vector2 MediumRectangle = new(300f, 250f);
    public static readonly Vector2 StandardBanner = new(320f, 50f);
    public static readonly Vector2 FullSizeBanner = new(468f, 60f);

    /// <summary>A smart banner spans the width; 90 high on a tablet, 50 on a phone.</summary>
    public static Vector2 SmartBanner => new(0f, DeviceTypeChecker.IsTablet() ? 90f : 50f);

    protected override void Awake()
    {
        if (Live.Is(instance) && instance != this)
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    public void RequestInterstitial()
    {
        string unit = AdNetworks.Pref(PrefKeys.AmazonAds) != 0 ? AddIds.AdmobInterstitialId_Amazon : AddIds.AdmobInterstitialId;
        interstitial?.Dispose();
        IFullScreenAd ad = AdNetworks.Kits.Primary.CreateInterstitial(unit);
        interstitial = ad;
        string sender = ad.GetType().Name;
        ad.Closed += () =>
        {
            Log.Info(sender + "- OnCloseAd() was fired ");
            ReleaseMemory();
        };
        ad.FailedToLoad += _ => Log.Info(sender + "- OnAdFailedToLoad() was fired ");
        ad.LeftApplication += () => Log.Info(sender + "- OnAdLeavingApplication() was fired ");
        ad.Loaded += () => Log.Info(sender + "- OnAdLoaded() was fired ");
        ad.Opening += () =>
        {
            Log.Info(sender + "- OnAdOpening() was fired ");
            ReleaseMemory();
        };
        ad.Load();
    }

    public void initAdmob() => RequestInterstitial();

    /// <summary>The interstitial fallback chain: the primary network, then (with "POP" 1) the third and fourth networks.</summary>
    public void showInterstitial()
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
            RequestInterstitial();
            return;
        }
        if (AdNetworks.Pref(PrefKeys.POP) != 1) return;
        Invoke(nameof(Load), 2f);
        if (ThirdNetwork.IsRewardedVideoAvailable)
        {
            ThirdNetwork.ShowRewardedVideo();
        }
        else if (ThirdNetwork.IsInterstitialReady)
        {
            ThirdNetwork.ShowInterstitial();
            Invoke(nameof(Load), 2f);
        }
        else if (FourthNetwork.IsIncentivisedReady)
        {
            FourthNetwork.ShowIncentivised();
            FourthNetwork.LoadIncentivised();
        }
        else if (FourthNetwork.HasPreloadedInterstitial)
        {
            FourthNetwork.ShowInterstitial();
        }
    }

    public void showInterstitial_Amazon()
    {
        if (interstitial is not { IsLoaded: true }) return;
        interstitial.Show();
        RequestInterstitial();
    }

    /// <summary>The third network loads an interstitial.</summary>
    public void Load() => ThirdNetwork.LoadInterstitial();

    public static void Hidee()
    {
        if (AdNetworks.Pref(PrefKeys.PAK) != 1) return;
        bannerView?.Hide();
        AdNetworks.Prefs.SetInt(PrefKeys.PAK, 0);
    }

    public static void BannerTL() => Banner(InitBannerTopLeft);
    public static void BannerTR() => Banner(InitBannerTopRight);
    public static void BannerTC() => Banner(InitBannerTopCenter);
    public static void BannerBL() => Banner(InitBannerBottomLeft);
    public static void BannerBR() => Banner(InitBannerBottomRight);
    public static void BannerBC() => Banner(InitBannerBottomCenter);

    private static void Banner(Action create)
    {
        if (AdNetworks.Pref(PrefKeys.PAK) == 1) Hidee();
        create();
        AdNetworks.Prefs.SetInt(PrefKeys.PAK, 1);
    }

    /// <summary>A medium rectangle, placed top right.</summary>
    public static void InitBannerTopLeft() => CreateBanner(MediumRectangle, BannerAnchor.TopRight);

    public static void InitBannerTopRight() => CreateBanner(SmartBanner, BannerAnchor.TopRight);

    /// <summary>By banner mode: 1 a smart banner, 2 a standard banner on a phone or a full-size banner on a tablet; otherwise the existing banner again.</summary>
    public static void InitBannerTopCenter()
    {
        int mode = AdNetworks.Pref(PrefKeys.banner);
        if (mode == 1)
        {
            CreateBanner(SmartBanner, BannerAnchor.Top);
        }
        else if (mode == 2)
        {
            CreateBanner(DeviceTypeChecker.IsTablet() ? FullSizeBanner : StandardBanner, BannerAnchor.Top);
        }
        else if (bannerView is not null)
        {
            bannerView.Load();
            bannerView.Show();
        }
    }

    /// <summary>A medium rectangle at x = 5, y = a ninth of the screen height (whole-number division).</summary>
    public static void InitBannerBottomLeft()
    {
        int height = AdNetworks.World.GetSystem<DeviceInfo>().ScreenHeight;
        CreateBanner(MediumRectangle, BannerAnchor.Custom, new Vector2(5f, height / 9));
    }

    public static void InitBannerBottomRight() => CreateBanner(SmartBanner, BannerAnchor.BottomRight);

    public static void InitBannerBottomCenter() => CreateBanner(SmartBanner, BannerAnchor.Bottom);

    private static void CreateBanner(Vector2 size, BannerAnchor anchor, Vector2 custom = default)
    {
        bannerView?.Dispose();
        IBannerAd banner = AdNetworks.Kits.Primary.CreateBanner(AddIds.AdmobBannerId, size, anchor);
        if (anchor == BannerAnchor.Custom) banner.SetPosition(anchor, custom);
        bannerView = banner;
        banner.Loaded += banner.Show;
        banner.FailedToLoad += _ => AddsCalling.Admob_Banner_Failed();
        banner.Load();
        banner.Show();
    }

    /// <summary>Loads the primary rewarded video with the published test unit.</summary>
    public void RequestRewardBasedVideo()
    {
        reward?.Dispose();
        reward = AdNetworks.Kits.Primary.CreateRewardedVideo(AddIds.RewardedVideoTestUnit);
        reward.Load();
    }

    public void ShowRewardBasedVideo()
    {
        if (reward is { IsLoaded: true })
        {
            reward.Show();
            RequestRewardBasedVideo();
        }
        else
        {
            showInterstitial();
        }
    }

    private static void ReleaseMemory() => GC.Collect();
}
