/*
 * Checks that integer preferences outlast the world that wrote them, and what happens when their
 * file is damaged, of an odd kind or cannot be written. Tests use a data directory of their own,
 * often prepare its contents first, and then open a PreferenceStore, which reads the file in its
 * constructor. SetInt changes the value in memory and Save takes it to disk, which the world does
 * at the end of a frame. Results are judged by the entries, the files left behind and the level of
 * the log messages.
 */
namespace Silverback.Platform.Tests.Core;

public class PreferenceStoreTests
{
    [Fact]
    public void Entries_survive_a_restart_and_delete_all_clears_them()
    {
        string dir = TestWorld.NewDataDir();
        using (World world = TestWorld.Create(dir))
        {
            // A key that was never set reads as 0.
            Assert.Equal(0, world.Prefs.GetInt("Activity"));
            world.Prefs.SetInt("Activity", 3);
            world.Prefs.SetInt("UnlockLevel", 2);
            world.Step(TestWorld.Frame); // written at the end of the frame
        }
        using (World world = TestWorld.Create(dir))
        {
            Assert.Equal(3, world.Prefs.GetInt("Activity"));
            Assert.Equal(2, world.Prefs.GetInt("UnlockLevel"));
            // No step follows, yet the next world reads 0, so the deletion reaches the file by the
            // time this world is disposed.
            world.Prefs.DeleteAll();
        }
        using (World world = TestWorld.Create(dir))
            Assert.Equal(0, world.Prefs.GetInt("Activity"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Activity\": ")]
    [InlineData("")]
    public void A_damaged_file_reads_as_empty_with_a_warning(string content)
    {
        string dir = TestWorld.NewDataDir();
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), content);
        var log = new DebugLog();
        using LogCapture capture = log.Capture();
        var store = new PreferenceStore(dir, log);
        Assert.Empty(store.Entries);
        Assert.Single(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_non_integer_entry_is_skipped_and_the_rest_kept()
    {
        string dir = TestWorld.NewDataDir();
        // Name is not a number and 1e20 does not fit an int. Each is skipped with its own warning,
        // hence two.
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{\"Activity\": 2, \"Name\": \"x\", \"Big\": 1e20}");
        var log = new DebugLog();
        using LogCapture capture = log.Capture();
        var store = new PreferenceStore(dir, log);
        Assert.Equal(2, store.GetInt("Activity"));
        Assert.False(store.HasKey("Name"));
        Assert.Equal(2, capture.Messages(LogLevel.Warning).Count());
    }
}

public class PreferenceFileHazardTests
{
    /// <summary>
    /// Lets the test prepare something at the preference path before the store opens it. The
    /// constructor runs under a time limit, so an open that blocks fails the test instead of
    /// hanging it.
    /// </summary>
    private static (PreferenceStore store, LogCapture log, string dir) Open(Action<string> prepare)
    {
        string dir = TestWorld.NewDataDir();
        prepare(Path.Combine(dir, PreferenceStore.FileName));
        var log = new DebugLog();
        LogCapture capture = log.Capture();
        PreferenceStore? store = null;
        Silverback.Testing.SpecialFiles.Within(TimeSpan.FromSeconds(10), () => store = new PreferenceStore(dir, log));
        return (store!, capture, dir);
    }

