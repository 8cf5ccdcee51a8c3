using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>A screen without banners: hides the network and in-house banners while it lives, brings them back when it goes.</summary>
public sealed class HideBanner : Component
{
    protected override void Start()
    {
        if (Pref(PrefKeys.AmazonAds) == 0) AdViewTest.instance?.Hidee();
        else if (Pref(PrefKeys.AmazonAds) == 1) World.GetSystem<AdKits>().BannerPlugin.RemoveBanner(AdmobNative.DefaultBanner);
        Remove("Ban(Clone)");
    }

    protected override void OnDisable()
    {
        Create("Ban");
        MainMenuIH.banners();
    }
}
