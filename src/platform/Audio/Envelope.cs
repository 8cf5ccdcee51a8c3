namespace Silverback.Platform.Audio;

/// <summary>
/// An attack-decay-sustain-release envelope in seconds (sustain is a level 0..1). The release starts
/// <see cref="Release"/> seconds before the note ends, so every note fades to silence without a click.
/// </summary>
public readonly record struct Envelope(float Attack = 0.005f, float Decay = 0.05f, float Sustain = 0.7f, float Release = 0.05f)
{
    /// <summary>A short rise and fall around a held level (what <c>default</c> would be if structs had defaults).</summary>
    public static Envelope Default => new(0.005f, 0.05f, 0.7f, 0.05f);

    public static Envelope Percussive => new(0.002f, 0.08f, 0f, 0.02f);

    /// <summary>The gain at <paramref name="time"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float GainAt(float time, float duration)
    {
        if (time < 0f || time >= duration)
        {
            return 0f;
        }

        float attack = Math.Max(Attack, 0f);
        float decay = Math.Max(Decay, 0f);
        float sustain = Math.Clamp(Sustain, 0f, 1f);
        float release = Math.Clamp(Release, 0f, duration);
        float gain;
        if (time < attack)
        {
            gain = time / attack;
        }
        else if (time < attack + decay)
        {
            gain = 1f - (1f - sustain) * ((time - attack) / decay);
        }
        else
        {
            gain = sustain;
        }

        float untilEnd = duration - time;
        if (untilEnd < release)
        {
            gain *= untilEnd / release;
        }

        return gain;
    }
}
