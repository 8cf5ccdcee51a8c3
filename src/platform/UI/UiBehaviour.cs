namespace Silverback.Platform.UI;

/// <summary>
/// Base of screen components that react to the pointer. The pointer system finds, from the object
/// under the pointer upwards, the nearest component whose <see cref="HandlesPress"/> (or
/// <see cref="HandlesDrag"/>) is true and sends it the events; a button inside a scroll area so gets the
/// click while the scroll area gets the drag.
/// </summary>
public abstract class UiBehaviour : Component
{
    /// <summary>Receives down, held, up and click events.</summary>
    public virtual bool HandlesPress => false;

    /// <summary>Receives begin-drag, drag and end-drag events.</summary>
    public virtual bool HandlesDrag => false;

    /// <summary>Whether controls in this object's groups accept input.</summary>
    public bool IsInteractableInGroups
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.TryGetComponent(out CanvasGroup group) && group.IsActiveAndEnabled && !group.Interactable)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected internal virtual void OnPointerEnter(PointerEvent e)
    {
    }

    protected internal virtual void OnPointerExit(PointerEvent e)
    {
    }

    protected internal virtual void OnPointerDown(PointerEvent e)
    {
    }

    /// <summary>Every frame while this component holds a press, after the first.</summary>
    protected internal virtual void OnPointerHeld(PointerEvent e)
    {
    }

    protected internal virtual void OnPointerUp(PointerEvent e)
    {
    }

    /// <summary>Released over the same component that was pressed, without a drag in between.</summary>
    protected internal virtual void OnPointerClick(PointerEvent e)
    {
    }

    protected internal virtual void OnBeginDrag(PointerEvent e)
    {
    }

    protected internal virtual void OnDrag(PointerEvent e)
    {
    }

    protected internal virtual void OnEndDrag(PointerEvent e)
    {
    }

    /// <summary>Mouse wheel over this component (lines, positive up).</summary>
    protected internal virtual void OnScroll(PointerEvent e, float amount)
    {
    }
}
