namespace Silverback.Platform.Tests.Core;

public class PreferenceStoreTests
{
    [Fact]
    public void Entries_survive_a_restart_and_delete_all_clears_them()
    {
        string dir = TestWorld.NewDataDir();
        using (World world = TestWorld.Create(dir))
        {
            Assert.Equal(0, world.Prefs.GetInt("Activity"));
            world.Prefs.SetInt("Activity", 3);
            world.Prefs.SetInt("UnlockLevel", 2);
            world.Step(TestWorld.Frame); // written at the end of the frame
        }
        using (World world = TestWorld.Create(dir))
        {
            Assert.Equal(3, world.Prefs.GetInt("Activity"));
            Assert.Equal(2, world.Prefs.GetInt("UnlockLevel"));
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
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{\"Activity\": 2, \"Name\": \"x\", \"Big\": 1e20}");
        var log = new DebugLog();
        using LogCapture capture = log.Capture();
        var store = new PreferenceStore(dir, log);
        Assert.Equal(2, store.GetInt("Activity"));
        Assert.False(store.HasKey("Name"));
        Assert.Equal(2, capture.Messages(LogLevel.Warning).Count());
    }
}
