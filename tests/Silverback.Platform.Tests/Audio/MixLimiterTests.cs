/*
 * Feeds sine waves and broken samples through MixLimiter, which changes interleaved samples in
 * place, and checks the resulting peaks and gain. Sine builds the input and Peak measures the
 * output. The limiter carries its gain from one Process call to the next, so the recovery check
 * has to use the same instance for the burst and the quiet part.
 */
using Silverback.Platform.Audio;

namespace Silverback.Platform.Tests.Audio;

public class MixLimiterTests
{
    private const int Rate = 22050;

    private static float[] Sine(float amplitude, float seconds, int channels = 2)
    {
        var samples = new float[(int)(seconds * Rate) * channels];
        // The integer division gives all channels of one frame the same value: in stereo, samples
        // 0 and 1 both use time step 0.
        for (int i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(MathF.Tau * 220f * (i / channels) / Rate);
        return samples;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float v in s) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.9f, 2)]
    public void A_mix_below_the_ceiling_passes_untouched(float amplitude, int channels)
    {
        float[] original = Sine(amplitude, 0.5f, channels);
        // Process overwrites its input, so a copy is needed for the comparison.
        float[] mix = (float[])original.Clone();
        new MixLimiter(Rate).Process(mix, channels);
        Assert.Equal(original, mix);
    }

    [Fact]
    public void A_mix_past_full_scale_is_held_under_the_ceiling_and_recovers_after_the_burst()
    {
        var limiter = new MixLimiter(Rate, ceiling: 0.95f, releaseSeconds: 0.25f);
        float[] loud = Sine(2.1f, 0.3f);
        limiter.Process(loud, 2);
        Assert.True(Peak(loud) <= 0.95f + 1e-6f, $"peak {Peak(loud)}");
        // The loud part keeps its shape (turned down, not flattened): its peak is still near the ceiling.
        Assert.True(Peak(loud.AsSpan(loud.Length / 2)) > 0.8f);

        float[] quiet = Sine(0.4f, 1f);
        limiter.Process(quiet, 2);
        // 200 stereo samples are 100 frames, about 4.5 ms, which is short against the 0.25 second
        // release.
        Assert.True(Peak(quiet.AsSpan(0, 200)) < 0.4f); // still turned down right after the burst
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} a second later");
    }

    [Fact]
    public void Bad_samples_are_silenced_and_bad_settings_are_refused()
    {
        float[] mix = [0.2f, float.NaN, float.PositiveInfinity, 0.3f];
        new MixLimiter(Rate).Process(mix, 2);
        // The good neighbours are unchanged, so the infinite sample did not pull the gain down
        // either.
        Assert.Equal([0.2f, 0f, 0f, 0.3f], mix);

        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(Rate, ceiling: 1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(Rate, releaseSeconds: 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(Rate).Process(mix, 0));
    }
}
