namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Plays clips (by name, from the bound animator's rig) over the bound animator's own pose: each clip's weight
/// blends it in and out, and overlapping clips cross-fade.
/// </summary>
public sealed class AnimationTrack : TrackAsset
{
    internal AnimationTrack(AnimationClipSlot[] clips) => Clips = clips;

    public override TrackKind Kind => TrackKind.Animation;

    public IReadOnlyList<AnimationClipSlot> Clips { get; }
}

/// <summary>One clip on an animation track: which animation clip, from which of its seconds, how fast.</summary>
public sealed class AnimationClipSlot
{
    internal AnimationClipSlot(string clip, ClipTiming timing, double clipIn, double speed)
    {
        Clip = clip;
        Timing = timing;
        ClipIn = clipIn;
        Speed = speed;
    }

    public string Clip { get; }
    public ClipTiming Timing { get; internal set; }

    /// <summary>Seconds into the animation clip at the slot's start.</summary>
    public double ClipIn { get; }

    public double Speed { get; }

    public float ClipTimeAt(double time) => (float)(ClipIn + (time - Timing.Start) * Speed);
}
