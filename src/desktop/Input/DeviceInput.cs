using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Settings;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad into the world's virtual input through the bindings.
/// A value is written only when it changes, so on-screen touch controls feeding the same names are
/// not overwritten every frame. Keys pressed and released within one frame (seen only in raylib's
/// key queue) still count as one press. A mouse press that began on a screen element is not game input.
/// </summary>
internal sealed class DeviceInput
{
    private readonly InputBindings _bindings;
    private readonly bool[] _buttonWritten;
    private readonly float[] _axisWritten;
    private bool _released;

    public DeviceInput(InputBindings bindings, VirtualInput input)
    {
        _bindings = bindings;
        _buttonWritten = new bool[bindings.Buttons.Length];
        _axisWritten = new float[bindings.Axes.Length];
        foreach (ButtonBinding b in bindings.Buttons)
        {
            input.RegisterButton(b.Name);
        }

        foreach (AxisBinding a in bindings.Axes)
        {
            input.RegisterAxis(a.Name, instant: a.Mouse != MouseAxis.None);
        }
    }

    /// <summary>A gamepad button was down or a stick out of its dead zone in the last read.</summary>
    public bool PadActive { get; private set; }

    /// <summary>True while the cursor is captured for mouse look.</summary>
    public bool CursorCaptured { get; private set; }

    public void Read(VirtualInput input, UiSystem ui, KeyQueue keys)
    {
        bool mouseOnUi = ui.IsPressOnUi(UiSystem.MousePointer) || (ui.IsPointerOverUi(UiSystem.MousePointer) && !Raylib.IsMouseButtonDown(MouseButton.Left));
        bool pad = Raylib.IsGamepadAvailable(0);
        PadActive = pad && (Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown
                            || MathF.Abs(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) > _bindings.StickDeadZone
                            || MathF.Abs(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) > _bindings.StickDeadZone);
        for (int i = 0; i < _bindings.Buttons.Length; i++)
        {
            ButtonBinding b = _bindings.Buttons[i];
            bool down = false;
            bool tapped = false;
            foreach (Control c in b.Controls)
            {
                down |= IsDown(c, pad, mouseOnUi);
                tapped |= c.Kind == ControlKind.Key && keys.WasPressed((KeyboardKey)c.Code);
            }

            if (tapped && !down && !_buttonWritten[i])
            {
                // Pressed and released since the last frame: the virtual input keeps the press for one frame.
                input.SetButton(b.Name, true);
                input.SetButton(b.Name, false);
            }
            else if (down != _buttonWritten[i])
            {
                input.SetButton(b.Name, down);
                _buttonWritten[i] = down;
            }
        }

        bool look = UpdateMouseLook(mouseOnUi, keys);
        Vector2 mouseDelta = look ? Raylib.GetMouseDelta() : Vector2.Zero;
        for (int i = 0; i < _bindings.Axes.Length; i++)
        {
            AxisBinding a = _bindings.Axes[i];
            float v = 0f;
            foreach (Control c in a.Positive)
            {
                if (IsDown(c, pad, mouseOnUi))
                {
                    v += 1f;
                    break;
                }
            }

            foreach (Control c in a.Negative)
            {
                if (IsDown(c, pad, mouseOnUi))
                {
                    v -= 1f;
                    break;
                }
            }

            if (pad && a.PadAxis is { } axis)
            {
                float stick = Raylib.GetGamepadAxisMovement(0, axis);
                if (MathF.Abs(stick) > _bindings.StickDeadZone)
                {
                    v += stick * a.PadScale;
                }
            }

            if (a.Mouse == MouseAxis.Wheel)
            {
                // Over a screen element the wheel scrolls that element, not the game.
                float wheel = mouseOnUi || ui.IsPointerOverUi(UiSystem.MousePointer) ? 0f : Raylib.GetMouseWheelMove();
                v += wheel * a.MouseScale / MathF.Max(Raylib.GetFrameTime(), 1f / 240f);
            }
            else if (a.Mouse != MouseAxis.None)
            {
                v += (a.Mouse == MouseAxis.X ? mouseDelta.X : mouseDelta.Y) * a.MouseScale;
            }

            if (v != _axisWritten[i])
            {
                input.SetAxis(a.Name, v);
                _axisWritten[i] = v;
            }
        }
    }

    /// <summary>Releases everything this reader holds (focus lost).</summary>
    public void ReleaseAll(VirtualInput input)
    {
        for (int i = 0; i < _buttonWritten.Length; i++)
        {
            if (_buttonWritten[i])
            {
                input.SetButton(_bindings.Buttons[i].Name, false);
                _buttonWritten[i] = false;
            }
        }

        for (int i = 0; i < _axisWritten.Length; i++)
        {
            if (_axisWritten[i] != 0f)
            {
                input.SetAxis(_bindings.Axes[i].Name, 0f);
                _axisWritten[i] = 0f;
            }
        }
    }

    private bool UpdateMouseLook(bool mouseOnUi, KeyQueue keys)
    {
        if (_bindings.MouseLook == MouseLook.Captured)
        {
            // Escape hands the cursor back (it is also the pause button); a click in the view takes it again.
            if (CursorCaptured && (keys.WasPressed(KeyboardKey.Escape) || !Raylib.IsWindowFocused()))
            {
                Raylib.EnableCursor();
                CursorCaptured = false;
                _released = true;
            }
            else if (!CursorCaptured && Raylib.IsWindowFocused() && (!_released || (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseOnUi)))
            {
                Raylib.DisableCursor();
                CursorCaptured = true;
                _released = false;
                return false; // the jump of the cursor to the centre is not a look
            }

            return CursorCaptured;
        }

        return Raylib.IsMouseButtonDown(MouseButton.Right) && !mouseOnUi;
    }

    private static bool IsDown(Control c, bool pad, bool mouseOnUi) => c.Kind switch
    {
        ControlKind.Key => Raylib.IsKeyDown((KeyboardKey)c.Code),
        ControlKind.MouseButton => !mouseOnUi && Raylib.IsMouseButtonDown((MouseButton)c.Code),
        ControlKind.PadButton => pad && Raylib.IsGamepadButtonDown(0, (GamepadButton)c.Code),
        _ => false,
    };
}
