using Silverback.Platform;
using Silverback.Platform.UI;
using Silverback.Platform.UI.TouchControls;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// Reads the frame's drawn screen list (what the window shows, in drawing order) into <see cref="ScreenFacts"/>.
/// Only what is drawn and visible counts: a faded-out group, a hidden panel or a control under another screen is
/// not seen, and a button is only offered when a click at its centre would reach it.
/// </summary>
public sealed class ScreenReader
{
    /// <summary>Drawn items fainter than this are not read.</summary>
    public const float Visible = 0.5f;

    public ScreenFacts Facts { get; } = new();

    public void Read(UiSystem ui)
    {
        ScreenFacts f = Facts;
        f.Clear();
        foreach (UiDrawItem item in ui.DrawItems)
        {
            if (item.Alpha < Visible || !Live.Is(item.Graphic))
            {
                continue;
            }

            GameObject owner = item.Graphic.GameObject;
            if (item.Graphic is Image image)
            {
                ReadImage(f, image, owner, item);
            }
            else if (item.Graphic is TextLabel label && label.Text.Length > 0)
            {
                ReadLabel(f, ui, label, owner, item);
            }
        }
    }

    private static void ReadImage(ScreenFacts f, Image image, GameObject owner, in UiDrawItem item)
    {
        Transform? parent = owner.Transform.Parent;
        if (owner.Name == "Fill" && parent is not null && parent.GameObject.Name == "Health Bar")
        {
            f.Health = image.SafeFillAmount;
        }
        else if (owner.Name == "Run Button" && owner.GetComponent<TouchButton>() is { } run)
        {
            f.ControlsShown = item.Alpha > 0.8f;
            f.RunOn = run.IsOn;
        }
    }

    private static void ReadLabel(ScreenFacts f, UiSystem ui, TextLabel label, GameObject owner, in UiDrawItem item)
    {
        string text = label.Text;
        switch (text)
        {
            case "Mission Complete":
                f.MissionComplete = true;
                return;
            case "Mission Failed":
                f.MissionFailed = true;
                return;
            case "Loading...":
                f.Loading = true;
                return;
            case "Paused":
                f.Paused = true;
                return;
        }

        if (owner.GetComponentInParent<DialogueManager>() is not null)
        {
            // The box's panel shows the speaker and the sentence; the log button beside it stays on screen.
            f.DialogueOpen |= IsUnder(owner, "Panel");
            return;
        }

        if (IsUnder(owner, "Task Bar"))
        {
            f.Task = text;
            return;
        }

        Button? button = owner.GetComponentInParent<Button>();
        if (button is null)
        {
            f.Countdown |= label.SafeFontSize >= 60f && IsNumber(text);
            return;
        }

        if (!button.IsInteractable)
        {
            return;
        }

        var seen = new SeenButton(text, item.Rect.Center, button);
        Graphic? hit = ui.Raycast(seen.Point, out _);
        if (hit is null || !ReferenceEquals(hit.GameObject.GetComponentInParent<Button>(), button))
        {
            return; // covered by another screen: a click would not reach it
        }

        string name = button.GameObject.Name;
        if (name == "Action Button")
        {
            f.Action = seen;
        }
        else if (name == "Drink Button")
        {
            f.Drink = seen;
        }
        else if (name == "Skip Button" || text.StartsWith("Skip", StringComparison.Ordinal))
        {
            f.Skip = seen;
        }

        f.AddButton(seen);
    }

    private static bool IsUnder(GameObject o, string name)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Digits, optionally with one colon ("3", "12", "0:45").</summary>
    public static bool IsNumber(string text)
    {
        if (text.Length is 0 or > 5)
        {
            return false;
        }

        int digits = 0;
        foreach (char c in text)
        {
            if (char.IsAsciiDigit(c)) digits++;
            else if (c != ':') return false;
        }

        return digits > 0;
    }
}
