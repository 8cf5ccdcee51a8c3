/*
 * Follows sound synthesis from note names and envelopes through recipes to rendered samples, PCM
 * conversion and the stock sounds. A SoundRecipe gathers layers through chained Add calls, and
 * SoundSynthesizer.Render mixes them into one float array that lasts until the latest layer ends.
 * The checks read pitch, timing and loudness back out of those samples.
 */
using Silverback.Platform.Audio;

namespace Silverback.Platform.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Each semitone multiplies the frequency by the twelfth root of two, counted from A4 at 440.
    /// C4 lies nine semitones lower: 440 * 2^(-9/12) = 261.626.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#3", 233.082f)]
    [InlineData("Eb3", 155.563f)]
    [InlineData("c5", 523.251f)]
    public void NoteNamesAreEqualTempered(string name, float hz)
    {
        Assert.True(NoteNames.TryParse(name, out float f));
        Assert.Equal(hz, f, 2);
    }

    /// <summary>
    /// In turn: an unknown letter, no octave, a two-digit octave, an accidental without an octave,
    /// and an unknown accidental.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A10")]
    [InlineData("A#")]
    [InlineData("Ax4")]
    public void BadNoteNamesAreRefused(string name) => Assert.False(NoteNames.TryParse(name, out _));

    /// <summary>
    /// The sound lasts 1 second. At 0.03 the decay is half done, 0.025 of 0.05, so the gain is
    /// midway between 1 and 0.7. At 0.975 half the release has passed, which halves 0.7 to 0.35.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 1f)]
    [InlineData(0.0025f, 0.5f)]
    [InlineData(0.03f, 0.85f)]
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.975f, 0.35f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void TheEnvelopeRisesDecaysSustainsAndReleases(float time, float gain)
    {
        var e = new Envelope(0.005f, 0.05f, 0.7f, 0.05f);
        Assert.Equal(gain, e.GainAt(time, 1f), 3);
    }

    [Fact]
    public void ASineLayerHasItsPitchLengthAndFadesToSilence()
    {
        var recipe = new SoundRecipe().Add(new SoundLayer { Waveform = Waveform.Sine, Frequency = 441f, Duration = 0.5f, Volume = 1f });
        float[] s = SoundSynthesizer.Render(recipe, 22050);

        Assert.Equal(11025, s.Length);
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                crossings++;
            }
        }

        // 441 Hz over 0.5 seconds makes 220.5 cycles, so about 220 upward crossings, with two to
        // spare either way.
        Assert.InRange(crossings, 218, 222);
        Assert.True(MathF.Abs(s[^1]) < 0.01f, "ends at silence");
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void LayersMixAtTheirStartTimesAndMelodiesFollowOneAnother()
    {
        var recipe = new SoundRecipe()
            .Add(new SoundLayer { Waveform = Waveform.Square, Frequency = 100f, Start = 0.5f, Duration = 0.25f })
            .Add(new SoundLayer { Waveform = Waveform.Triangle, Notes = "A4 - C5", NoteLength = 0.1f });
        float[] s = SoundSynthesizer.Render(recipe, 10000);

        // The square ends last, at 0.5 + 0.25 = 0.75 seconds, which is 7500 samples at 10000 per
        // second. The notes take 1000 samples each, so the dash fills samples 1000 to 1999.
        Assert.Equal(7500, s.Length);
        Assert.All(s.AsSpan(1000, 1000).ToArray(), v => Assert.Equal(0f, v)); // the rest, before the square starts
        Assert.Contains(s.AsSpan(0, 1000).ToArray(), v => MathF.Abs(v) > 0.3f);
        Assert.Contains(s.AsSpan(5000, 2000).ToArray(), v => MathF.Abs(v) > 0.3f);
    }

    [Fact]
    public void ALayerWithoutAnEnvelopeIsHeard()
    {
        // Frequency, volume and envelope are left at their defaults, which together must not come
        // out as silence.
        float[] s = SoundSynthesizer.Render(new SoundRecipe().Add(new SoundLayer { Waveform = Waveform.Saw, Duration = 0.2f }));
        Assert.Contains(s, v => MathF.Abs(v) > 0.3f);
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeed()
    {
        static float[] Noise(int seed) => SoundSynthesizer.Render(new SoundRecipe { Seed = seed }.Add(new SoundLayer { Waveform = Waveform.Noise, Duration = 0.1f, Smoothing = 0.5f }));
        // Two separate renders are compared sample by sample, so the noise may depend on nothing
        // but the recipe.
        Assert.Equal(Noise(3), Noise(3));
        Assert.NotEqual(Noise(3), Noise(4));
    }

    [Fact]
    public void BadRecipesSayWhatIsWrong()
    {
        Assert.Throws<ArgumentException>(() => SoundSynthesizer.Render(new SoundRecipe().Add(new SoundLayer { Duration = float.NaN })));
        Assert.Throws<ArgumentException>(() => SoundSynthesizer.Render(new SoundRecipe().Add(new SoundLayer { Start = -1f })));
        Assert.Contains("120", Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynthesizer.Render(new SoundRecipe().Add(new SoundLayer { Duration = 500f }))).Message);
        // The message has to quote the one bad note, not just the whole melody.
        Assert.Contains("\"Q2\"", Assert.Throws<FormatException>(() => SoundSynthesizer.Render(new SoundRecipe().Add(new SoundLayer { Notes = "A4 Q2" }))).Message);
        // The recipe is empty, so the sample rate is what gets refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynthesizer.Render(new SoundRecipe(), 100));
    }

    [Fact]
    public void ClipsConvertToPcmWithinRange()
    {
        var clip = new AudioClip("c", [0f, 1f, -1f, 2f, float.NaN, 0.5f], 100);
        // Samples are scaled by 32767 after clamping, so 2 becomes 32767 and -1 becomes -32767,
        // not -32768. 0.5 gives 16383.5, which rounds to 16384, and NaN turns into 0.
        Assert.Equal([0, 32767, -32767, 32767, 0, 16384], clip.ToPcm16());
        Assert.Equal(0.06f, clip.Length, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", [0f], 0));
    }

    [Fact]
    public void EveryStockSoundRendersOnceAndIsShared()
    {
        foreach (string name in SoundLibrary.Names)
        {
            Assert.True(SoundLibrary.TryGet(name, out AudioClip a));
            Assert.True(SoundLibrary.TryGet(name, out AudioClip b));
            // The same instance must come back, so a second lookup does not render again.
            Assert.Same(a, b);
            Assert.True(a.Length > 0.01f, name);
            Assert.Contains(a.Samples.ToArray(), v => MathF.Abs(v) > 0.05f);
        }

        Assert.False(SoundLibrary.TryGet("Kazoo", out _));
    }
}
