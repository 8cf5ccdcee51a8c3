/*
 * Runs the host once on a recorded input script and checks from its exit code, statistics and log
 * that level 4 starts, is passed and logs no error.
 */
using System.Text.Json;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The host executable plays the Arena's level 4 headless from its input script.</summary>
public class StoryRunTests
{
    [Fact]
    public void TheScriptedGreetingAndCarryWinLevel4()
    {
        // The script sits among the game tests' fixtures, so a change to it there also changes
        // this run.
        string path = Path.Combine(RepositoryRoot(), "tests", "Silverback.Game.Tests", "Story", "Fixtures", "Level4.input");
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Arena", "--headless", "--level", "4",
            "--input-script", path, "--frames", "1500", "--stats");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(60)));
        using JsonDocument doc = JsonDocument.Parse(host.StandardOutput.Trim());
        string?[] screens = doc.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();
        // The whole list is compared, so a failure or restart before the win would show as an
        // extra screen.
        Assert.Equal(new[] { "Level4 Activity Start", "Level Passed = 4" }, screens);
        Assert.DoesNotContain("[error]", host.StandardError);
    }

    private static string RepositoryRoot()
    {
        // Starts at the build output folder and climbs until the solution file is found.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Silverback.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
