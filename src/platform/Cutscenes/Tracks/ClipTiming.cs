namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Where a clip sits on its track and how it fades: active on [Start, End), its weight ramping linearly from 0
/// over <see cref="BlendIn"/> seconds and back to 0 over the last <see cref="BlendOut"/> seconds. Clips that overlap
/// on one track cross-fade over the overlap unless their file gives the blends.
/// </summary>
public readonly struct ClipTiming
{
    public ClipTiming(double start, double duration, double blendIn = 0, double blendOut = 0)
    {
        Start = start;
        Duration = duration;
        BlendIn = blendIn;
        BlendOut = blendOut;
    }

    public double Start { get; }
    public double Duration { get; }
    public double BlendIn { get; }
    public double BlendOut { get; }
    public double End => Start + Duration;

    public bool Contains(double time) => time >= Start && time < End;

    /// <summary>0 outside the clip, 1 in its middle, linear on its blend ramps.</summary>
    public float Weight(double time)
    {
        if (!Contains(time)) return 0f;
        double w = 1.0;
        if (BlendIn > 0) w = Math.Min(w, (time - Start) / BlendIn);
        if (BlendOut > 0) w = Math.Min(w, (End - time) / BlendOut);
        return (float)Math.Clamp(w, 0.0, 1.0);
    }

    internal ClipTiming WithBlends(double blendIn, double blendOut) => new(Start, Duration, blendIn, blendOut);
}
