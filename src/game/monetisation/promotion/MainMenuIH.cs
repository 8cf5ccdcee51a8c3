using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.UI;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>The main menu's promotion: in-house panels and banner when it starts, the network banner and "POP" when it closes.</summary>
public sealed class MainMenuIH : Component
{
    protected override void Start()
    {
        if (FirstSceneLoaded() && World.FindObjectOfType<Canvas>() is { } canvas) canvas.SortOrder = 5;
        if (Pref(PrefKeys.IsFamily) == 0)
        {
            Create("Inhouse_Ads");
            Create("Big");
            GameObject? slots = Named("2");
            for (int i = 0; i < 3; i++) SetChildActive(slots, i, true);
        }
        // The banner outlives scene changes, so coming back to the menu finds it still there; a second one
        // would lie over the first.
        if (Named("Ban(Clone)") is null) Create("Ban");
        if (Pref(PrefKeys.AmazonAds) == 1) Create("AdC");
    }

    protected override void OnDisable()
    {
        banners();
        banners2();
    }

    /// <summary>Requests the network banner for the current banner mode.</summary>
    public static void banners()
    {
        int mode = Pref(PrefKeys.banner);
        if (Pref(PrefKeys.adspur) != 0 || mode is not (1 or 2)) return;
        AdmobScript.Hidee();
        if (Pref(PrefKeys.AmazonAds) != 0)
        {
            Vector2 size = mode == 2 ? new Vector2(400f, 70f) : AdmobScript.SmartBanner;
            PromotionObjects.World.GetSystem<AdKits>().BannerPlugin.ShowBanner(AdmobNative.DefaultBanner, AddIds.AdmobBannerId_Amazon, size, BannerAnchor.Top, 0f);
        }
        else
        {
            AddsCalling.Top_Banner();
        }
    }

    /// <summary>The promotion's end: "POP" = 1 for good; the slots hide and the large panel's inner element shows.</summary>
    public static void banners2()
    {
        SetPref(PrefKeys.POP, 1);
        if (Pref(PrefKeys.IsFamily) != 0) return;
        GameObject? slots = Named("2");
        for (int i = 0; i < 3; i++) SetChildActive(slots, i, false);
        GameObject? big = Named("Big(Clone)");
        Child(Child(Child(big, 0), 0), 0)?.SetActive(true);
    }
}
