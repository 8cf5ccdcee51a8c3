namespace Silverback.Platform.Cameras;

/// <summary>A blend in progress on a brain, as the brain reports it.</summary>
public readonly struct CameraBlendState
{
    internal CameraBlendState(VirtualCameraBase? from, VirtualCameraBase to, CameraBlendDefinition definition, float elapsed)
    {
        From = from;
        To = to;
        Definition = definition;
        Elapsed = elapsed;
    }

    /// <summary>The camera blended away from, or null when the blend started from the middle of another blend.</summary>
    public VirtualCameraBase? From { get; }

    public VirtualCameraBase To { get; }
    public CameraBlendDefinition Definition { get; }

    /// <summary>Seconds of the blend that have run.</summary>
    public float Elapsed { get; }

    public float Duration => Definition.Duration;

    /// <summary>0..1 of the duration.</summary>
    public float Progress => Duration > 0f ? MathX.Clamp01(Elapsed / Duration) : 1f;

    /// <summary>The weight of <see cref="To"/> in the view.</summary>
    public float Weight => Definition.Evaluate(Progress);
}
