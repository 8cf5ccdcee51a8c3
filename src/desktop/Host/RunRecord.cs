using System.Diagnostics;
using Silverback.Platform;

namespace Silverback.Desktop.Host;

/// <summary>What a run reports about itself at its end besides frame times: the analytics screens and the peak memory.</summary>
internal static class RunRecord
{
    public static void Finish(FrameStats stats, World world, Monkey.MonkeyInput? monkey = null)
    {
        if (monkey is not null)
        {
            world.Log.Info($"monkey: seed {monkey.Seed}, {monkey.Actions} presses, clicks, escapes and resizes, {monkey.ButtonClicks} of them clicks on visible buttons");
        }

        stats.PeakMemoryBytes = Process.GetCurrentProcess().PeakWorkingSet64;
        stats.Screens ??= AnalyticsScreens.Sent();
        world.Log.Info($"run: scenes {string.Join(" > ", stats.Scenes)}; screens {string.Join(", ", stats.Screens)}");
    }
}
