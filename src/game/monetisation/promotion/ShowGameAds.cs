using Silverback.Platform;

namespace Silverback;

/// <summary>A diagnostic panel of immediate-mode buttons for the ad facade.</summary>
public sealed class ShowGameAds : Component
{
    protected override void Update()
    {
        var gui = World.GetSystem<Platform.UI.UiSystem>().Gui;
        if (gui.Button(new Platform.UI.UiRect(700, 75, 500, 70), "Show_Ads")) AddsCalling.Show_Ads();
        if (gui.Button(new Platform.UI.UiRect(700, 300, 500, 70), "Show_Rewarded_Ads")) AddsCalling.Show_Rewarded_Ads();
        if (gui.Button(new Platform.UI.UiRect(700, 375, 500, 70), "Amazon_Show_Ads")) AddsCalling.Amazon_Show_Ads();
        if (gui.Button(new Platform.UI.UiRect(700, 525, 500, 70), "NativeAdScene")) DiagnosticScenes.LoadNativeAdScene(World);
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
