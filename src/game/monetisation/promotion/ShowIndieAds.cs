/*
 * Draws test buttons that call the ad networks' classes, mostly without the shared facade. Each
 * button acts in the same OnGui pass that reports its click, and ready checks choose between ad
 * kinds.
 */
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>A diagnostic panel of immediate-mode buttons for each network directly.</summary>
public sealed class ShowIndieAds : GuiBehaviour
{
    protected override void OnGui(ImmediateGui gui)
    {
        // A full-screen ad or a dialog covers the whole game, diagnostics included.
        AdOverlay overlay = World.GetSystem<AdKits>().Overlay;
        if (overlay.FullScreenShown || overlay.Dialog is not null) return;
        if (gui.Button(new UiRect(700, 75, 500, 70), "Primary interstitial")) AdmobScript.instance?.showInterstitial();
        if (gui.Button(new UiRect(700, 300, 500, 70), "Fourth network"))
        {
            // A rewarded ad is preferred when ready, otherwise an interstitial is requested.
            // Either way the next rewarded ad is loaded afterwards, ready for another click.
            if (FourthNetwork.IsIncentivisedReady) FourthNetwork.ShowIncentivised();
            else FourthNetwork.ShowInterstitial();
            FourthNetwork.LoadIncentivised();
        }
        if (gui.Button(new UiRect(700, 375, 500, 70), "Primary banner"))
        {
            AdmobScript.BannerBC();
            AddsCalling.Pannels_Banner();
        }
        if (gui.Button(new UiRect(700, 525, 500, 70), "Third network"))
        {
            if (ThirdNetwork.IsInterstitialReady)
            {
                ThirdNetwork.ShowInterstitial();
                // Loads the primary network's ad two seconds later, and only on the path that
                // showed an interstitial.
                AdmobScript.instance?.Invoke(nameof(AdmobScript.Load), 2f);
            }
            else
            {
                ThirdNetwork.ShowRewardedVideo();
            }

            // Runs after both branches, so the banner is requested whichever ad was chosen.
            ThirdNetwork.ShowTopBanner();
        }
        if (gui.Button(new UiRect(700, 600, 500, 70), "Amazon_Show_Ads")) AddsCalling.Amazon_Show_Ads();
        if (gui.Button(new UiRect(700, 675, 500, 70), "NativeAdScene")) DiagnosticScenes.LoadNativeAdScene(World);
    }
}
