namespace Silverback.Platform.UI;

/// <summary>A clickable control: a press and release over it fires <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable
{
    /// <summary>The click list: scene-set entries first, then listeners added by code.</summary>
    public SceneEvent OnClick = new();

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
