using Silverback.Platform.Rendering;

namespace Silverback.Platform.UI;

/// <summary>Something drawn on a canvas at its object's rectangle.</summary>
public abstract class Graphic : UiBehaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value.Sanitized();
    }

    /// <summary>Whether the pointer can hit this graphic (and so whatever handles it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a control puts on its target graphic (hover, pressed, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;
}
