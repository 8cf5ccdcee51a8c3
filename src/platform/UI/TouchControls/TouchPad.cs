namespace Silverback.Platform.UI.TouchControls;

/// <summary>
/// An on-screen look area: dragging over it sets two virtual axes ("Mouse X" and "Mouse Y" by
/// default) to the frame's motion in canvas units times <see cref="Sensitivity"/>; they fall back to 0
/// in a frame without motion.
/// </summary>
public sealed class TouchPad : UiBehaviour
{
    public string HorizontalAxis = VirtualInput.MouseX;

    public string VerticalAxis = VirtualInput.MouseY;

    public float Sensitivity = 0.1f;

    private bool _moved;

    public override bool HandlesPress => true;

    protected internal override void OnPointerHeld(PointerEvent e)
    {
        float s = float.IsFinite(Sensitivity) ? Sensitivity : 0.1f;
        Input.SetAxis(HorizontalAxis, e.CanvasDelta.X * s);
        Input.SetAxis(VerticalAxis, e.CanvasDelta.Y * s);
        _moved = true;
    }

    protected internal override void OnPointerUp(PointerEvent e) => Zero();

    protected internal override void OnDisable() => Zero();

    /// <summary>A frame's motion is one frame's input: zero it once the frame has read it.</summary>
    protected internal override void LateUpdate()
    {
        if (_moved)
        {
            _moved = false;
        }
        else
        {
            Zero();
        }
    }

    private void Zero()
    {
        Input.SetAxis(HorizontalAxis, 0f);
        Input.SetAxis(VerticalAxis, 0f);
    }
}
