using System.Numerics;

namespace Silverback.Platform.Audio;

/// <summary>What the host should do with one voice this frame.</summary>
public enum VoiceCommand
{
    Start,
    Stop,
    Pause,
    Resume,
}

/// <summary>A request to the sound device: start, stop, pause or resume a source's voice.</summary>
public readonly record struct VoiceEvent(VoiceCommand Command, AudioSource Source, AudioClip? Clip, float Volume, bool OneShot);

/// <summary>
/// The world's audio: the playing state of every source, the global pause and the master volume.
/// Playback positions advance with real time here, so "is playing" is exact and testable without a
/// sound device; the host turns the queued <see cref="VoiceEvent"/>s into device calls and reads each
/// source's gain and pan every frame.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioSource> _sources = new(64);
    private VoiceEvent[] _events = new VoiceEvent[64];
    private int _eventCount;
    private bool _paused;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// <summary>Pauses every source (the game's pause screen); sources flagged to ignore it keep playing.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }

            _paused = value;
            for (int i = 0; i < _sources.Count; i++)
            {
                AudioSource s = _sources[i];
                if (s.IsPlaying && !s.IgnoreListenerPause)
                {
                    Queue(new VoiceEvent(value ? VoiceCommand.Pause : VoiceCommand.Resume, s, null, 0f, false));
                }
            }
        }
    }

    /// <summary>0..1 volume over every source (a setting of the host).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _masterVolume;
    }

    /// <summary>0..1 volume of the sources marked as music (a setting of the host).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _musicVolume;
    }

    /// <summary>0..1 volume of every other source: effects, voices, the interface (a setting of the host).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _effectsVolume;
    }

    public int SourceCount => _sources.Count;

    public AudioSource SourceAt(int index) => _sources[index];

    /// <summary>Device requests since the host last took them, in order.</summary>
    public ReadOnlySpan<VoiceEvent> PendingEvents => _events.AsSpan(0, _eventCount);

    public void ClearPendingEvents()
    {
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
    }

    /// <summary>The enabled listener that hears the world, or null (sounds then play flat).</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>Volume and left-right pan (-1..1) of a source as its listener hears it, master volume included.</summary>
    public (float Gain, float Pan) Mix(AudioSource source)
    {
        float gain = source.SafeVolume * _masterVolume * (source.Music ? _musicVolume : _effectsVolume);
        float blend = Math.Clamp(float.IsFinite(source.SpatialBlend) ? source.SpatialBlend : 0f, 0f, 1f);
        if (blend == 0f || Listener is null || !Live.Is(Listener))
        {
            return (gain, 0f);
        }

        Vector3 offset = source.Transform.Position - Listener.Transform.Position;
        float distance = offset.Length();
        float min = Math.Max(float.IsFinite(source.MinDistance) ? source.MinDistance : 1f, 0.01f);
        float max = Math.Max(float.IsFinite(source.MaxDistance) ? source.MaxDistance : 500f, min);
        // Inverse-distance roll-off beyond the minimum distance, silent beyond the maximum.
        float attenuation = distance <= min ? 1f : distance >= max ? 0f : min / distance;
        float pan = 0f;
        if (distance > 1e-4f)
        {
            pan = Math.Clamp(Vector3.Dot(offset / distance, Listener.Transform.Right), -1f, 1f);
        }

        return (gain * (1f - blend + blend * attenuation), pan * blend);
    }

    /// <summary>Playback advances with real time, so pausing the game (time scale 0) does not stop the music.</summary>
    protected internal override void EndOfFrame()
    {
        float dt = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(dt, _paused);
        }
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Queue(in VoiceEvent e)
    {
        if (_eventCount == _events.Length)
        {
            // Nobody is taking events (no host): keep the newest half rather than growing without end.
            int half = _events.Length / 2;
            Array.Copy(_events, half, _events, 0, _eventCount - half);
            _eventCount -= half;
        }

        _events[_eventCount++] = e;
    }
}
