using Silverback.Platform;
using Silverback.Platform.Audio;

namespace Silverback;

/// <summary>
/// A looping bed of sound for a scene (birdsong, wind, a stream, rain): it starts its source looping at silence and
/// fades it in over <see cref="FadeIn"/> seconds, so entering a level never starts with a click. With a
/// <see cref="Wind"/> the loudness follows the wind (for wind and rustling leaves): quieter in lulls, louder in gusts.
/// </summary>
public sealed class AmbienceLoop : Component
{
    public AudioSource? Source;

    /// <summary>Loudness once faded in (with the wind: at a wind strength of 1).</summary>
    public float Volume = 0.4f;

    public float FadeIn = 2f;

    public Wind? Wind;

    /// <summary>With a wind: the share of <see cref="Volume"/> heard in still air.</summary>
    public float StillShare = 0.35f;

    private float _fade;

    protected override void Awake() => Source ??= GetComponent<AudioSource>();

    protected override void Start()
    {
        if (Source is not { } source || !Live.Is(source))
        {
            return;
        }

        source.Loop = true;
        source.Volume = 0f;
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    protected override void Update()
    {
        if (Source is not { } source || !Live.Is(source))
        {
            return;
        }

        float fadeIn = Ambient.Finite(FadeIn, 0f);
        // Real time: a paused game keeps its ambience level.
        _fade = fadeIn <= 0f ? 1f : Math.Min(_fade + Time.UnscaledDeltaTime / fadeIn, 1f);
        float level = 1f;
        if (Wind is { } w && Live.Is(w))
        {
            float still = Math.Clamp(Ambient.Finite(StillShare, 0f), 0f, 1f);
            level = still + (1f - still) * Math.Clamp(w.Current, 0f, 1f);
        }

        source.Volume = Math.Clamp(Ambient.Finite(Volume, 0f), 0f, 1f) * level * _fade;
    }
}
