using Silverback.Platform.Rendering;

namespace Silverback.Platform.UI;

/// <summary>Something drawn on a canvas at its object's rectangle.</summary>
public abstract class Graphic : UiBehaviour
{
    /// <summary>The graphic's colour (drawn sanitised: NaN and out-of-range components are clamped).</summary>
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so whatever handles it).</summary>
    public bool RaycastTarget = true;

    /// <summary>The state tint a control puts on its target graphic (hover, pressed, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;
}
