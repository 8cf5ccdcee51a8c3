using System.Text.Json;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The Arena's level 2 (soldiers and a bear) run by the host headless from an input script.</summary>
public class EnemyArenaRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData("ArenaLevel2Win.input", "Level Passed = 2")]
    [InlineData("ArenaLevel2Stand.input", "Level Failed = 2")]
    public void A_scripted_level_2_run_ends_its_mission(string script, string ending)
    {
        using JsonDocument stats = Run(script, frames: 6000);
        string?[] screens = stats.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(new[] { "Level2 Activity Start", ending }, screens);
    }

    [Fact]
    public void Once_the_fight_is_won_a_level_2_run_allocates_nothing_per_frame()
    {
        // 6000 frames: the fight is over by about frame 1350, and the figure is over the last half of the run.
        using JsonDocument stats = Run("ArenaLevel2Win.input", frames: 6000);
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
