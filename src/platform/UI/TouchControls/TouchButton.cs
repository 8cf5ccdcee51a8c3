namespace Silverback.Platform.UI.TouchControls;

/// <summary>An on-screen button that holds a virtual button ("Jump", "Run", "Fire1", ...) down while it is pressed.</summary>
public sealed class TouchButton : UiBehaviour
{
    public string ButtonName = VirtualInput.Jump;

    public override bool HandlesPress => true;

    public bool IsPressed { get; private set; }

    protected internal override void OnPointerDown(PointerEvent e) => Set(true);

    protected internal override void OnPointerUp(PointerEvent e) => Set(false);

    protected internal override void OnDisable() => Set(false);

    private void Set(bool pressed)
    {
        if (pressed != IsPressed)
        {
            IsPressed = pressed;
            Input.SetButton(ButtonName, pressed);
        }
    }
}
