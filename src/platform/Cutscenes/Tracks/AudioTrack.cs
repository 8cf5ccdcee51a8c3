using Silverback.Platform.Audio;

namespace Silverback.Platform.Cutscenes;

/// <summary>Plays its clips' sounds on the bound audio source, at the clip's volume times its weight.</summary>
public sealed class AudioTrack : TrackAsset
{
    internal AudioTrack(AudioClipSlot[] clips) => Clips = clips;

    public override TrackKind Kind => TrackKind.Audio;

    public IReadOnlyList<AudioClipSlot> Clips { get; }
}

public sealed class AudioClipSlot
{
    internal AudioClipSlot(AudioClip sound, ClipTiming timing, float volume)
    {
        Sound = sound;
        Timing = timing;
        Volume = volume;
    }

    public AudioClip Sound { get; }
    public ClipTiming Timing { get; internal set; }
    public float Volume { get; }
}
