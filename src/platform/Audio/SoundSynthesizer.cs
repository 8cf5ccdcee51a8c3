/*
 * Mixes the layers of a recipe into one mono buffer. Render goes over the layers twice: first to
 * validate them and find the latest end time, which sizes the buffer, then to add each one in
 * through RenderNote, or through RenderMelody when it has notes. RenderMelody calls RenderNote
 * once per pitched token. Gain and clamping come last, on the finished sum, so layers may pass 1
 * while they are being added. No state outlives a call.
 */
namespace Silverback.Platform.Audio;

/// <summary>Renders a <see cref="SoundRecipe"/> to mono float samples in -1..1.</summary>
public static class SoundSynthesizer
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Longest sound a recipe may make, so a typo in data cannot eat memory.</summary>
    public const float MaxSeconds = 120f;

    public static float[] Render(SoundRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (sampleRate < 8000 || sampleRate > 96000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rate must be 8000..96000, got {sampleRate}");
        }

        float seconds = 0f;
        foreach (SoundLayer layer in recipe.Layers)
        {
            Validate(layer);
            seconds = Math.Max(seconds, layer.Start + LayerDuration(layer));
        }

        // Checked before the allocation, since the length comes from data; 120 s at the default
        // rate is already 2,646,000 samples.
        if (seconds > MaxSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(recipe), $"a synthesised sound may last at most {MaxSeconds} s, this one lasts {seconds:0.##} s");
        }

        var samples = new float[(int)MathF.Ceiling(seconds * sampleRate)];
        int layerIndex = 0;
        foreach (SoundLayer layer in recipe.Layers)
        {
            // Each layer has its own generator, seeded by its position: recipe seed 3 gives 23757
            // for the first layer and 23758 for the second. The index also counts layers without
            // noise, so reordering layers changes the noise samples.
            var noise = new NoiseSource(recipe.Seed * 7919 + layerIndex++);
            if (layer.Notes is { } notes)
            {
                RenderMelody(samples, sampleRate, layer, notes, ref noise);
            }
            else
            {
                float end = layer.EndFrequency > 0f ? layer.EndFrequency : layer.Frequency;
                RenderNote(samples, sampleRate, layer, layer.Start, layer.Duration, layer.Frequency, end, ref noise);
            }
        }

        float gain = float.IsFinite(recipe.Gain) ? recipe.Gain : 1f;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
        }

        return samples;
    }

    private static void Validate(SoundLayer layer)
    {
        if (!float.IsFinite(layer.Start) || layer.Start < 0f || !float.IsFinite(layer.Duration) || layer.Duration < 0f
            || !float.IsFinite(layer.Frequency) || layer.Frequency < 0f || !float.IsFinite(layer.NoteLength) || layer.NoteLength <= 0f
            || !float.IsFinite(layer.Volume))
        {
            throw new ArgumentException($"sound layer has a bad value (start {layer.Start}, duration {layer.Duration}, frequency {layer.Frequency}, note length {layer.NoteLength}, volume {layer.Volume})");
        }
    }

    private static float LayerDuration(SoundLayer layer)
    {
        if (layer.Notes is not { } notes)
        {
            return layer.Duration;
        }

        // Empty pieces from double spaces are counted here but skipped in RenderMelody, so the
        // buffer has at least as many slots as are played.
        int count = 0;
        foreach (Range _ in notes.AsSpan().Split(' '))
        {
            count++;
        }

        return count * layer.NoteLength;
    }

    private static void RenderMelody(float[] samples, int rate, SoundLayer layer, string notes, ref NoiseSource noise)
    {
        float start = layer.Start;
        ReadOnlySpan<char> text = notes.AsSpan();
        foreach (Range range in text.Split(' '))
        {
            ReadOnlySpan<char> token = text[range].Trim();
            if (token.Length == 0)
            {
                continue;
            }

            if (token is not "-")
            {
                if (!NoteNames.TryParse(token, out float frequency))
                {
                    throw new FormatException($"unknown note \"{token.ToString()}\" in melody \"{notes}\"");
                }

                RenderNote(samples, rate, layer, start, layer.NoteLength, frequency, frequency, ref noise);
            }

            start += layer.NoteLength;
        }
    }

    private static void RenderNote(float[] samples, int rate, SoundLayer layer, float start, float duration, float f0, float f1, ref NoiseSource noise)
    {
        int first = (int)(start * rate);
        int count = (int)(duration * rate);
        double phase = 0;
        float smoothed = 0f;
        float smoothing = Math.Clamp(layer.Smoothing, 0f, 0.995f);
        // Start and length are cut to whole samples separately from the buffer size, so the second
        // test stops a note from running past the end.
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            float time = (float)i / rate;
            // Reaches 1 on the last sample; a one-sample note would otherwise divide 0 by 0.
            float progress = count > 1 ? (float)i / (count - 1) : 0f;
            float frequency = f0 + (f1 - f0) * progress;
            // Summing the phase step by step keeps the wave continuous while the frequency sweeps.
            // Only the fraction of a cycle is kept, as the shapes below expect 0..1.
            phase += frequency / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float value;
            if (layer.Waveform == Waveform.Noise)
            {
                smoothed = smoothed * smoothing + noise.Next() * (1f - smoothing);
                // Smoothing lowers the noise level, so it is divided by the filter's expected RMS
                // ratio. At 0.85 that is sqrt(0.15 / 1.85), about 0.285, a boost of about 3.5. The
                // 0.995 cap above keeps this divisor from reaching zero.
                value = smoothing > 0f ? smoothed / MathF.Sqrt((1f - smoothing) / (1f + smoothing)) : smoothed;
            }
            else
            {
                value = layer.Waveform switch
                {
                    Waveform.Sine => MathF.Sin(MathF.Tau * p),
                    Waveform.Square => p < 0.5f ? 1f : -1f,
                    Waveform.Saw => 2f * p - 1f,
                    Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                    _ => 0f,
                };
            }

            samples[first + i] += value * layer.Volume * layer.Envelope.GainAt(time, duration);
        }
    }

    /// <summary>A small deterministic white-noise generator (xorshift), values in -1..1.</summary>
    private struct NoiseSource(int seed)
    {
        /// <summary>
        /// A xorshift state of zero would stay zero, so the low bit is forced on.
        /// </summary>
        private uint _state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // The low 24 bits fit a float exactly and map 0 to -1 and 0xFFFFFF to just under 1.
            return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }
}
