namespace Silverback.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label: the host draws it with DejaVu Sans (or its built-in font), wrapping at the rectangle's width.</summary>
public sealed class TextLabel : Graphic, ITextLabel
{
    public TextLabel() => RaycastTarget = false;

    public string Text = string.Empty;

    string ITextLabel.Text
    {
        get => Text ?? string.Empty;
        set => Text = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units (drawn clamped to 1..400).</summary>
    public float FontSize = 24f;

    public float SafeFontSize => float.IsFinite(FontSize) ? Math.Clamp(FontSize, 1f, 400f) : 24f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public bool WordWrap = true;
}
