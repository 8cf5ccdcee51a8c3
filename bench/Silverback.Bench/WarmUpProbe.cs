using System.Diagnostics;

namespace Silverback.Bench;

/// <summary>
/// How long the runtime takes to reach steady frame times: builds the locomotion level with 100 gorillas and
/// times every frame from the very first one (no warm-up), then prints the first second's mean and 99th
/// percentile, the steady mean, and the milliseconds until a 30-frame mean comes within 10 % of steady.
/// Run it under different runtime settings (DOTNET_TieredCompilation, DOTNET_TieredPGO, DOTNET_ReadyToRun) to
/// compare them: <c>dotnet bench/.../Silverback.Bench.dll --warmup [frames]</c>.
/// </summary>
internal static class WarmUpProbe
{
    public static void Run(int frames)
    {
        long start = Stopwatch.GetTimestamp();
        var level = new LocomotionBenchmarks(100);
        level.Build();
        double buildMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var ms = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            long t = Stopwatch.GetTimestamp();
            level.Frame_of_30_walking_gorillas();
            ms[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        level.Cleanup();

        double steady = ms[(frames / 2)..].Average();
        double clock = 0;
        var first = new List<double>();
        for (int f = 0; f < frames && clock < 1000; f++)
        {
            clock += ms[f];
            first.Add(ms[f]);
        }

        double elapsed = 0, window = 0, toSteady = double.NaN;
        for (int f = 0; f < frames; f++)
        {
            window += ms[f];
            elapsed += ms[f];
            if (f >= 30) window -= ms[f - 30];
            if (f >= 29 && window / 30 <= steady * 1.1)
            {
                toSteady = elapsed;
                break;
            }
        }

        first.Sort();
        double p99 = first[Math.Clamp((int)Math.Ceiling(0.99 * first.Count) - 1, 0, first.Count - 1)];
        Console.WriteLine($"build_ms={buildMs:F1} first_frame_ms={ms[0]:F2} first_second_frames={first.Count} first_second_mean_ms={first.Average():F3} " +
            $"first_second_p99_ms={p99:F3} steady_mean_ms={steady:F3} ms_to_steady={toSteady:F1}");
    }
}
