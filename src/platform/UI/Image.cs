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
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1 share of the image shown when <see cref="FillMethod"/> is set; NaN is ignored.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount;
    }

    /// <summary>The rectangle actually covered for horizontal and vertical fills (screen pixels, y down).</summary>
    public static UiRect FilledRect(UiRect rect, FillMethod method, float amount) => method switch
    {
        FillMethod.Horizontal => rect with { Width = rect.Width * amount },
        FillMethod.Vertical => new UiRect(rect.X, rect.Y + rect.Height * (1f - amount), rect.Width, rect.Height * amount),
        _ => rect,
    };
}
