/*
 * Soak runs one host to its end on random input drawn from a seed, checks the exit code and the
 * log, and returns the parsed statistics with the log text. The tests then check allocation, the
 * number of button clicks and, for the run from the splash, the path through the scenes. The
 * caller owns the returned JsonDocument and disposes it; the log is a plain string and outlives
 * the host.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Silverback.Desktop.Tests.Window;

/// <summary>
/// Short monkey soaks of the real host, headless: three minutes of game time of random but plausible input over the
/// main menu (from the splash) and over each level of the level scene. Each must end with exit code 0, no error in
/// the log, and no allocation that repeats frame after frame. The runs do not depend on what the levels hold.
/// </summary>
public partial class MonkeyRunTests
{
    /// <summary>
    /// Counted in frames: 3 minutes of 60 s at 60 frames a second, 10800 in all.
    /// </summary>
    private const int ThreeMinutes = 3 * 60 * 60;
    /// <summary>
    /// Real time, equal to the game time played, so a headless run must be at least as fast as real
    /// play.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private static (JsonDocument Stats, string Log) Soak(long seed, params string[] args)
    {
        using HostProcess host = HostProcess.Start(display: null, [.. args, "--headless", "--monkey", seed.ToString(CultureInfo.InvariantCulture),
            "--frames", ThreeMinutes.ToString(CultureInfo.InvariantCulture), "--stats"]);
        int code = host.WaitForExit(Patience);
        // The exit code is checked before the output is parsed, so a crash is reported with the
        // end of its log and not as a JSON error.
        Assert.True(code == 0, $"exit code {code}: {Tail(host.StandardError)}");
        Assert.DoesNotContain("[error]", host.StandardError);
        return (JsonDocument.Parse(host.StandardOutput.Trim()), host.StandardError);
    }

    private static void AssertSteadyPlayAllocatesNothing(JsonElement stats)
    {
        // A full frame count shows that the run did not stop early, which could hide later
        // allocation.
        Assert.Equal(ThreeMinutes, stats.GetProperty("frames").GetInt32());
        // This is the steady figure, not the plain average that other tests read, since a run
        // through menus and scene loads may allocate now and then.
        Assert.True(stats.GetProperty("steady_alloc_bytes_per_frame").GetDouble() == 0,
            $"allocation repeats frame after frame: {stats.GetProperty("steady_alloc_bytes_per_frame")} B per frame, a run of {stats.GetProperty("alloc_longest_run_frames")} allocating frames");
    }

    private static int ButtonClicks(string log)
    {
        Match m = MonkeyLine().Match(log);
        Assert.True(m.Success, "no monkey summary in the log");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void FromTheSplashTheMonkeyWandersThroughTheMenusIntoALevelAndBackTheSameWayForTheSameSeed()
    {
        (JsonDocument first, string log) = Soak(2024);
        using (first)
        {
            JsonElement stats = first.RootElement;
            AssertSteadyPlayAllocatesNothing(stats);
            string?[] scenes = stats.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToArray();
            // IndexOf gives -1 when the scene is absent and 0 when it comes first; both fail, as
            // the menus must come before the level.
            int level = Array.IndexOf(scenes, "Controller");
            Assert.True(level > 0, $"never reached the level scene: {string.Join(" > ", scenes)}");
            // Only scenes after the first Controller count. In Splash, Main_Menu, Controller,
            // Env_Forest, Main_Menu the index is 2, and the last entry satisfies this.
            Assert.Contains("Main_Menu", scenes[(level + 1)..]);
            Assert.True(ButtonClicks(log) > 30);

            (JsonDocument again, _) = Soak(2024);
            using (again)
            {
                // The arrays are compared as JSON text, so order and count must match too. Timings
                // are left out because they vary between runs.
                Assert.Equal(stats.GetProperty("scenes").ToString(), again.RootElement.GetProperty("scenes").ToString());
                Assert.Equal(stats.GetProperty("screens").ToString(), again.RootElement.GetProperty("screens").ToString());
            }
        }
    }

    /// <summary>
    /// Levels 0 to 4 use seeds 100 to 104, so a failing level can be run again with the same seed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EachLevelSurvivesThreeMinutesOfRandomInput(int level)
    {
        (JsonDocument doc, string log) = Soak(100 + level, "--scene", "Controller", "--level", level.ToString(CultureInfo.InvariantCulture));
        using (doc)
        {
            AssertSteadyPlayAllocatesNothing(doc.RootElement);
            Assert.True(ButtonClicks(log) > 10);
        }
    }

    private static string Tail(string text) => text.Length > 2000 ? text[^2000..] : text;

    /// <summary>
    /// The group captures the clicks on visible buttons, not the total before it. The pattern must
    /// follow the wording of the host's summary line.
    /// </summary>
    [GeneratedRegex(@"monkey: seed -?\d+, \d+ presses, clicks, escapes and resizes, (\d+) of them clicks on visible buttons")]
    private static partial Regex MonkeyLine();
}
