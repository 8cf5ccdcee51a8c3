using System.Globalization;
using System.Text.Json;

namespace Silverback.Desktop.Tests.Window;

/// <summary>
/// Each story level of "Controller", played headless by the host from its input script under tests/…/Story: the
/// mission starts, is passed, nothing logs an error and steady play allocates nothing. A script names the frames it
/// needs in a "# frames: N" line; the run goes on a little past the win so the figure covers quiet play too.
/// </summary>
public class StoryLevelRunTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_levels_script_plays_it_from_its_start_to_the_mission_complete_screen(int level)
    {
        string script = Path.Combine(RepositoryRoot(), "tests", "Silverback.Desktop.Tests", "Story", $"Level{level}.input");
        Assert.True(File.Exists(script), $"{script} is missing");
        int frames = FramesOf(script);
        using HostProcess host = HostProcess.Start(display: null, "--scene", "Controller", "--headless", "--level",
            level.ToString(CultureInfo.InvariantCulture), "--input-script", script, "--frames",
            frames.ToString(CultureInfo.InvariantCulture), "--stats");
        Assert.Equal(0, host.WaitForExit(Patience));
        using JsonDocument stats = JsonDocument.Parse(host.StandardOutput.Trim());
        string?[] screens = stats.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal($"Level{level} Activity Start", screens.FirstOrDefault());
        Assert.Contains($"Level Passed = {level}", screens);
        Assert.DoesNotContain($"Level Failed = {level}", screens);
        Assert.DoesNotContain("[error]", host.StandardError);
        Assert.Equal(0, stats.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble());
    }

    private static int FramesOf(string script)
    {
        foreach (string line in File.ReadLines(script))
        {
            string t = line.Trim();
            if (t.StartsWith("# frames:", StringComparison.Ordinal))
                return int.Parse(t["# frames:".Length..].Trim(), CultureInfo.InvariantCulture);
        }
        throw new InvalidDataException($"{script}: no \"# frames: N\" line");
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
