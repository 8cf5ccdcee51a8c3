using Raylib_cs;

namespace Silverback.Desktop.Settings;

/// <summary>The kind of device control a binding names.</summary>
public enum ControlKind
{
    Key,
    MouseButton,
    PadButton,
}

/// <summary>One physical control: a keyboard key, a mouse button or a gamepad button (raylib's numbering).</summary>
public readonly record struct Control(ControlKind Kind, int Code)
{
    /// <summary>Reads "Key:Space", "Mouse:Left", "Pad:A" (A, B, X, Y, Start, Back, LB, RB, DpadUp ...).</summary>
    public static bool TryParse(string text, out Control control)
    {
        control = default;
        int colon = text.IndexOf(':');
        if (colon <= 0)
        {
            return false;
        }

        string device = text[..colon];
        string name = text[(colon + 1)..];
        switch (device)
        {
            case "Key" when Enum.TryParse(name, ignoreCase: true, out KeyboardKey key) && key != KeyboardKey.Null && !IsNumeric(name):
                control = new Control(ControlKind.Key, (int)key);
                return true;
            case "Mouse" when Enum.TryParse(name, ignoreCase: true, out MouseButton button) && !IsNumeric(name):
                control = new Control(ControlKind.MouseButton, (int)button);
                return true;
            case "Pad" when PadButtons.TryGetValue(name, out GamepadButton pad):
                control = new Control(ControlKind.PadButton, (int)pad);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The settings file's form: "Key:Space", "Mouse:Left", "Pad:A".</summary>
    public override string ToString() => Kind switch
    {
        ControlKind.Key => "Key:" + (KeyboardKey)Code,
        ControlKind.MouseButton => "Mouse:" + (MouseButton)Code,
        _ => "Pad:" + PadName((GamepadButton)Code),
    };

    /// <summary>How the settings screen shows the control: "Space", "Mouse Left", "Pad A".</summary>
    public string Describe() => Kind switch
    {
        ControlKind.Key => KeyName((KeyboardKey)Code),
        ControlKind.MouseButton => "Mouse " + (MouseButton)Code,
        _ => "Pad " + PadName((GamepadButton)Code),
    };

    private static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.KpEnter => "Keypad Enter",
        _ => key.ToString(),
    };

    private static string PadName(GamepadButton button)
    {
        foreach (KeyValuePair<string, GamepadButton> p in PadButtons)
        {
            if (p.Value == button) return p.Key;
        }

        return ((int)button).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool IsNumeric(string name) => name.Length > 0 && (char.IsAsciiDigit(name[0]) || name[0] == '-');

    private static readonly Dictionary<string, GamepadButton> PadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = GamepadButton.RightFaceDown,
        ["B"] = GamepadButton.RightFaceRight,
        ["X"] = GamepadButton.RightFaceLeft,
        ["Y"] = GamepadButton.RightFaceUp,
        ["Start"] = GamepadButton.MiddleRight,
        ["Back"] = GamepadButton.MiddleLeft,
        ["LB"] = GamepadButton.LeftTrigger1,
        ["RB"] = GamepadButton.RightTrigger1,
        ["LT"] = GamepadButton.LeftTrigger2,
        ["RT"] = GamepadButton.RightTrigger2,
        ["DpadUp"] = GamepadButton.LeftFaceUp,
        ["DpadDown"] = GamepadButton.LeftFaceDown,
        ["DpadLeft"] = GamepadButton.LeftFaceLeft,
        ["DpadRight"] = GamepadButton.LeftFaceRight,
        ["LeftStick"] = GamepadButton.LeftThumb,
        ["RightStick"] = GamepadButton.RightThumb,
    };
}

/// <summary>A virtual button fed by any of its controls.</summary>
public sealed record ButtonBinding(string Name, Control[] Controls);

/// <summary>Where a virtual axis reads the mouse: not at all, or its horizontal or vertical motion.</summary>
public enum MouseAxis
{
    None,
    X,
    Y,

    /// <summary>The wheel: notches this frame per second of the frame (so a notch zooms the same at any frame rate).</summary>
    Wheel,
}

/// <summary>
/// A virtual axis: keys pull it to -1 or +1, a gamepad stick axis adds its deflection, mouse motion adds
/// pixels times <see cref="MouseScale"/>. A negative scale inverts.
/// </summary>
public sealed record AxisBinding(
    string Name,
    Control[] Negative,
    Control[] Positive,
    GamepadAxis? PadAxis,
    float PadScale,
    MouseAxis Mouse,
    float MouseScale);

/// <summary>How the mouse turns the camera.</summary>
public enum MouseLook
{
    /// <summary>Moving the mouse with the right button held.</summary>
    DragRightButton,

    /// <summary>The cursor is captured and every motion counts.</summary>
    Captured,
}

/// <summary>All of the host's input bindings.</summary>
public sealed record InputBindings(ButtonBinding[] Buttons, AxisBinding[] Axes, MouseLook MouseLook, float StickDeadZone)
{
    public static InputBindings Default => new(
        [
            new("Jump", [Key(KeyboardKey.Space), Pad(GamepadButton.RightFaceDown)]),
            new("Run", [Key(KeyboardKey.LeftShift), Pad(GamepadButton.RightFaceRight)]),
            new("Fire1", [Key(KeyboardKey.J), new Control(ControlKind.MouseButton, (int)MouseButton.Left), Pad(GamepadButton.RightFaceLeft)]),
            new("Action", [Key(KeyboardKey.E), Pad(GamepadButton.RightFaceUp)]),
            // Presses the HUD's drink button (as a click would), so drinking needs no mouse.
            new("Drink", [Key(KeyboardKey.Q), Pad(GamepadButton.RightTrigger2)]),
            new("Pause", [Key(KeyboardKey.Escape), Pad(GamepadButton.MiddleRight)]),
            // Screen navigation: a visible focus moved by the arrows or the d-pad, Enter or A presses, Escape or B goes back.
            new("UiUp", [Key(KeyboardKey.Up), Pad(GamepadButton.LeftFaceUp)]),
            new("UiDown", [Key(KeyboardKey.Down), Pad(GamepadButton.LeftFaceDown)]),
            new("UiLeft", [Key(KeyboardKey.Left), Pad(GamepadButton.LeftFaceLeft)]),
            new("UiRight", [Key(KeyboardKey.Right), Pad(GamepadButton.LeftFaceRight)]),
            // Presses the focused control; the next line of a conversation (Space and A also jump, but the box locks the player).
            new("Submit", [Key(KeyboardKey.Enter), Key(KeyboardKey.KpEnter), Key(KeyboardKey.Space), Pad(GamepadButton.RightFaceDown)]),
            // Back out of a panel; skips a skippable cutscene (B also runs, but a cutscene locks the player).
            new("Cancel", [Key(KeyboardKey.Escape), Key(KeyboardKey.Backspace), Pad(GamepadButton.RightFaceRight)]),
        ],
        [
            new("Horizontal", [Key(KeyboardKey.A), Key(KeyboardKey.Left)], [Key(KeyboardKey.D), Key(KeyboardKey.Right)], GamepadAxis.LeftX, 1f, MouseAxis.None, 0f),
            new("Vertical", [Key(KeyboardKey.S), Key(KeyboardKey.Down)], [Key(KeyboardKey.W), Key(KeyboardKey.Up)], GamepadAxis.LeftY, -1f, MouseAxis.None, 0f),
            new("Mouse X", [], [], GamepadAxis.RightX, 1f, MouseAxis.X, 0.1f),
            new("Mouse Y", [], [], GamepadAxis.RightY, -1f, MouseAxis.Y, -0.1f),
            new("Mouse ScrollWheel", [Pad(GamepadButton.LeftTrigger1)], [Pad(GamepadButton.RightTrigger1)], null, 1f, MouseAxis.Wheel, 0.15f),
        ],
        MouseLook.DragRightButton,
        0.15f);

    private static Control Key(KeyboardKey key) => new(ControlKind.Key, (int)key);

    private static Control Pad(GamepadButton button) => new(ControlKind.PadButton, (int)button);
}
