/*
 * Exercises DataManager together with the save file it writes and reads. Most tests open a
 * ProgressionWorld, start the menu scene to obtain a manager, call it, and then compare three
 * things: the record in memory, the record read back through SaveLoadData, and the log lines.
 * Tests about restarts open a second world on the same folder. Some calls save and then replace
 * the manager's record with a freshly loaded one, so a GameData reference taken earlier can be out
 * of date afterwards.
 */
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Progression;

public class DataManagerTests
{
    /// <summary>
    /// Minimal label that only stores its text, so that a test can read what SetCoins displayed.
    /// </summary>
    private sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";
    }

    [Fact]
    public void FirstRunCreatesWritesAndUsesTheDefaultRecord()
    {
        using var run = new ProgressionWorld();

        DataManager manager = run.StartMenu();

        // The single line Default marks the path that creates a record; a run that finds a file
        // logs "Load From file" instead.
        Assert.Equal(["Default"], run.Lines(LogLevel.Info));
        Assert.Empty(run.Lines(LogLevel.Error));
        Assert.True(File.Exists(run.SaveFile));
        GameData data = manager.Data!;
        Assert.Equal(0, manager.GetCoins());
        Assert.Equal(0, data.m_CharacterData!.CurrentCharacter);
        EpisodeData episode = Assert.Single(data.m_EpisodeData!)!;
        Assert.Equal(10, episode.EpisodeTotalLevel);
        Assert.True(episode.Unlock);
        // Only the first level starts open, and likewise only the first weapon of each category
        // below.
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], episode.m_LevelData!.Select(l => l!.Unlock));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Level" + i), episode.m_LevelData!.Select(l => l!.LevelSceneName));
        Assert.Equal(2, data.m_WeaponData!.m_Weapons!.Length);
        Assert.All(data.m_WeaponData.m_Weapons, category =>
        {
            Assert.Equal([true, false, false, false, false], category!.Weapon!.Select(w => w!.unlock));
            Assert.All(category.Weapon!, w => Assert.Equal("Weapon", w!.Name));
        });
        // Comparing the JSON of both records covers the whole content, so a field missed by the
        // checks above still has to survive the trip through the file.
        Assert.Equal(RecordJson.Of(new GameData()), RecordJson.Of(SaveLoadData.LoadData()));
    }

    /// <summary>
    /// The values differ from the defaults, so a second run that built a new record instead of
    /// loading would fail.
    /// </summary>
    [Fact]
    public void SecondRunLoadsEveryValueWrittenBefore()
    {
        string folder = ProgressionWorld.NewDataDirectory();
        try
        {
            string written;
            using (var first = new ProgressionWorld(folder))
            {
                DataManager manager = first.StartMenu();
                manager.SetCoins(12, null);
                manager.UnlockAllWeapons();
                // The edits go through manager.Data again because SetCoins and UnlockAllWeapons
                // have each replaced the record. UnlockNextLevel then opens index 4, the one after
                // CurrentLevel 3, and since it changes memory only, the Save below is what stores
                // it.
                manager.Data!.CurrentLevel = 3;
                manager.Data.m_WeaponData!.CurrentRangedWeapon = 4;
                manager.UnlockNextLevel();
                manager.Save();
                written = RecordJson.Of(manager.Data);
            }

            // Declared inside the try block, so this world is disposed before the finally block
            // deletes its folder.
            using var second = new ProgressionWorld(folder);
            DataManager again = second.StartMenu();

            Assert.Equal(["Load From file"], second.Lines(LogLevel.Info));
            Assert.Equal(written, RecordJson.Of(again.Data));
            Assert.Equal(12, again.GetCoins());
            Assert.True(again.LevelIsUnlock(0, 4));
            // Level indexes start at zero while scene names start at one, so CurrentLevel 3 gives
            // Level4.
            Assert.Equal("Level4", again.CurrentLevelScene());
            Assert.Equal(Enumerable.Range(1, 10).Select(i => "Level" + i), again.Data!.m_EpisodeData![0]!.m_LevelData!.Select(l => l!.LevelSceneName));
        }
        finally
        {
            ProgressionWorld.DeleteFolder(folder);
        }
    }

    [Fact]
    public void ASecondManagerInALaterSceneRemovesItselfAndTheFirstKeepsItsRecord()
    {
        using var run = new ProgressionWorld();
        DataManager first = run.StartMenu();
        GameData record = first.Data!;
        first.SetCoins(3, null);
        GameData afterCoins = first.Data!;

        // Loading the menu scene again brings in a second manager while the first, which survives
        // the scene change, is still registered.
        run.World.Scenes.LoadScene(ProgressionWorld.MenuScene);
        run.World.Step(1f / 60f);

        Assert.Same(first, DataManager.Instance);
        Assert.True(Live.Is(first));
        Assert.Same(afterCoins, first.Data);
        // SetCoins swapped the record before the scene was loaded, so the object that must stay
        // untouched is afterCoins, not the one from the start.
        Assert.NotSame(record, afterCoins);
        var managers = new List<DataManager>();
        run.World.FindObjectsOfType(managers);
        Assert.Equal([first], managers);
        // The second one stepped aside before loading anything.
        Assert.Equal(["Default"], run.Lines(LogLevel.Info));
        Assert.Equal(3, first.GetCoins());
    }

    [Fact]
    public void InstanceFindsAManagerInTheLoadedScenesWhenTheRegisteredOneIsGone()
    {
        using var run = new ProgressionWorld();
        Assert.Null(DataManager.Instance);

        DataManager first = run.StartMenu();
        // Destroying at once, rather than at the end of a frame, means the registered manager is
        // already gone when the replacement is added.
        GameObject.DestroyImmediate(first.GameObject);
        DataManager replacement = run.World.CreateObject("Other").AddComponent<DataManager>();

        Assert.Same(replacement, DataManager.Instance);
        // The second line shows that the replacement loaded the file the first manager had
        // written, rather than creating a new record.
        Assert.Equal(["Default", "Load From file"], run.Lines(LogLevel.Info));
    }

    /// <summary>
    /// The last two rows pin the sum to the int range. Adding 5 to int.MaxValue - 1 would wrap
    /// round to a negative balance in plain int arithmetic, but the expected result stops at
    /// int.MaxValue; the lower bound is treated the same way.
    /// </summary>
    [Theory]
    [InlineData(12, -5, 7)]
    [InlineData(0, 250, 250)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void SetCoinsShowsTheNewBalanceOnTheLabelAndSavesIt(int balance, int change, int expected)
    {
        using var run = new ProgressionWorld();
        DataManager manager = run.StartMenu();
        // The starting balance is put straight into memory, so SetCoins is the first call to write
        // it out. For the first row, 12 and -5 give 7, shown as X7.
        manager.Data!.m_PlayerData!.PlayerCoins = balance;
        var label = new Label();

        manager.SetCoins(change, label);

        Assert.Equal("X" + expected, label.Text);
        Assert.Equal(expected, manager.GetCoins());
        Assert.Equal(expected, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
    }

    [Fact]
    public void SetCoinsWithoutALabelStillSavesAndReloads()
    {
        using var run = new ProgressionWorld();
        DataManager manager = run.StartMenu();
        GameData before = manager.Data!;

        manager.SetCoins(40, null);

        Assert.Equal(40, SaveLoadData.LoadData()!.m_PlayerData!.PlayerCoins);
        // A different object proves that the record was reloaded after saving even though there
        // was no label to update.
        Assert.NotSame(before, manager.Data);
        Assert.Equal(40, manager.GetCoins());
    }

    [Fact]
    public void UnlockNextLevelChangesOnlyMemoryUntilTheNextSave()
    {
        using var run = new ProgressionWorld();
        DataManager manager = run.StartMenu();

        manager.UnlockNextLevel();

        Assert.True(manager.LevelIsUnlock(0, 1));
        // LoadData reads the file without touching the manager's record, so it still shows level
        // index 1 locked until Save runs.
        Assert.False(SaveLoadData.LoadData()!.m_EpisodeData![0]!.m_LevelData![1]!.Unlock);
        manager.Save();
        Assert.True(SaveLoadData.LoadData()!.m_EpisodeData![0]!.m_LevelData![1]!.Unlock);
    }

    [Fact]
    public void UnlockAllLevelsAndWeaponsSetEveryFlagThenSaveAndReloadOnce()
    {
        using var run = new ProgressionWorld();
        DataManager manager = run.StartMenu();
        GameData before = manager.Data!;

        manager.UnlockAllLevels(0);
        GameData afterLevels = manager.Data!;
        manager.UnlockAllWeapons();

        // Each call must yield a new record object, which shows that both the level and the weapon
        // unlock end in a reload.
        Assert.NotSame(before, afterLevels);
        Assert.NotSame(afterLevels, manager.Data);
        GameData stored = SaveLoadData.LoadData()!;
        Assert.All(stored.m_EpisodeData![0]!.m_LevelData!, level => Assert.True(level!.Unlock));
        Assert.All(stored.m_WeaponData!.m_Weapons!, category => Assert.All(category!.Weapon!, weapon => Assert.True(weapon!.unlock)));
        Assert.Equal(RecordJson.Of(stored), RecordJson.Of(manager.Data));
    }

    /// <summary>
    /// These strings are labels matched by the switch in the test below, not code that is
    /// evaluated. A new entry needs its own case: without one no call is made, and the check for a
    /// single warning fails. The default record has one episode with levels 0 to 9, so episode 1
    /// and level 10 are the first indexes outside it.
    /// </summary>
    public static TheoryData<string> CallsOutsideTheRecord => new()
    {
        "LevelIsUnlock(1, 0)",
        "LevelIsUnlock(0, 10)",
        "LevelIsUnlock(-1, 0)",
        "UnlockNextLevel at the last level",
        "UnlockNextLevel in a missing episode",
        "UnlockAllLevels(1)",
        "CurrentLevelScene past the last level",
    };

    [Theory]
    [MemberData(nameof(CallsOutsideTheRecord))]
    public void CallsForLevelsTheRecordLacksWarnAndChangeNothing(string call)
    {
        using var run = new ProgressionWorld();
        DataManager manager = run.StartMenu();
        // Taken after the menu has started, so the default record is already on disk and any later
        // write that alters it shows up as a byte difference.
        byte[] fileBefore = File.ReadAllBytes(run.SaveFile);
        string recordBefore;

        object? result = null;
        switch (call)
        {
            case "LevelIsUnlock(1, 0)": result = manager.LevelIsUnlock(1, 0); break;
            case "LevelIsUnlock(0, 10)": result = manager.LevelIsUnlock(0, 10); break;
            case "LevelIsUnlock(-1, 0)": result = manager.LevelIsUnlock(-1, 0); break;
            case "UnlockNextLevel at the last level":
                // Index 9 is the last level, so there is no next one to unlock. The change stays
                // in memory, and recordBefore is taken after it so that only the effect of the
                // call is compared.
                manager.Data!.CurrentLevel = 9;
                recordBefore = RecordJson.Of(manager.Data);
                manager.UnlockNextLevel();
                Assert.Equal(recordBefore, RecordJson.Of(manager.Data));
                break;
            case "UnlockNextLevel in a missing episode":
                manager.Data!.CurrentEpisode = 2;
                recordBefore = RecordJson.Of(manager.Data);
                manager.UnlockNextLevel();
                Assert.Equal(recordBefore, RecordJson.Of(manager.Data));
                break;
            case "UnlockAllLevels(1)":
                recordBefore = RecordJson.Of(manager.Data);
                manager.UnlockAllLevels(1);
                Assert.Equal(recordBefore, RecordJson.Of(manager.Data));
                break;
            case "CurrentLevelScene past the last level":
                manager.Data!.CurrentLevel = 10;
                result = manager.CurrentLevelScene();
                break;
        }

        // LevelIsUnlock must answer false and CurrentLevelScene null; the cases that call void
        // methods leave result at its initial null.
        Assert.Contains(result, new object?[] { null, false });
        Assert.Single(run.Lines(LogLevel.Warning));
        Assert.Equal(fileBefore, File.ReadAllBytes(run.SaveFile));
    }

    [Fact]
    public void WithoutAFileLoadLeavesNoRecordAndLaterCallsNeitherCrashNorWriteAnEmptyFile()
    {
        using var run = new ProgressionWorld();
        DataManager manager = run.StartMenu();
        // The manager still holds its record at this point. It is the Load below, finding no file,
        // that drops it to null, and the calls after it must cope with that.
        File.Delete(run.SaveFile);

        manager.Load();
        manager.SetCoins(5, new Label());
        manager.Save();
        manager.UnlockNextLevel();
        manager.UnlockAllLevels(0);
        manager.UnlockAllWeapons();

        Assert.Null(manager.Data);
        Assert.Equal(0, manager.GetCoins());
        Assert.False(manager.LevelIsUnlock(0, 0));
        Assert.Null(manager.CurrentLevelScene());
        // Only the first error is pinned, so the later calls are free to log errors of their own.
        Assert.Equal("No File Found", run.Lines(LogLevel.Error)[0]);
        Assert.False(File.Exists(run.SaveFile));
    }

    [Fact]
    public void EveryPreferenceKeyReadsZeroFreshAndAfterClearingWhileTheSaveFileStays()
    {
        string folder = ProgressionWorld.NewDataDirectory();
        try
        {
            using (var fresh = new ProgressionWorld(folder))
            {
                fresh.StartMenu();
                Assert.All(PrefKeys.All, key => Assert.Equal(0, fresh.World.Prefs.GetInt(key)));
                for (int i = 0; i < PrefKeys.All.Count; i++)
                {
                    // Each key gets a different non-zero value, so a key that was not stored or
                    // not cleared cannot pass as zero. MGRU is expected to read 17 below, which
                    // ties it to index 16 of PrefKeys.All; moving it in that list changes the
                    // number.
                    fresh.World.Prefs.SetInt(PrefKeys.All[i], i + 1);
                }

                fresh.World.Step(1f / 60f);
            }

            using var later = new ProgressionWorld(folder);
            DataManager manager = later.StartMenu();
            Assert.Equal(17, later.World.Prefs.GetInt(PrefKeys.MGRU));
            byte[] saveFile = File.ReadAllBytes(later.SaveFile);
            later.World.Scenes.LoadScene("Clear");

            later.World.FindObjectOfType<Clear_Pref>()!.DoSomething();
            later.World.Step(1f / 60f);

            Assert.Contains("Pref Cleared", later.Lines(LogLevel.Info));
            Assert.All(PrefKeys.All, key => Assert.Equal(0, later.World.Prefs.GetInt(key)));
            // Clearing the preferences must leave the progress file byte for byte as it was, since
            // the two are stored separately.
            Assert.Equal(saveFile, File.ReadAllBytes(later.SaveFile));
            Assert.Same(manager, DataManager.Instance);
            // Opened while the later world is still running, so the cleared values must already
            // have reached the disk without waiting for that world to be disposed.
            using var afterRestart = new ProgressionWorld(folder);
            Assert.All(PrefKeys.All, key => Assert.Equal(0, afterRestart.World.Prefs.GetInt(key)));
        }
        finally
        {
            ProgressionWorld.DeleteFolder(folder);
        }
    }
}
