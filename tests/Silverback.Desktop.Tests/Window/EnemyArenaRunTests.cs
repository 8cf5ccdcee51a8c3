using System.Text.Json;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The Arena's level 2 (soldiers and a bear) run by the host headless from an input script.</summary>
public class EnemyArenaRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// 6000 frames (100 s): the mission is decided within the first 25 s, and the allocation figure is over the
    /// last half of the run, where the winner's ring is quiet and the loser's enemies patrol (logging each new
    /// patrol point).
    /// </summary>
    [Theory]
    [InlineData("ArenaLevel2Win.input", "Level Passed = 2")]
    [InlineData("ArenaLevel2Stand.input", "Level Failed = 2")]
    public void A_scripted_level_2_run_ends_its_mission_and_then_allocates_nothing_per_frame(string script, string ending)
    {
        using JsonDocument stats = Run(script, frames: 6000);
        string?[] screens = stats.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(new[] { "Level2 Activity Start", ending }, screens);
        Assert.Equal(0, stats.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble());
    }

    private static JsonDocument Run(string script, int frames)
    {
        string path = Path.Combine(RepositoryRoot(), "tests", "Silverback.Game.Tests", "Opponents", "Fixtures", script);
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Arena", "--headless", "--level", "2",
            "--input-script", path, "--frames", frames.ToString(), "--stats");
        Assert.Equal(0, host.WaitForExit(Patience));
        return JsonDocument.Parse(host.StandardOutput.Trim());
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
