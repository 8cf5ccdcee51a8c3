namespace Silverback.Platform.Cutscenes;

/// <summary>Switches its bound object on while the time is inside one of its clips and off outside them.</summary>
public sealed class ActivationTrack : TrackAsset
{
    internal ActivationTrack(ClipTiming[] clips, PostPlaybackState postPlayback)
    {
        Clips = clips;
        PostPlayback = postPlayback;
    }

    public override TrackKind Kind => TrackKind.Activation;

    public IReadOnlyList<ClipTiming> Clips { get; }

    /// <summary>What the bound object is left as when the director stops.</summary>
    public PostPlaybackState PostPlayback { get; }
}

public enum PostPlaybackState
{
    /// <summary>Left as the last evaluation set it.</summary>
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>Back to what it was when the director started.</summary>
    Revert,
}
