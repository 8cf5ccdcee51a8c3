using Raylib_cs;
using Silverback.Desktop.Settings;

namespace Silverback.Desktop.Input;

/// <summary>Finds the control the player pressed this frame, for a binding: a key, a mouse button or a gamepad button.</summary>
internal static class ControlCapture
{
    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra];

    /// <summary>True when something was pressed: <paramref name="control"/> is it, or null when Escape cancels.</summary>
    public static bool Poll(KeyQueue keys, out Control? control)
    {
        control = null;
        if (keys.Count > 0)
        {
            KeyboardKey key = keys[0];
            if (key != KeyboardKey.Escape) control = new Control(ControlKind.Key, (int)key);
            return true;
        }

        foreach (MouseButton b in MouseButtons)
        {
            if (Raylib.IsMouseButtonPressed(b))
            {
                control = new Control(ControlKind.MouseButton, (int)b);
                return true;
            }
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            for (int b = (int)GamepadButton.LeftFaceUp; b <= (int)GamepadButton.RightThumb; b++)
            {
                if (Raylib.IsGamepadButtonPressed(0, (GamepadButton)b))
                {
                    control = new Control(ControlKind.PadButton, b);
                    return true;
                }
            }
        }

        return false;
    }
}
