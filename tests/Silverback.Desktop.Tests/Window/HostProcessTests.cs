/*
 * Starts the built host as a child process and judges it from outside: by its exit code, by the
 * JSON statistics on standard output and by the log text on standard error. Tests wait for the
 * exit before reading either stream, because HostProcess fills its buffers in the background and
 * its WaitForExit also waits for them to be complete. Exit code 2 stands for a problem that stops
 * the start, 0 for a run that reached its end. Disposing the host deletes its data folder, so
 * files in it must be checked while the host is still in scope.
 */
using System.Text.Json;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The host executable where no display is involved: the no-display error, headless runs, scripted input.</summary>
public class HostProcessTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void WithoutADisplayTheHostSaysSoInOneLineAndExits2()
    {
        using HostProcess host = HostProcess.Start(display: null, "--frames", "5");
        Assert.Equal(2, host.WaitForExit(Patience));
        // The log ends with a line break, which would leave an empty last piece; dropping empty
        // entries makes a one-line message count as exactly one.
        string[] lines = host.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("silverback: no display", lines[0]);
    }

    [Fact]
    public void ADisplayThatDoesNotExistIsNoDisplay()
    {
        using HostProcess host = HostProcess.Start(display: ":987", "--frames", "5");
        // Here DISPLAY is set but names no server, whereas the test above removes the variable;
        // both must end with the same exit code.
        Assert.Equal(2, host.WaitForExit(Patience));
        Assert.Contains("cannot connect to X display \":987\"", host.StandardError);
    }

    [Fact]
    public void AHeadlessRunStepsTheWorldAndReportsStatistics()
    {
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Fixture", "--headless", "--frames", "240", "--stats");
        Assert.Equal(0, host.WaitForExit(Patience));
        using JsonDocument doc = JsonDocument.Parse(host.StandardOutput.Trim());
        JsonElement stats = doc.RootElement;
        // 240 frames at 60 a second are the 4.00 s of game time that the log line below must
        // report.
        Assert.Equal(240, stats.GetProperty("frames").GetInt32());
        // Timings and collection counts differ between machines and runs, so these keys need only
        // be present.
        foreach (string key in new[] { "sim_ms_mean", "sim_ms_p99", "render_ms_mean", "render_ms_p99", "alloc_bytes_per_frame", "gc_gen0", "gc_gen1", "gc_gen2" })
        {
            Assert.True(stats.TryGetProperty(key, out _), key);
        }

        // The figure is compared with exactly zero, so even a fraction of a byte per frame on
        // average fails.
        Assert.Equal(0, stats.GetProperty("alloc_bytes_per_frame").GetDouble());
        Assert.True(File.Exists(Path.Combine(host.DataDirectory, "silverback.log")));
        // What it did goes to standard error, so the statistics stay alone on standard output.
        Assert.Contains("headless: scene \"Fixture\", 240 frames, 4.00 s of game time", host.StandardError);
    }

    /// <summary>
    /// The losing run expects its start screen twice, because the level begins again after the
    /// failure within the 1100 frames.
    /// </summary>
    [Theory]
    [InlineData(0, "ArenaWin.input", new[] { "Level0 Activity Start", "Level Passed = 0" })]
    [InlineData(1, "ArenaLose.input", new[] { "Level1 Activity Start", "Level Failed = 1", "Level1 Activity Start" })]
    public void AScriptedArenaRunEndsItsMissionAndListsTheScreensItSent(int level, string script, string[] expected)
    {
        // The script is read from the source tree, not from the build output, so an edited script
        // takes effect without being copied.
        string path = Path.Combine(RepositoryRoot(), "tests", "Silverback.Game.Tests", "Missions", "Fixtures", script);
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Arena", "--headless", "--level", level.ToString(),
            "--input-script", path, "--frames", "1100", "--stats");
        Assert.Equal(0, host.WaitForExit(Patience));
        using JsonDocument doc = JsonDocument.Parse(host.StandardOutput.Trim());
        string?[] screens = doc.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();
        // Order and count matter here: a repeated, missing or extra screen fails the test.
        Assert.Equal(expected, screens);
        if (level == 0)
        {
            // Steady play to the complete screen allocates nothing; the lose run reloads the scene in its measured half.
            Assert.Equal(0, doc.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble());
        }
    }

    /// <summary>
    /// Climbs from the build output folder until a folder holds Silverback.slnx. Above the top of
    /// the file system Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Silverback.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void AnInputScriptReachesTheGame()
    {
        string script = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".txt");
        // Each line is a frame number and an action. Frames 5, 8 and 9 lie well inside the
        // 20-frame run; an action past the last frame would never be played.
        File.WriteAllText(script, "5 press Fire1\n8 button Jump down\n9 button Jump up\n");
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Fixture", "--headless", "--frames", "20", "--input-script", script);
        Assert.Equal(0, host.WaitForExit(Patience));
        Assert.Contains("Input: Fire1 down", host.StandardError);
        Assert.Contains("Input: Jump down", host.StandardError);
    }

    [Theory]
    [InlineData("--scene", "Nowhere", "no scene named \"Nowhere\"")]
    [InlineData("--input-script", "/nonexistent/script.txt", "cannot use input script")]
    public void ProblemsAtStartAreOneLineAndExit2(string option, string value, string message)
    {
        using HostProcess host = HostProcess.Start(display: null, "--headless", "--frames", "3", option, value);
        // The bad option must stop the start: a host that ignored it and ran its 3 frames would
        // exit with 0.
        Assert.Equal(2, host.WaitForExit(Patience));
        Assert.Contains(message, host.StandardError);
    }

    [Fact]
    public void ABrokenSettingsFileWarnsAndTheGameStillRuns()
    {
        string settings = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".json");
        // The file is well-formed JSON with two bad values, so it tests the checking of values,
        // not of syntax. Both warnings are expected, which shows that the first bad value does not
        // end the reading.
        File.WriteAllText(settings, "{ \"masterVolume\": 9, \"buttons\": { \"Jump\": [\"Key:Nope\"] } }");
        using HostProcess host = HostProcess.Start(display: null, "--headless", "--frames", "3", "--settings", settings);
        Assert.Equal(0, host.WaitForExit(Patience));
        Assert.Contains("\"masterVolume\" has a bad value", host.StandardError);
        Assert.Contains("unknown control \"Key:Nope\"", host.StandardError);
    }

    [Fact]
    public void TheSandboxLevelLoadsTheGamesComponentsAndRunsHeadlessWithoutAllocating()
    {
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Sandbox", "--headless", "--frames", "240", "--stats");
        Assert.Equal(0, host.WaitForExit(Patience));
        // Checked apart from "[error]", so an unknown component fails the test whatever level it
        // is logged at.
        Assert.DoesNotContain("unknown component type", host.StandardError);
        Assert.DoesNotContain("[error]", host.StandardError);
        using JsonDocument doc = JsonDocument.Parse(host.StandardOutput.Trim());
        Assert.Equal(0, doc.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble());
    }
}
