using Silverback.Platform.Audio;

namespace Silverback.Game.Tests.Ambient;

/// <summary>
/// The loudest moment the game can make: a level's music halfway through its calm-to-fight crossfade, every
/// ambience loop of the stormiest scene, and a burst of combat sounds all starting together at the loudest instant of
/// that bed. Effects are mastered near full scale, so the sum passes it; the output's limiter must bring it back
/// below full scale, or the speakers crackle.
/// </summary>
public class LoudestMixTests
{
    private static AudioClip Clip(string name)
    {
        string root = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
        return SoundFile.Load(Path.Combine(root, "sounds", name + ".yaml"));
    }

    // Volumes as the scenes and prefabs set them: music through LevelMusic at 0.5 (equal-power midpoint),
    // ambience loops at their scene volumes (wind at full gust), effects at full volume.
    private static readonly (string Clip, float Volume, bool Music)[] Bed =
    [
        ("MusicCalm", 0.5f * MathF.Cos(MathF.PI / 4f), true),
        ("MusicFight", 0.5f * MathF.Sin(MathF.PI / 4f), true),
        ("AmbWind", 0.35f, false),
        ("AmbRain", 0.35f, false),
        ("AmbWater", 0.3f, false),
        ("AmbForest", 0.3f, false),
    ];

    private static readonly (string Clip, float Volume)[] Burst =
    [
        ("Punch", 1f), ("Roar", 1f), ("SoldierShout", 1f), ("SwordSwing", 1f), ("StepDirt1", 0.35f), ("BearRoar", 1f),
    ];

    [Fact]
    public void Music_ambience_and_a_burst_of_combat_sounds_together_stay_below_full_scale()
    {
        using World world = GameWorld.Create();
        AudioSystem audio = world.GetSystem<AudioSystem>();
        GameObject speakers = world.CreateObject("Speakers");

        (AudioClip Clip, float Gain)[] bed = Bed.Select(b =>
        {
            AudioSource s = speakers.AddComponent<AudioSource>();
            s.Volume = b.Volume;
            s.Music = b.Music;
            return (Clip(b.Clip), audio.Mix(s).Gain);
        }).ToArray();

        // The bed's loops have different lengths; over their common period every alignment of them occurs once.
        int rate = bed[0].Clip.SampleRate;
        long period = bed.Select(b => (long)b.Clip.SampleCount).Aggregate(Lcm);
        Assert.True(period <= rate * 600L, $"the loops realign only after {period / rate} s");
        float bedPeak = 0f;
        long loudest = 0;
        for (long i = 0; i < period; i++)
        {
            float sum = 0f;
            foreach ((AudioClip clip, float gain) in bed) sum += clip.Samples[(int)(i % clip.SampleCount)] * gain;
            if (MathF.Abs(sum) > bedPeak)
            {
                bedPeak = MathF.Abs(sum);
                loudest = i;
            }
        }

        (AudioClip Clip, float Gain)[] burst = Burst.Select(b =>
        {
            AudioSource s = speakers.AddComponent<AudioSource>();
            s.Volume = b.Volume;
            return (Clip(b.Clip), audio.Mix(s).Gain);
        }).ToArray();
        // Mono into both channels, as the host's mixer sums centred voices.
        int burstLength = burst.Max(b => b.Clip.SampleCount);
        var mix = new float[burstLength * 2];
        float summed = 0f;
        for (int i = 0; i < burstLength; i++)
        {
            float sum = 0f;
            foreach ((AudioClip clip, float gain) in bed) sum += clip.Samples[(int)((loudest + i) % clip.SampleCount)] * gain;
            foreach ((AudioClip clip, float gain) in burst) if (i < clip.SampleCount) sum += clip.Samples[i] * gain;
            mix[2 * i] = mix[2 * i + 1] = sum;
            summed = Math.Max(summed, MathF.Abs(sum));
        }

        new MixLimiter(rate).Process(mix, 2);
        float peak = mix.Max(MathF.Abs);
        Console.WriteLine($"loudest mix: bed peak {bedPeak:0.000}, summed with the burst {summed:0.000}, limited {peak:0.000} of full scale");
        // Music and ambience alone stay under the limiter's ceiling: the soundscape is never squashed by itself.
        Assert.InRange(bedPeak, 0.05f, MixLimiter.DefaultCeiling);
        Assert.True(peak < 1f, $"the loudest mix peaks at {peak:0.000} of full scale");
    }

    private static long Lcm(long a, long b) => a / Gcd(a, b) * b;

    private static long Gcd(long a, long b) => b == 0 ? a : Gcd(b, a % b);
}
