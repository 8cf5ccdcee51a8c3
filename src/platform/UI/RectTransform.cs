using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// Places a screen object inside its parent's rectangle. Anchors (0..1 of the parent, y up from the
/// bottom) mark where its edges hang; with both anchors equal the object keeps <see cref="SizeDelta"/>
/// as its size, with them apart it stretches with the parent and <see cref="SizeDelta"/> adds to the
/// anchored span. <see cref="AnchoredPosition"/> moves the pivot from the anchors' reference point.
/// The layout pass writes <see cref="Rect"/> (canvas units, y up) and <see cref="ScreenRect"/> (pixels, y down).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle from the last layout, in canvas units with y up, before scaling.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The drawn rectangle from the last layout, in window pixels with y down, after the transform's scale.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Sets anchors to fill the parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The rectangle in the parent's space (y up) for a parent rectangle <paramref name="parent"/>. Negative
    /// sizes collapse to zero so a bad layout never produces an inside-out rectangle.
    /// </summary>
    public UiRect Compute(UiRect parent)
    {
        // Values that are not finite (bad data, a tween gone wrong) count as their defaults.
        Vector2 anchorMin = Finite(AnchorMin, new Vector2(0.5f));
        Vector2 anchorMax = Finite(AnchorMax, new Vector2(0.5f));
        Vector2 pivot = Finite(Pivot, new Vector2(0.5f));
        Vector2 position = Finite(AnchoredPosition, Vector2.Zero);
        Vector2 sizeDelta = Finite(SizeDelta, Vector2.Zero);
        float ax0 = parent.X + anchorMin.X * parent.Width;
        float ay0 = parent.Y + anchorMin.Y * parent.Height;
        float ax1 = parent.X + anchorMax.X * parent.Width;
        float ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = Math.Max(0f, ax1 - ax0 + sizeDelta.X);
        float h = Math.Max(0f, ay1 - ay0 + sizeDelta.Y);
        float px = ax0 + (ax1 - ax0) * pivot.X + position.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + position.Y;
        return new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
