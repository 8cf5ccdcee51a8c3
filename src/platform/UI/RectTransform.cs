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
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Finite(value, _anchorMin);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Finite(value, _anchorMax);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = Finite(value, _pivot);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = Finite(value, _anchoredPosition);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = Finite(value, _sizeDelta);
    }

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
        float ax0 = parent.X + _anchorMin.X * parent.Width;
        float ay0 = parent.Y + _anchorMin.Y * parent.Height;
        float ax1 = parent.X + _anchorMax.X * parent.Width;
        float ay1 = parent.Y + _anchorMax.Y * parent.Height;
        float w = Math.Max(0f, ax1 - ax0 + _sizeDelta.X);
        float h = Math.Max(0f, ay1 - ay0 + _sizeDelta.Y);
        float px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y;
        return new UiRect(px - w * _pivot.X, py - h * _pivot.Y, w, h);
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
