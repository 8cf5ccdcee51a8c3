/*
 * Plays one sound at a time on the bound source, that of the clip with the greatest weight.
 * Evaluate picks the clip and keeps its index in _playing, where -1 means none; Pause, Resume and
 * Stop leave the source alone while it is -1.
 */
using Silverback.Platform.Audio;

namespace Silverback.Platform.Cutscenes;

internal sealed class AudioRuntime : TrackRuntime
{
    private readonly AudioTrack _track;
    private AudioSource? _source;
    private int _playing = -1;

    public AudioRuntime(PlayableDirector director, AudioTrack track) : base(director, track) => _track = track;

    public override void Bind() => _source = BindingCast.As<AudioSource>(Bound);

    public override void Evaluate(double time, double previous, bool jumped)
    {
        if (!Live.Is(_source)) return;
        int best = -1;
        float bestWeight = 0f;
        IReadOnlyList<AudioClipSlot> clips = _track.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            float w = clips[i].Timing.Weight(time);
            // The strict comparison gives a tie to the earlier clip and keeps a clip of weight 0
            // from being chosen.
            if (w > bestWeight)
            {
                best = i;
                bestWeight = w;
            }
        }
        if (best != _playing)
        {
            if (_playing >= 0) _source.Stop();
            _playing = best;
            if (best >= 0)
            {
                _source.Clip = clips[best].Sound;
                _source.Volume = clips[best].Volume * bestWeight;
                _source.Play();
            }
        }
        else if (best >= 0)
        {
            // The clip is unchanged, so the sound runs on and only its volume follows the ramp:
            // volume 0.8 at weight 0.5 gives 0.4.
            _source.Volume = clips[best].Volume * bestWeight;
        }
    }

    public override void Pause()
    {
        if (_playing >= 0 && Live.Is(_source)) _source.Pause();
    }

    public override void Resume()
    {
        if (_playing >= 0 && Live.Is(_source)) _source.UnPause();
    }

    public override void Stop()
    {
        if (_playing >= 0 && Live.Is(_source)) _source.Stop();
        _playing = -1;
    }
}
