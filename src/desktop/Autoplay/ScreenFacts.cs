using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Autoplay;

/// <summary>A labelled button a player can see and press this frame, with the point to click.</summary>
public readonly record struct SeenButton(string Label, Vector2 Point, Button Button);

/// <summary>
/// What the screen shows this frame, as a player reads it: the labels and buttons drawn, the task bar, the health
/// bar, the mission screens, the dialogue box, the skip button and the contextual buttons. Filled again every frame
/// into the same storage, so reading the screen allocates nothing.
/// </summary>
public sealed class ScreenFacts
{
    public const int MaxButtons = 96;

    private readonly SeenButton[] _buttons = new SeenButton[MaxButtons];

    public int ButtonCount { get; private set; }

    public ReadOnlySpan<SeenButton> Buttons => _buttons.AsSpan(0, ButtonCount);

    /// <summary>The task bar's text, or empty when the bar is not shown.</summary>
    public string Task { get; internal set; } = string.Empty;

    /// <summary>The health bar's fill (0 to 1); NaN when no health bar is drawn.</summary>
    public float Health { get; internal set; } = float.NaN;

    public bool MissionComplete { get; internal set; }

    public bool MissionFailed { get; internal set; }

    public bool Loading { get; internal set; }

    public bool Paused { get; internal set; }

    public bool DialogueOpen { get; internal set; }

    /// <summary>A large number alone on the screen: a countdown is running.</summary>
    public bool Countdown { get; internal set; }

    /// <summary>The on-screen controls are shown (they fade out whenever the game takes control away).</summary>
    public bool ControlsShown { get; internal set; }

    /// <summary>The run button is lit: run mode is on.</summary>
    public bool RunOn { get; internal set; }

    public SeenButton? Skip { get; internal set; }

    public SeenButton? Action { get; internal set; }

    public SeenButton? Drink { get; internal set; }

    internal void Clear()
    {
        ButtonCount = 0;
        Task = string.Empty;
        Health = float.NaN;
        MissionComplete = MissionFailed = Loading = Paused = DialogueOpen = Countdown = ControlsShown = RunOn = false;
        Skip = Action = Drink = null;
    }

    internal void AddButton(SeenButton b)
    {
        if (ButtonCount < MaxButtons)
        {
            _buttons[ButtonCount++] = b;
        }
    }

    /// <summary>The first pressable button whose label is exactly <paramref name="label"/>.</summary>
    public SeenButton? Find(string label)
    {
        foreach (SeenButton b in Buttons)
        {
            if (string.Equals(b.Label, label, StringComparison.Ordinal))
            {
                return b;
            }
        }

        return null;
    }
}
