namespace Silverback.Platform.Audio;

/// <summary>
/// Plays clips at its object: one main clip (<see cref="Play"/>, looping or not) and any number of
/// one-shots over it. <see cref="SpatialBlend"/> 0 plays flat, 1 fully positional (quieter with distance,
/// panned to its side of the listener).
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public float Volume = 1f;

    public float Pitch = 1f;

    public bool Loop;

    public bool PlayOnAwake = true;

    public bool Mute;

    /// <summary>Music rather than an effect: mixed with the music volume.</summary>
    public bool Music;

    /// <summary>0 flat, 1 positional.</summary>
    public float SpatialBlend;

    public float MinDistance = 1f;

    public float MaxDistance = 500f;

    /// <summary>Keeps playing through the global pause (menu music).</summary>
    public bool IgnoreListenerPause;

    private float _position;
    private float _oneShotRemaining;
    private bool _paused;

    /// <summary>Whether the main clip is playing (paused counts as not playing).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the main clip.</summary>
    public float PlaybackTime => _position;

    /// <summary>The volume as mixed: 0..1, 0 when muted or not a number.</summary>
    public float SafeVolume => Mute || !float.IsFinite(Volume) ? 0f : Math.Clamp(Volume, 0f, 1f);

    public float SafePitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, 0.1f, 4f) : 1f;

    /// <summary>True while the main clip or any one-shot still sounds.</summary>
    public bool IsSounding => IsPlaying || _oneShotRemaining > 0f;

    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"AudioSource on \"{GameObject.Name}\": Play with no clip");
            return;
        }

        AudioSystem audio = World.GetSystem<AudioSystem>();
        if (IsPlaying)
        {
            audio.Queue(new VoiceEvent(VoiceCommand.Stop, this, null, 0f, false));
        }

        _position = 0f;
        _paused = false;
        IsPlaying = true;
        audio.Queue(new VoiceEvent(VoiceCommand.Start, this, Clip, SafeVolume, false));
    }

    public void Stop()
    {
        if (IsPlaying || _paused)
        {
            World.GetSystem<AudioSystem>().Queue(new VoiceEvent(VoiceCommand.Stop, this, null, 0f, false));
        }

        IsPlaying = false;
        _paused = false;
        _position = 0f;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            _paused = true;
            World.GetSystem<AudioSystem>().Queue(new VoiceEvent(VoiceCommand.Pause, this, null, 0f, false));
        }
    }

    public void UnPause()
    {
        if (_paused)
        {
            _paused = false;
            IsPlaying = true;
            World.GetSystem<AudioSystem>().Queue(new VoiceEvent(VoiceCommand.Resume, this, null, 0f, false));
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        _oneShotRemaining = Math.Max(_oneShotRemaining, clip.Length / SafePitch);
        World.GetSystem<AudioSystem>().Queue(new VoiceEvent(VoiceCommand.Start, this, clip, SafeVolume * scale, true));
    }

    protected internal override void Awake()
    {
        World.GetSystem<AudioSystem>().Register(this);
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip is not null && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => World.GetSystem<AudioSystem>().Unregister(this);

    internal void Advance(float dt, bool globallyPaused)
    {
        if ((globallyPaused && !IgnoreListenerPause) || !(dt > 0f))
        {
            return;
        }

        if (_oneShotRemaining > 0f)
        {
            _oneShotRemaining = Math.Max(0f, _oneShotRemaining - dt);
        }

        if (!IsPlaying || Clip is null)
        {
            return;
        }

        _position += dt * SafePitch;
        float length = Clip.Length;
        if (_position >= length)
        {
            if (Loop && length > 0f)
            {
                _position %= length;
            }
            else
            {
                IsPlaying = false;
                _position = 0f;
            }
        }
    }
}
