/*
 * Starts the host as a separate process with a recorded input script, waits for it to end, and
 * reads the JSON statistics it prints. The exit code, the list of screens and the error output
 * together decide whether the run went as recorded.
 */
using System.Text.Json;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The Arena's level 3 played by the host executable, headless, from its recorded input script.</summary>
public class ArenaLevel3RunTests
{
    [Fact]
    public void The_recorded_run_follows_the_line_wins_the_camp_fight_and_reports_the_level_passed()
    {
        string path = Path.Combine(RepositoryRoot(), "tests", "Silverback.Game.Tests", "Missions", "Fixtures", "ArenaLevel3Win.input");
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Arena", "--headless", "--level", "3",
            "--input-script", path, "--frames", "2300", "--stats");
        // Waiting comes first, so the output is complete when it is parsed; a non-zero exit code
        // fails before that.
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(90)));
        using JsonDocument doc = JsonDocument.Parse(host.StandardOutput.Trim());
        string?[] screens = doc.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();
        // The whole list is compared, so an extra screen, such as one for a failed attempt, fails
        // the test too.
        Assert.Equal(new[] { "Level3 Activity Start", "Level Passed = 3" }, screens);
        Assert.DoesNotContain("[error]", host.StandardError);
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Silverback.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
