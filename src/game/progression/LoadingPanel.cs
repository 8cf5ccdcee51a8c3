using System.Collections;
using System.Globalization;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>The parts of a menu's loading panel that the loading routine drives, and which of them it uses.</summary>
public readonly record struct LoadingPanel(
    bool UseFade,
    bool UseSlider,
    bool UseText,
    float Delay,
    GameObject? Panel,
    Slider? Slider,
    TextLabel? Text,
    GameObject? Fadeimg);

/// <summary>
/// The menus' loading routine: show the panel, wait, load the scene in the background with its activation held,
/// show the progress as a truncated percent, and once it is ready show 100%, play the fade and let it in.
/// </summary>
public static class LoadingRoutine
{
    /// <summary>Seconds between showing the full percent and letting the new scene in.</summary>
    public const float ReadySeconds = 0.75f;

    /// <summary>The percent text for a load's progress: whole percent of 0.9, the fraction dropped.</summary>
    public static string Percent(float progress) =>
        ((int)(Fraction(progress) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public static float Fraction(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>The routine; start it on the menu component that owns <paramref name="panel"/>.</summary>
    public static IEnumerator LoadNewScene(World world, string sceneName, LoadingPanel panel)
    {
        if (Live.Is(panel.Panel)) panel.Panel!.SetActive(true);
        yield return new WaitForSeconds(panel.Delay);
        if (world.Scenes.IsLoading)
        {
            // A second press while a scene is already on its way: that load wins. A second held load would wait behind
            // it for ever once this screen (and the routine that would release it) is gone, and block every later load.
            world.Log.Info($"\"{sceneName}\" ignored: a scene is already loading");
            yield break;
        }

        SceneLoadOperation op = world.Scenes.LoadSceneAsync(sceneName);
        op.AllowSceneActivation = false;
        try
        {
            while (!op.IsDone)
            {
                float progress = Fraction(op.Progress);
                if (panel.UseSlider && Live.Is(panel.Slider)) panel.Slider!.Value = progress;
                if (panel.UseText && Live.Is(panel.Text)) panel.Text!.Text = Percent(op.Progress);
                yield return null;
                if (op.Progress >= 0.9f && !op.AllowSceneActivation)
                {
                    if (panel.UseFade && Live.Is(panel.Fadeimg)) TweenCalls.PlayBackwardsNow(panel.Fadeimg!);
                    if (panel.UseText && Live.Is(panel.Text)) panel.Text!.Text = "100%";
                    if (panel.UseSlider && Live.Is(panel.Slider)) panel.Slider!.Value = panel.Slider.MaxValue;
                    yield return new WaitForSeconds(ReadySeconds);
                    op.AllowSceneActivation = true;
                }
            }
        }
        finally
        {
            // Stopped before it let the scene in (its screen was switched off): a held load would block every later
            // load for good, so it comes in now.
            if (!op.IsDone) op.AllowSceneActivation = true;
        }

        if (op.Error is { } error)
        {
            // Nothing replaces this screen: take the panel away again rather than leave the player stuck behind it.
            world.Log.Error($"\"{sceneName}\" could not be loaded: {error}");
            if (Live.Is(panel.Panel)) panel.Panel!.SetActive(false);
        }
    }
}
