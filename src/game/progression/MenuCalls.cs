using Silverback.Platform;
using Silverback.Platform.Audio;

namespace Silverback;

/// <summary>The guarded outside calls the menus share: analytics, interstitials and button sounds.</summary>
internal static class MenuCalls
{
    /// <summary>Reports a screen to analytics; when that fails for any reason only "No Analaytics" is printed.</summary>
    public static void Analytics(Component caller, string screen)
    {
        try
        {
            GoogleAnalytics? tracker = Live.OrNull(GoogleAnalytics.instance);
            if (tracker is null) throw new InvalidOperationException("no analytics tracker");
            tracker.LogScreen(screen);
        }
        catch (Exception)
        {
            caller.Log.Info("No Analaytics");
        }
    }

    /// <summary>Asks for an interstitial; a failing ad facade only logs "No Ads".</summary>
    public static void Interstitial(Component caller) => Guarded(caller, AddsCalling.Show_Ads);

    /// <summary>Calls the ad facade; when it fails only "No Ads" is logged.</summary>
    public static void Guarded(Component caller, Action call)
    {
        try
        {
            call();
        }
        catch (Exception)
        {
            caller.Log.Info("No Ads");
        }
    }

    public static void Play(AudioSource? sound)
    {
        if (Live.Is(sound)) sound!.Play();
    }
}
