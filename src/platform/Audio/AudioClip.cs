namespace Silverback.Platform.Audio;

/// <summary>
/// A mono sound held as float samples. Clips are made from data (a <see cref="SoundRecipe"/>) rather
/// than files; the host uploads each clip to the sound device once, keyed by the clip object.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = SoundSynthesizer.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip \"{name}\" needs a positive sample rate, got {sampleRate}");
        }

        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    public float Length => (float)_samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    public static AudioClip Synthesize(string name, SoundRecipe recipe, int sampleRate = SoundSynthesizer.DefaultSampleRate) =>
        new(name, SoundSynthesizer.Render(recipe, sampleRate), sampleRate);

    /// <summary>The samples as signed 16-bit PCM, the form sound devices take.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = float.IsFinite(_samples[i]) ? Math.Clamp(_samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s)";
}
