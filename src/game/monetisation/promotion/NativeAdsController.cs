/*
 * Applies one set of rules for showing and hiding, called with true when the panel is enabled and
 * false when it is disabled. Preferences are read afresh on each call and decide which objects are
 * touched.
 */
using Silverback.Platform;
using static Silverback.PromotionObjects;

namespace Silverback;

/// <summary>A panel's promotion slots: shown by banner and family mode while the panel is on, hidden again when it goes.</summary>
public sealed class NativeAdsController : Component
{
    protected override void OnEnable() => Apply(show: true);

    protected override void OnDisable() => Apply(show: false);

    private static void Apply(bool show)
    {
        GameObject? ban = Named("Ban(Clone)");
        if (Pref(PrefKeys.POP) == 1 && Pref(PrefKeys.banner) == 0 && Pref(PrefKeys.adspur) == 0 && ban is not null)
        {
            // Order 2 raises the in-house banner while the panel is on, and -10 pushes it back
            // down afterwards.
            SetSortOrder(ban, show ? 2 : -10);
            SetChildActive(ban, 1, show);
        }
        if (Pref(PrefKeys.IsFamily) == 0)
        {
            GameObject? slots = Named("2");
            // Without a banner mode the first two slots are used, otherwise only the third.
            if (Pref(PrefKeys.banner) == 0)
            {
                SetChildActive(slots, 0, show);
                SetChildActive(slots, 1, show);
            }
            else
            {
                SetChildActive(slots, 2, show);
            }
        }
        else if (Pref(PrefKeys.IsFamily) == 1)
        {
            if (show) AddsCalling.Pannels_Banner();
            else PromotionObjects.World.GetSystem<AdKits>().BannerPlugin.RemoveBanner(AdmobNative.DefaultBanner);
        }
    }

    public void NextScene() => World.Scenes.LoadScene("Test");
}
