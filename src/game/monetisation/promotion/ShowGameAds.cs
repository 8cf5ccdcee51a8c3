using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>A diagnostic panel of immediate-mode buttons for the ad facade.</summary>
public sealed class ShowGameAds : GuiBehaviour
{
    protected override void OnGui(ImmediateGui gui)
    {
        // A full-screen ad or a dialog covers the whole game, diagnostics included.
        AdOverlay overlay = World.GetSystem<AdKits>().Overlay;
        if (overlay.FullScreenShown || overlay.Dialog is not null) return;
        if (gui.Button(new UiRect(700, 75, 500, 70), "Show_Ads")) AddsCalling.Show_Ads();
        if (gui.Button(new UiRect(700, 300, 500, 70), "Show_Rewarded_Ads")) AddsCalling.Show_Rewarded_Ads();
        if (gui.Button(new UiRect(700, 375, 500, 70), "Amazon_Show_Ads")) AddsCalling.Amazon_Show_Ads();
        if (gui.Button(new UiRect(700, 525, 500, 70), "NativeAdScene")) DiagnosticScenes.LoadNativeAdScene(World);
    }
}

internal static class DiagnosticScenes
{
    public static void LoadNativeAdScene(World world)
    {
        world.Scenes.LoadScene("NativeAdScene");
        GoogleAnalytics.instance?.LogScreen(world.Scenes.ActiveScene.Name);
    }
}
