namespace Silverback.Platform.UI;

/// <summary>A clickable control: a press and release over it fires <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable
{
    public ClickList OnClick { get; } = new();

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
