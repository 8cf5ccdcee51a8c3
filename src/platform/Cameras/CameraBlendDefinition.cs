namespace Silverback.Platform.Cameras;

/// <summary>
/// How a brain moves from one camera to the next: a curve style and a duration in seconds. A zero, negative or
/// non-finite duration is a cut, whatever the style. The default value is a cut.
/// </summary>
[Serializable]
public struct CameraBlendDefinition
{
    public CameraBlendStyle Style;

    /// <summary>Seconds the blend lasts.</summary>
    public float Time;

    /// <summary>The curve of <see cref="CameraBlendStyle.Custom"/> (weight over 0..1 of the blend).</summary>
    public CameraBlendCurve? CustomCurve;

    public CameraBlendDefinition(CameraBlendStyle style, float time, CameraBlendCurve? customCurve = null)
    {
        Style = style;
        Time = time;
        CustomCurve = customCurve;
    }

    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>True when the new camera shows at once.</summary>
    public readonly bool IsCut => Style == CameraBlendStyle.Cut || !(Time > 0f) || !float.IsFinite(Time);

    /// <summary>Seconds the blend lasts; 0 for a cut.</summary>
    public readonly float Duration => IsCut ? 0f : Time;

    /// <summary>Null when the definition can be used as it is, else what is wrong (the blend then runs linearly).</summary>
    public readonly string? Problem()
    {
        if (Style == CameraBlendStyle.Custom && !IsCut)
            return CustomCurve is null ? "the custom blend has no curve" : CustomCurve.Problem();
        if (Style != CameraBlendStyle.Cut && !float.IsFinite(Time)) return $"the blend time {Time} is not a finite number";
        // A range check rather than Enum.IsDefined: that one reads the enum's reflection cache, which the runtime
        // holds weakly and rebuilds after a collection, so a camera switch would allocate now and then.
        if (Style is < CameraBlendStyle.Cut or > CameraBlendStyle.Custom) return $"{(int)Style} is not a blend style";
        return null;
    }

    /// <summary>The blend weight of the new camera at <paramref name="t"/> (0..1 of the duration).</summary>
    public readonly float Evaluate(float t)
    {
        if (IsCut) return 1f;
        t = MathX.Clamp01(t);
        switch (Style)
        {
            case CameraBlendStyle.EaseInOut: return t * t * (3f - 2f * t);
            case CameraBlendStyle.EaseIn: return t * t * (2f - t);
            case CameraBlendStyle.EaseOut: return t * (1f + t - t * t);
            case CameraBlendStyle.HardIn: return t * t * t;
            case CameraBlendStyle.HardOut:
                float r = 1f - t;
                return 1f - r * r * r;
            case CameraBlendStyle.Custom:
                if (CustomCurve is not null && CustomCurve.Problem() is null) return CustomCurve.Evaluate(t);
                return t;
            default:
                return t;
        }
    }

    public override readonly string ToString() => IsCut ? "cut" : $"{Style}, {Time} s";
}
