using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// The root of a screen layer drawn over the 3D view. Canvases draw in ascending <see cref="SortOrder"/>.
/// With a reference resolution the layout is done in reference units and scaled to the window, blending
/// between matching width and height by <see cref="MatchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>Layout size the screens were made for; zero means one unit per window pixel.</summary>
    public Vector2 ReferenceResolution = new(1280f, 720f);

    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Scale so the whole reference area always fits the window (menus laid out edge to edge), ignoring the match.</summary>
    public bool FitReference;

    internal int RegistrationOrder { get; set; }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFactor(Vector2 screen)
    {
        Vector2 reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !(screen.X > 0f) || !(screen.Y > 0f))
        {
            return 1f;
        }

        if (FitReference)
        {
            return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        }

        float match = Math.Clamp(float.IsFinite(MatchWidthOrHeight) ? MatchWidthOrHeight : 0.5f, 0f, 1f);
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>().RemoveCanvas(this);
}
