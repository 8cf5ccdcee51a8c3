using System.Text.Json;
using Silverback.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Silverback.Desktop.Tests.Faults;

/// <summary>
/// The game's data folder going bad under it, with the real host: a disk that fills up, a disk that turns read-only,
/// and the process killed while it writes. Progress already stored must survive each, and the game must go on.
/// </summary>
public class DataFolderFaultTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private static HostProcess Play(string data, params string[] args) => HostProcess.StartOn(data, programFolder: null, ["--headless", .. args]);

    private static string Finish(HostProcess host)
    {
        int code = host.WaitForExit(Patience);
        Assert.True(code == 0, $"exit code {code}:\n{host.StandardError}");
        return host.StandardError;
    }

    private static string[] Errors(string log) => log.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

    /// <summary>A first run writes the save record and the preferences; a second stores level 2 as the chosen level.</summary>
    private static void StoreProgress(string data)
    {
        using (HostProcess first = Play(data, "--frames", "400")) Assert.Contains("[info] Default", Finish(first));
        using (HostProcess second = Play(data, "--frames", "30", "--level", "2")) Assert.Empty(Errors(Finish(second)));
        Assert.Equal(2, ChosenLevel(data));
    }

    private static int ChosenLevel(string data)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
        return prefs.RootElement.GetProperty("Activity").GetInt32();
    }

    /// <summary>Three minutes of the monkey in level 4: storing level 4 as the chosen level is the first write that fails.</summary>
    private static string PlayLevel4(string data)
    {
        using HostProcess host = Play(data, "--scene", "Controller", "--level", "4", "--monkey", "11", "--frames", "10800");
        string log = Finish(host);
        Assert.Contains("headless: scene ", log);
        Assert.Contains(", 10800 frames,", log);
        return log;
    }

    private static void AssertUnchanged(Dictionary<string, byte[]> before, SmallDisk disk)
    {
        Dictionary<string, byte[]> after = disk.Snapshot();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach ((string name, byte[] bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
        Assert.Contains("Quillfern.Data", after.Keys);
    }

    [SmallDiskFact]
    public void OnAFullDiskSavingFailsWithOneErrorThePreviousSaveStaysAndTheGameGoesOn()
    {
        using SmallDisk disk = SmallDisk.Mount(1024);
        StoreProgress(disk.Path);
        Dictionary<string, byte[]> before = disk.Snapshot();
        long filler = disk.Fill();

        string log = PlayLevel4(disk.Path);
        string error = Assert.Single(Errors(log));
        Assert.Contains("preferences could not be written", error);
        Assert.Contains("the disk is full", error);
        AssertUnchanged(before, disk);
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));

        disk.Free();
        using HostProcess next = Play(disk.Path, "--frames", "400");
        string nextLog = Finish(next);
        Assert.Contains("[info] Load From file", nextLog);
        Assert.Empty(Errors(nextLog));
        Assert.Equal(2, ChosenLevel(disk.Path));
        output.WriteLine($"full disk ({filler} bytes of filler): one error \"{error}\"; {before.Count} files unchanged; after freeing it the next start loaded the save and the chosen level 2");
    }

    [SmallDiskFact]
    public void AReadOnlyDataFolderIsOneErrorAndTheGameRunsOnWithItsFilesUntouched()
    {
        using SmallDisk disk = SmallDisk.Mount(1024);
        StoreProgress(disk.Path);
        Dictionary<string, byte[]> before = disk.Snapshot();
        disk.MakeReadOnly();

        string log = PlayLevel4(disk.Path);
        string error = Assert.Single(Errors(log));
        Assert.Contains("preferences could not be written", error);
        Assert.Contains("the disk is read-only", error);
        Assert.Contains("[warning] cannot write the log file", log);
        AssertUnchanged(before, disk);

        // A start from the splash on the read-only disk: the save is read, the start-up's preference writes fail as
        // one error, and the game still runs.
        using HostProcess menu = Play(disk.Path, "--frames", "600");
        string menuLog = Finish(menu);
        Assert.Contains("[info] Load From file", menuLog);
        Assert.Contains("the disk is read-only", Assert.Single(Errors(menuLog)));
        AssertUnchanged(before, disk);
        disk.MakeWritable();
        output.WriteLine($"read-only disk: one error \"{error}\"; the log file was given up with a warning; {before.Count} files unchanged; a start from the splash loaded the save with one error for its preference writes");
    }

    [Fact]
    public void KilledWhileSavingThePreviousSaveLoadsOnTheNextStart()
    {
        string data = Path.Combine(Path.GetTempPath(), "silverback-kill-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            StoreProgress(data);
            int kills = 0, caughtWriting = 0;
            for (int round = 0; round < 4; round++)
            {
                // The monkey wanders through the menus, so the preferences are written again and again; the kill comes
                // the moment a write's temporary file appears (or after a few seconds if none is seen).
                using (HostProcess soak = Play(data, "--monkey", (500 + round).ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "2147483647", "--time-limit", "60"))
                {
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    while (clock.Elapsed < TimeSpan.FromSeconds(1 + round) || (clock.Elapsed < TimeSpan.FromSeconds(15) && !Directory.EnumerateFiles(data, "*.tmp").Any()))
                    {
                        Thread.SpinWait(100);
                    }

                    soak.KillNow();
                    kills++;
                }

                string[] left = Directory.GetFiles(data, "*.tmp");
                if (left.Length > 0) caughtWriting++;
                using HostProcess next = Play(data, "--frames", "400");
                string log = Finish(next);
                Assert.Contains("[info] Load From file", log);
                Assert.Empty(Errors(log));
                Assert.DoesNotContain("corrupt", log);
                Assert.Empty(Directory.GetFiles(data, "*.tmp"));
                using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
                Assert.Equal(JsonValueKind.Object, prefs.RootElement.ValueKind);
            }

            output.WriteLine($"{kills} kills with SIGKILL, {caughtWriting} of them while a write's temporary file was on disk; every next start loaded the save and whole preferences without an error and left no temporary behind");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
