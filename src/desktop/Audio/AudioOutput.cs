/*
 * Turns the audio system's queued voice requests into raylib calls, once per Update. Apply handles
 * the queue in order, then Update refreshes the main voices and releases those whose source is
 * gone. SoundOf uploads samples on first use and caches them; main voices and one-shots are
 * aliases sharing that data, so aliases must be unloaded before their sound. A static limiter
 * processes the mixed output from raylib's callback, outside the Update path.
 */
using Raylib_cs;
using Silverback.Platform;
using Silverback.Platform.Audio;

namespace Silverback.Desktop.Audio;

/// <summary>
/// Plays the world's audio through raylib: each clip is uploaded once; each source gets its own
/// voice (a sound alias) for its main clip, one-shots use a small round-robin pool per clip. Volume
/// and pan follow the listener every frame. Without a sound device everything stays silent after one warning.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>
    /// Limits how many one-shots of a clip can overlap: a fifth start takes the first alias again.
    /// </summary>
    private const int OneShotVoices = 4;
    /// <summary>
    /// Owns the uploaded samples until Dispose. Keys compare by reference, so two clip objects with
    /// equal content are uploaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Sound[]> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, int> _oneShotNext = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Reused between frames to hold the sources to drop; empty outside Update.
    /// </summary>
    private readonly List<AudioSource> _stale = new(8);

    public AudioOutput(DebugLog log)
    {
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log.Warning("no sound device: the game runs silent");
        }
        else
        {
            // --- mix limiter: the summed output is held below full scale (effects are mastered near it) ---
            Raylib.AttachAudioMixedProcessor(&LimitMix);
        }
    }

    // raylib's mixer runs at the device rate; 48 kHz sets the release time closely enough for 44.1 kHz devices too.
    private static readonly MixLimiter Limiter = new(48000);

    /// <summary>
    /// raylib calls this on its audio thread, so keep it short and let no exception escape. The
    /// buffer holds interleaved stereo floats: 512 frames make a span of 1024. A native callback
    /// has to be static, hence the static Limiter.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) => Limiter.Process(new Span<float>(buffer, (int)frames * 2), 2);
    // --- end mix limiter ---

    public bool Ready { get; }

    /// <summary>Carries out the frame's voice requests and refreshes every playing voice's volume and pan.</summary>
    public void Update(AudioSystem audio)
    {
        ReadOnlySpan<VoiceEvent> events = audio.PendingEvents;
        if (!Ready)
        {
            // Without a device the requests are still discarded, or they would pile up.
            audio.ClearPendingEvents();
            return;
        }

        for (int i = 0; i < events.Length; i++)
        {
            Apply(audio, events[i]);
        }

        audio.ClearPendingEvents();
        foreach (KeyValuePair<AudioSource, Voice> pair in _voices)
        {
            AudioSource source = pair.Key;
            Voice voice = pair.Value;
            if (!Live.Is(source))
            {
                _stale.Add(source);
                continue;
            }

            (float gain, float pan) = audio.Mix(source);
            Raylib.SetSoundVolume(voice.Sound, gain);
            // Maps a pan centred on 0 to raylib's scale centred on 0.5, with the direction
            // reversed: -1 gives 1, 0 gives 0.5, 1 gives 0.
            Raylib.SetSoundPan(voice.Sound, 0.5f - pan * 0.5f);
            // A raylib sound plays once, so looping means starting it again after it runs out. The
            // pause check matters because a paused sound also reports as not playing and would
            // restart from its beginning.
            if (source.IsPlaying && source.Loop && !audio.Paused && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
            }
        }

        foreach (AudioSource s in _stale)
        {
            if (_voices.Remove(s, out Voice v))
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
        }

        _stale.Clear();
    }

    /// <summary>
    /// Requests that match no case are ignored: a start without a clip, or a stop, pause or resume
    /// for a source that has no voice. Those last three reach only the main voice; one-shots play
    /// to their end.
    /// </summary>
    private void Apply(AudioSystem audio, in VoiceEvent e)
    {
        switch (e.Command)
        {
            case VoiceCommand.Start when e.OneShot && e.Clip is not null:
                Sound shot = NextOneShot(e.Clip);
                (float gain, float pan) = audio.Mix(e.Source);
                // Replaces the source's own volume in the gain with the shot's: gain 0.4 at source
                // volume 0.5 and shot volume 1 gives 0.8. The 1e-4 floor avoids dividing by zero.
                // This is set once, since Update's loop does not visit one-shots.
                Raylib.SetSoundVolume(shot, gain * (e.Volume / Math.Max(e.Source.SafeVolume, 1e-4f)));
                Raylib.SetSoundPan(shot, 0.5f - pan * 0.5f);
                Raylib.SetSoundPitch(shot, e.Source.SafePitch);
                Raylib.PlaySound(shot);
                break;
            case VoiceCommand.Start when e.Clip is not null:
                Voice voice = VoiceOf(e.Source, e.Clip);
                // Volume and pan are left to Update's loop, which runs after the events in the
                // same call.
                Raylib.SetSoundPitch(voice.Sound, e.Source.SafePitch);
                Raylib.PlaySound(voice.Sound);
                break;
            case VoiceCommand.Stop when _voices.TryGetValue(e.Source, out Voice stop):
                Raylib.StopSound(stop.Sound);
                break;
            case VoiceCommand.Pause when _voices.TryGetValue(e.Source, out Voice pause):
                Raylib.PauseSound(pause.Sound);
                break;
            case VoiceCommand.Resume when _voices.TryGetValue(e.Source, out Voice resume):
                Raylib.ResumeSound(resume.Sound);
                break;
        }
    }

    private Voice VoiceOf(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out Voice voice))
        {
            if (ReferenceEquals(voice.Clip, clip))
            {
                return voice;
            }

            // The source changed clips: an alias is tied to one sound's samples, so the old one is
            // released and a new one made.
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        voice = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)));
        _voices[source] = voice;
        return voice;
    }

    private Sound NextOneShot(AudioClip clip)
    {
        if (!_oneShots.TryGetValue(clip, out Sound[]? pool))
        {
            Sound main = SoundOf(clip);
            pool = new Sound[OneShotVoices];
            for (int i = 0; i < pool.Length; i++)
            {
                pool[i] = Raylib.LoadSoundAlias(main);
            }

            _oneShots[clip] = pool;
        }

        // A clip not seen before leaves next at 0; the slots then run 0, 1, 2, 3, 0.
        _oneShotNext.TryGetValue(clip, out int next);
        _oneShotNext[clip] = (next + 1) % pool.Length;
        return pool[next];
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out Sound sound))
        {
            return sound;
        }

        short[] pcm = clip.ToPcm16();
        // The array needs pinning only for the load, because raylib copies the samples into its
        // own buffer. With one channel, the sample count equals the array length.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // Without a device, Update returns before loading anything, so there is nothing to
        // release.
        if (!Ready)
        {
            return;
        }

        foreach (Voice v in _voices.Values)
        {
            Raylib.UnloadSoundAlias(v.Sound);
        }

        foreach (Sound[] pool in _oneShots.Values)
        {
            foreach (Sound s in pool)
            {
                Raylib.UnloadSoundAlias(s);
            }
        }

        foreach (Sound s in _clips.Values)
        {
            Raylib.UnloadSound(s);
        }

        // The callback is detached before the device it runs on closes.
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Keeps the clip beside its alias so VoiceOf can tell when the source has switched.
    /// </summary>
    private readonly record struct Voice(AudioClip Clip, Sound Sound);
}
