using Silverback.Platform.Rendering;

namespace Silverback.Platform.UI;

/// <summary>The visual states of a control.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of controls (buttons, sliders): tracks hover and press and tints its target graphic with the
/// state's colour. A control works only while <see cref="Interactable"/> and its canvas groups allow.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    private bool _hovered;
    private bool _pressed;

    public bool Interactable = true;

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether keyboard and gamepad navigation may focus this control.</summary>
    public bool Navigable = true;

    /// <summary>Holds the keyboard or gamepad focus (shown like the hover highlight).</summary>
    public bool Focused { get; internal set; }

    public override bool HandlesPress => true;

    /// <summary>Whether the control accepts input now (its flag, and no group switched it off).</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && IsInteractableInGroups;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : Focused || (_hovered && HoverShown) ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    // While the keyboard or a gamepad moves the focus, a pointer resting on another control does not highlight it too.
    private bool HoverShown => World.TryGetSystem<FocusNavigator>() is not { PointerHoverShown: false };

    protected internal override void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        // Only a moving pointer takes the highlight back: a panel opening under a resting pointer does not.
        if (e.Delta != System.Numerics.Vector2.Zero && World.TryGetSystem<FocusNavigator>() is { } navigator) navigator.PointerHoverShown = true;
    }

    protected internal override void OnPointerExit(PointerEvent e) => _hovered = false;

    protected internal override void OnPointerDown(PointerEvent e) => _pressed = IsInteractable;

    protected internal override void OnPointerUp(PointerEvent e) => _pressed = false;

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
    }

    /// <summary>Puts the current state's colour on the target graphic; the layout pass calls it before drawing.</summary>
    internal void ApplyTint()
    {
        if (TargetGraphic is { } g)
        {
            g.Tint = State switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
        }
    }
}
