using System.Numerics;

namespace Silverback.Platform.UI.TouchControls;

/// <summary>
/// An on-screen stick: pressing inside it and moving sets two virtual axes ("Horizontal" and
/// "Vertical" by default) to the offset from the press point over <see cref="Range"/>, clamped to
/// a unit circle; letting go returns both to 0. The optional knob follows the offset.
/// </summary>
public sealed class TouchStick : UiBehaviour
{
    public string HorizontalAxis = VirtualInput.Horizontal;

    public string VerticalAxis = VirtualInput.Vertical;

    /// <summary>Offset in canvas units that gives full deflection.</summary>
    public float Range = 60f;

    /// <summary>The knob drawn at the stick's offset; optional.</summary>
    public RectTransform? Knob;

    public override bool HandlesPress => true;

    /// <summary>The stick's deflection, each axis -1..1.</summary>
    public Vector2 Value { get; private set; }

    protected internal override void OnPointerDown(PointerEvent e) => Follow(e);

    protected internal override void OnPointerHeld(PointerEvent e) => Follow(e);

    protected internal override void OnPointerUp(PointerEvent e) => Release();

    protected internal override void OnDisable() => Release();

    private void Follow(PointerEvent e)
    {
        float range = float.IsFinite(Range) && Range > 0f ? Range : 60f;
        Vector2 offset = e.Position - e.PressPosition;
        var value = new Vector2(offset.X, -offset.Y) / (range * e.CanvasScale);
        float len = value.Length();
        if (len > 1f)
        {
            value /= len;
        }

        Set(value);
    }

    private void Release() => Set(Vector2.Zero);

    private void Set(Vector2 value)
    {
        Value = value;
        Input.SetAxis(HorizontalAxis, value.X);
        Input.SetAxis(VerticalAxis, value.Y);
        if (Knob is not null)
        {
            Knob.AnchoredPosition = value * (float.IsFinite(Range) ? Range : 60f);
        }
    }
}
