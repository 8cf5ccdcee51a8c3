namespace Silverback.Platform.UI;

/// <summary>How a filled image is cut by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Not cut: the whole rectangle.</summary>
    None,

    /// <summary>Grows from the left edge.</summary>
    Horizontal,

    /// <summary>Grows from the bottom edge.</summary>
    Vertical,

    /// <summary>A pie growing clockwise from the top.</summary>
    Radial360,
}

/// <summary>A coloured shape (its <see cref="Sprite"/>) on a canvas, optionally cut to a fill amount (health bars, progress).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>0..1 share of the image shown when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount = 1f;

    /// <summary>The fill amount as drawn: within 0..1, NaN counts as 1.</summary>
    public float SafeFillAmount => float.IsFinite(FillAmount) ? Math.Clamp(FillAmount, 0f, 1f) : 1f;

    /// <summary>The rectangle actually covered for horizontal and vertical fills (screen pixels, y down).</summary>
    public static UiRect FilledRect(UiRect rect, FillMethod method, float amount) => method switch
    {
        FillMethod.Horizontal => rect with { Width = rect.Width * amount },
        FillMethod.Vertical => new UiRect(rect.X, rect.Y + rect.Height * (1f - amount), rect.Width, rect.Height * amount),
        _ => rect,
    };
}
