namespace Silverback.Platform.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter on the summed output. Every sound is mastered near full scale, so
/// a punch over the music, or two roars at once, would add up past it and crackle; the limiter turns the whole mix
/// down at once when a frame would pass <see cref="Ceiling"/> and lets it come back up over
/// <see cref="ReleaseSeconds"/>. Anything that stays below the ceiling passes untouched. Works in place on
/// interleaved frames, allocates nothing; not-a-number samples are silenced so they never reach the speakers.
/// </summary>
public sealed class MixLimiter
{
    public const float DefaultCeiling = 0.95f;

    private readonly float _ceiling;
    private readonly float _release;
    private float _gain = 1f;

    public MixLimiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = 0.25f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rate must be positive, got {sampleRate}");
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), $"ceiling must be in (0, 1], got {ceiling}");
        if (!(releaseSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds), $"release must be positive, got {releaseSeconds}");
        _ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        // Per-frame step that closes about 99% of the gap back to unity gain over the release time.
        _release = 1f - MathF.Exp(-4.6f / (releaseSeconds * sampleRate));
    }

    public float Ceiling => _ceiling;

    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain => _gain;

    public void Process(Span<float> interleaved, int channels)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), $"channels must be positive, got {channels}");
        for (int frame = 0; frame + channels <= interleaved.Length; frame += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float v = interleaved[frame + c];
                if (!float.IsFinite(v))
                {
                    interleaved[frame + c] = v = 0f;
                }

                peak = Math.Max(peak, MathF.Abs(v));
            }

            _gain += (1f - _gain) * _release;
            if (peak * _gain > _ceiling)
            {
                _gain = _ceiling / peak;
            }

            if (_gain < 1f)
            {
                for (int c = 0; c < channels; c++) interleaved[frame + c] *= _gain;
            }
        }
    }
}
