/*
 * Holds an immutable colour whose constructor and operators keep components exactly as computed,
 * so a value can leave 0..1. Sanitized and ToByte bring components back into range through the
 * shared Safe helper, while TryParseHex builds a colour from text and reports failure by its
 * return value instead of throwing.
 */
using System.Globalization;
using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>A linear RGBA colour with components in 0..1, as scene data and materials store it.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between the two ends: t = 1.5 gives b exactly rather than a colour past
        // it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Components clamped to 0..1 with NaN read as 0, so bad data never reaches the GPU.</summary>
    public Color Sanitized() => new(Safe(R), Safe(G), Safe(B), Safe(A));

    /// <summary>The 8-bit channel value of a component, rounded and clamped.</summary>
    public static byte ToByte(float component) => (byte)MathF.Round(Safe(component) * 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // Callers that ignore the result after a failure hold transparent black, because default
        // skips the alpha of 1.
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9))
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Moves six digits up to the eight-digit layout with opaque alpha, so one unpacking
            // serves both: D91A14 becomes D91A14FF.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// NaN needs its own test because Math.Clamp returns NaN unchanged; infinities clamp to 0 or 1.
    /// </summary>
    private static float Safe(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
