namespace Silverback.Platform.Rendering;

/// <summary>One colour of a <see cref="Gradient"/> at a place from 0 (start) to 1 (end).</summary>
public struct GradientKey
{
    public Color Color;
    public float Time;

    public GradientKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

/// <summary>
/// Colours along a line: keys at places from 0 to 1, blended linearly between neighbours and held beyond the
/// first and last. Keys are expected in order of place; an empty gradient is white.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientKey[] Keys = [];

    public Color Evaluate(float t)
    {
        GradientKey[] keys = Keys;
        if (keys is null || keys.Length == 0) return Color.White;
        if (!float.IsFinite(t)) t = 0f;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            float span = keys[i].Time - keys[i - 1].Time;
            float f = span > 1e-6f ? (t - keys[i - 1].Time) / span : 1f;
            return Color.Lerp(keys[i - 1].Color, keys[i].Color, f);
        }
        return keys[^1].Color;
    }
}
