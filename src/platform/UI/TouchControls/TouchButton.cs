using Silverback.Platform.Rendering;

namespace Silverback.Platform.UI.TouchControls;

/// <summary>
/// An on-screen button that holds a virtual button ("Jump", "Run", "Fire1", ...) down while it is pressed. Its image
/// shows the state: brighter while pressed, and tinted while <see cref="IsOn"/> (a mode the button switches, such
/// as run, which the game reports back here).
/// </summary>
public sealed class TouchButton : UiBehaviour
{
    public string ButtonName = VirtualInput.Jump;

    /// <summary>Multiplies the image's colour while the button is held.</summary>
    public Color PressedTint = new(0.85f, 0.92f, 1f, 2.4f);

    /// <summary>Multiplies the image's colour while <see cref="IsOn"/>.</summary>
    public Color OnTint = new(1f, 0.82f, 0.35f, 2f);

    private Graphic? _graphic;
    private Color _baseColor;
    private bool _shownPressed, _shownOn, _captured;

    public override bool HandlesPress => true;

    public bool IsPressed { get; private set; }

    /// <summary>Whether the mode this button switches is on; set by the game every frame it changes.</summary>
    public bool IsOn { get; set; }

    protected internal override void OnPointerDown(PointerEvent e) => Set(true);

    protected internal override void OnPointerUp(PointerEvent e) => Set(false);

    protected internal override void OnDisable() => Set(false);

    protected internal override void LateUpdate() => ShowState();

    private void Set(bool pressed)
    {
        if (pressed != IsPressed)
        {
            IsPressed = pressed;
            Input.SetButton(ButtonName, pressed);
        }
        ShowState();
    }

    /// <summary>Tints the image on this object for the current state; its own colour is kept as the base.</summary>
    private void ShowState()
    {
        if (!_captured)
        {
            _graphic = GetComponent<Graphic>();
            if (_graphic is null) return;
            _baseColor = _graphic.Color;
            _captured = true;
        }
        if (!Live.Is(_graphic) || (_shownPressed == IsPressed && _shownOn == IsOn)) return;
        _shownPressed = IsPressed;
        _shownOn = IsOn;
        Color c = _baseColor;
        if (IsOn) c = Multiply(c, OnTint);
        if (IsPressed) c = Multiply(c, PressedTint);
        _graphic.Color = c;
    }

    private static Color Multiply(Color a, Color b) =>
        new(Math.Clamp(a.R * b.R, 0f, 1f), Math.Clamp(a.G * b.G, 0f, 1f), Math.Clamp(a.B * b.B, 0f, 1f), Math.Clamp(a.A * b.A, 0f, 1f));
}
