namespace Silverback.Desktop.Autoplay;

/// <summary>
/// The menus as a player goes through them: the first-run language choice, Play on the main menu, the first level's
/// card on the level selection, and any pop-up's dismiss button. Clicks only what is drawn and reachable, and waits a
/// moment between clicks as a person would (screens animate in).
/// </summary>
public sealed class MenuPilot
{
    /// <summary>Frames between two clicks.</summary>
    public const int Pause = 40;

    /// <summary>Buttons that close a pop-up (an ad's close control, a rate prompt).</summary>
    private static readonly string[] Dismiss = ["X", "Later", "Not now", "No thanks", "No", "Close", "OK"];

    private int _wait = Pause;

    /// <summary>The card label of the level the bot starts with (the first card reads "1").</summary>
    public string FirstCard { get; init; } = "1";

    /// <summary>One frame on a menu screen.</summary>
    public void Tick(ScreenFacts screen, BotHands hands)
    {
        if (screen.Loading || --_wait > 0)
        {
            return;
        }

        SeenButton? target = FindDismiss(screen) ?? screen.Find("English") ?? Card(screen) ?? screen.Find("Play");
        if (target is { } b && hands.Click(b.Point))
        {
            _wait = Pause;
        }
    }

    /// <summary>Whether a pop-up that needs closing is on screen; then the bot closes it wherever it is.</summary>
    public static SeenButton? FindDismiss(ScreenFacts screen)
    {
        foreach (string label in Dismiss)
        {
            if (screen.Find(label) is { } b)
            {
                return b;
            }
        }

        return null;
    }

    private SeenButton? Card(ScreenFacts screen)
    {
        foreach (SeenButton b in screen.Buttons)
        {
            // The level cards carry their number as a label; the page's own "Level 1" heading is not a button.
            if (b.Label == FirstCard)
            {
                return b;
            }
        }

        return null;
    }
}