    /// <summary>
    /// In the second case 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, while the
    /// JSON around it is well formed. The third is valid JSON, but its padding alone is as long as
    /// the cap, so the whole file exceeds it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContents => new()
    {
        { "not json", "{\"Activity\": 4, \"UnlockLevel\""u8.ToArray() },
        { "invalid UTF-8 in a key", [.. "{\""u8, 0xC3, 0x28, .. "\": 1}"u8] },
        { "over the size cap", [.. "{\"a\": 1, \"pad\": \""u8, .. Enumerable.Repeat((byte)'x', PreferenceStore.MaxFileBytes), .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_kept_aside_before_the_next_change_is_written(string damage, byte[] content)
    {
        var (store, log, dir) = Open(path => File.WriteAllBytes(path, content));
        Assert.Empty(store.Entries);
        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain("Exception", warning); // the game's words; the runtime's text is debug detail

        store.SetInt("Activity", 1);
        store.Save();

        string aside = Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*"));
        // The copy must match byte for byte, so that nothing of the damaged file is lost.
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The warning was logged on opening, before the change, so the name of the kept file is
        // already settled by then.
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.Equal(1, new PreferenceStore(dir, new DebugLog()).GetInt("Activity"));
        _ = damage;
    }

    /// <summary>
    /// Opening a fifo can wait for a writer, and /dev/zero never ends, so both would hang a plain
    /// read of the whole file.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void A_file_that_is_not_regular_neither_blocks_nor_is_written_over(string kind)
    {
        string? made = null;
        var (store, log, _) = Open(path =>
        {
            if (Silverback.Testing.SpecialFiles.Make(path, kind)) made = path;
        });
        if (made is null) return; // this system cannot make such a file

        // The store gives up on the disk with one error but keeps working: values set below can
        // still be read back.
        Assert.True(store.MemoryOnly);
        Assert.Contains("cannot be opened", Assert.Single(log.Messages(LogLevel.Error)));
        store.SetInt("Activity", 2);
        store.Save();
        Assert.Equal(2, store.GetInt("Activity"));
        // Replacing the path with a saved file would have made it regular, so this shows that Save
        // left it alone.
        Assert.NotEqual(Silverback.Platform.Storage.FileKind.Regular, Silverback.Platform.Storage.FileKinds.Of(made));
    }

    [Fact]
    public void Temporaries_left_by_killed_writers_are_removed_at_start_and_a_live_writers_are_kept()
    {
        string dir = TestWorld.NewDataDir();
        // The number after the file name is the writer's process id. This one lies close to
        // int.MaxValue, where no running process is expected.
        string dead = Path.Combine(dir, $".{PreferenceStore.FileName}.{int.MaxValue - 7}.0badf00d.tmp");
        // Carries the id of this very process, but it was there before the store opened, so it
        // counts as a leftover.
        string ours = Path.Combine(dir, $".{PreferenceStore.FileName}.{Environment.ProcessId}.00c0ffee.tmp");
        // A second process that is really running, so its temporary must survive. It needs a sleep
        // command on the machine and is killed in the finally block.
        using var live = System.Diagnostics.Process.Start("sleep", "30");
        string running = Path.Combine(dir, $".{PreferenceStore.FileName}.{live.Id}.0000beef.tmp");
        string other = Path.Combine(dir, ".settings.json.1.0badf00d.tmp");
        foreach (string f in new[] { dead, ours, running, other }) File.WriteAllText(f, "{}");
        try
        {
            _ = new PreferenceStore(dir, new DebugLog());
            Assert.False(File.Exists(dead));
            Assert.False(File.Exists(ours));
            Assert.True(File.Exists(running));
            Assert.True(File.Exists(other)); // another file's temporaries are not this store's business
        }
        finally
        {
            live.Kill();
        }
    }

    [Fact]
    public void A_write_that_fails_is_one_error_and_waits_for_the_next_change_until_a_write_succeeds_again()
    {
        string dir = TestWorld.NewDataDir();
        var log = new DebugLog();
        using LogCapture capture = log.Capture();
        var store = new PreferenceStore(dir, log);
        string path = Path.Combine(dir, PreferenceStore.FileName);
        Directory.CreateDirectory(path); // nothing can be moved over a folder: every write fails

        store.SetInt("Activity", 1);
        // Only the first of these saves tries to write. The others find no new change and do
        // nothing.
        for (int frame = 0; frame < 30; frame++) store.Save(); // the world saves at the end of every frame
        store.SetInt("Activity", 2);
        store.Save();
        store.SetInt("UnlockLevel", 1);
        store.Save();

        string error = Assert.Single(capture.Messages(LogLevel.Error));
        Assert.Contains("preferences could not be written", error);
        // Three changes mean three attempts, each with a debug line naming the path, while only
        // the first failure is raised as an error.
        Assert.Equal(3, capture.Messages(LogLevel.Debug).Count(m => m.Contains(path)));

        Directory.Delete(path);
        store.SetInt("Activity", 3);
        store.Save();
        Assert.Contains(capture.Messages(LogLevel.Info), m => m.Contains("written to") && m.Contains("again"));
        Assert.Contains("\"Activity\": 3", File.ReadAllText(path));
        // This value was set while writes were failing. It stayed in memory and goes out with the
        // first write that succeeds.
        Assert.Contains("\"UnlockLevel\": 1", File.ReadAllText(path));
        Assert.Single(capture.Messages(LogLevel.Error));
    }
}
