namespace Silverback.Platform.Cameras;

/// <summary>One key of a custom blend curve: at <see cref="Time"/> (0..1 of the blend) the blend weight is <see cref="Value"/>.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>
/// A custom blend curve: cubic Hermite segments between keys, held flat before the first and after the last key.
/// A curve with no keys, keys out of order or values that are not numbers is unusable; blends then run linearly.
/// </summary>
[Serializable]
public sealed class CameraBlendCurve
{
    public CurveKey[] Keys = Array.Empty<CurveKey>();

    public CameraBlendCurve()
    {
    }

    public CameraBlendCurve(params CurveKey[] keys) => Keys = keys;

    /// <summary>Null when the curve is usable, else what is wrong with it.</summary>
    public string? Problem()
    {
        CurveKey[]? keys = Keys;
        if (keys is null || keys.Length == 0) return "the curve has no keys";
        for (int i = 0; i < keys.Length; i++)
        {
            CurveKey k = keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
                return $"key {i} holds a value that is not a finite number";
            if (i > 0 && !(k.Time > keys[i - 1].Time))
                return $"key {i} (time {k.Time}) does not come after key {i - 1} (time {keys[i - 1].Time})";
        }
        return null;
    }

    /// <summary>The curve's value at <paramref name="t"/>; the caller has checked <see cref="Problem"/>.</summary>
    public float Evaluate(float t)
    {
        CurveKey[] keys = Keys;
        if (t <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (t >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        CurveKey a = keys[i - 1], b = keys[i];
        float span = b.Time - a.Time;
        float u = (t - a.Time) / span;
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * a.Value
             + (u3 - 2f * u2 + u) * a.OutTangent * span
             + (-2f * u3 + 3f * u2) * b.Value
             + (u3 - u2) * b.InTangent * span;
    }
}
