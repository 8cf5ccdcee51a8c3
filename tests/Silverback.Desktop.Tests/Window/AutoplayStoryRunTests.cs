using System.Diagnostics;
using System.Text.Json;

namespace Silverback.Desktop.Tests.Window;

/// <summary>
/// The autoplay bot plays the whole story headless from the splash, through the menus and the five levels, with the
/// player's controls only: every level is passed in order, nothing logs an error, and the run reports its figures.
/// </summary>
public class AutoplayStoryRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    [Fact]
    public void The_bot_plays_from_the_splash_to_the_last_level_passed()
    {
        var wall = Stopwatch.StartNew();
        using HostProcess host = HostProcess.Start(display: null, "--headless", "--autoplay", "--stats");
        int code = host.WaitForExit(Patience);
        string err = host.StandardError;
        Assert.True(code == 0, $"exit {code} after {wall.Elapsed}\n{Tail(err)}");

        using JsonDocument stats = JsonDocument.Parse(host.StandardOutput.Trim());
        string?[] screens = stats.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal("Main Menu", screens[0]);
        Assert.Contains("Level Selection", screens);
        string[] passed = screens.Select(s => s ?? "").Where(s => s.StartsWith("Level Passed = ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Level Passed = 0", "Level Passed = 1", "Level Passed = 2", "Level Passed = 3", "Level Passed = 4"], passed);
        Assert.Equal("Level Passed = 4", screens[^1]); // it stops there
        Assert.DoesNotContain("[error]", err);

        JsonElement[] levels = stats.RootElement.GetProperty("autoplay").EnumerateArray().ToArray();
        Assert.Equal([0, 1, 2, 3, 4], levels.Select(l => l.GetProperty("level").GetInt32()));
        foreach (JsonElement l in levels)
        {
            Assert.InRange(l.GetProperty("game_seconds").GetDouble(), 1, 3600);
            Assert.InRange(l.GetProperty("attempts").GetInt32(), 1, 100);
            Assert.InRange(l.GetProperty("lowest_health").GetDouble(), 0, 100);
        }

        for (int level = 0; level < 5; level++)
        {
            Assert.Contains($"autoplay: level {level} passed in ", err);
        }

        Assert.Contains("autoplay: story finished: 5 levels passed in ", err);
    }

    private static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;
}
