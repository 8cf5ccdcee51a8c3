namespace Silverback.Platform;

/// <summary>
/// Named virtual axes and buttons, as the touch-control kit offers them ("Horizontal", "Vertical", "Jump",
/// "Run", "Fire1", "Mouse X", "Mouse Y"). Devices and tests set raw values at any time; the world latches them
/// at the start of each frame, so a button pressed and released between two frames is still seen as pressed
/// (down and held in that frame, up in the next).
/// </summary>
public sealed class VirtualInput
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Run = "Run";
    public const string Fire1 = "Fire1";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>Units per second the smoothed axis moves towards its raw value.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>Units per second the smoothed axis falls back to 0 when the raw value is 0.</summary>
    public float AxisGravity { get; set; } = 3f;

    private sealed class Axis
    {
        public float Raw;
        public float Smoothed;
        public bool Instant;
    }

    private sealed class Button
    {
        public bool Pressed;       // device state now
        public int Presses;        // presses since the last latch
        public bool Held;          // latched for this frame
        public bool Down;
        public bool Up;
        public bool UpNextFrame;   // a tap released before it was latched
    }

    private readonly Dictionary<string, Axis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    private readonly List<Axis> _axisList = new();
    private readonly List<Button> _buttonList = new();

    public VirtualInput()
    {
        foreach (string a in new[] { Horizontal, Vertical }) GetOrAddAxis(a, instant: false);
        foreach (string a in new[] { MouseX, MouseY }) GetOrAddAxis(a, instant: true);
        foreach (string b in new[] { Jump, Run, Fire1 }) GetOrAddButton(b);
    }

    /// <summary>Declares an axis; an instant axis (mouse deltas) is never smoothed.</summary>
    public void RegisterAxis(string name, bool instant = false) => GetOrAddAxis(name, instant).Instant = instant;

    public void RegisterButton(string name) => GetOrAddButton(name);

    public bool HasAxis(string name) => _axes.ContainsKey(name);
    public bool HasButton(string name) => _buttons.ContainsKey(name);

    /// <summary>Sets an axis' raw value, clamped to [-1, 1] for stick axes; NaN reads as 0.</summary>
    public void SetAxis(string name, float value)
    {
        Axis axis = GetOrAddAxis(name, instant: false);
        if (!float.IsFinite(value)) value = 0f;
        axis.Raw = axis.Instant ? value : Math.Clamp(value, -1f, 1f);
    }

    public void SetButton(string name, bool pressed)
    {
        Button b = GetOrAddButton(name);
        if (pressed && !b.Pressed) b.Presses++;
        b.Pressed = pressed;
    }

    /// <summary>The smoothed value of an axis (0 for an unknown axis).</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out Axis? a) ? a.Smoothed : 0f;

    /// <summary>The raw value of an axis as the device set it (0 for an unknown axis).</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out Axis? a) ? a.Raw : 0f;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out Button? b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out Button? b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out Button? b) && b.Up;

    /// <summary>Releases every button and zeroes every axis (focus loss, scene change).</summary>
    public void ResetAll()
    {
        foreach (Axis a in _axisList) a.Raw = 0f;
        foreach (Button b in _buttonList) b.Pressed = false;
    }

    /// <summary>Latches device state into this frame's values; the world calls it first thing in a frame.</summary>
    internal void Latch(float unscaledDeltaTime)
    {
        foreach (Axis a in _axisList)
        {
            if (a.Instant)
            {
                a.Smoothed = a.Raw;
                continue;
            }
            float target = a.Raw;
            // Reversing direction snaps through zero, as keyboard axes do.
            if (target != 0f && a.Smoothed != 0f && MathF.Sign(target) != MathF.Sign(a.Smoothed)) a.Smoothed = 0f;
            float rate = target == 0f ? AxisGravity : AxisSensitivity;
            a.Smoothed = MathX.MoveTowards(a.Smoothed, target, rate * unscaledDeltaTime);
        }
        foreach (Button b in _buttonList)
        {
            bool wasHeld = b.Held;
            b.Down = false;
            b.Up = false;
            if (b.UpNextFrame)
            {
                b.UpNextFrame = false;
                b.Up = true;
                b.Held = false;
                wasHeld = false;
            }
            if (b.Presses > 0)
            {
                // A new press since the last frame. If it was already released again (a tap shorter than a
                // frame), it is still held for this one frame and released in the next.
                b.Down = true;
                b.Held = true;
                b.UpNextFrame = !b.Pressed;
            }
            else
            {
                b.Held = b.Pressed;
                if (wasHeld && !b.Held) b.Up = true;
            }
            b.Presses = 0;
        }
    }

    private Axis GetOrAddAxis(string name, bool instant)
    {
        if (!_axes.TryGetValue(name, out Axis? a))
        {
            a = new Axis { Instant = instant };
            _axes.Add(name, a);
            _axisList.Add(a);
        }
        return a;
    }

    private Button GetOrAddButton(string name)
    {
        if (!_buttons.TryGetValue(name, out Button? b))
        {
            b = new Button();
            _buttons.Add(name, b);
            _buttonList.Add(b);
        }
        return b;
    }
}
