/*
 * Checks how the save record is written to and read from its file, and what the game does when
 * that fails. Tests work in a ProgressionWorld with a private folder, either calling SaveLoadData
 * directly or starting the menu so that its manager loads the file. Bad input is made by Damaged,
 * which writes a valid record and then cuts, patches or extends its bytes with the helpers at the
 * end. A file that opens but cannot be decoded is set aside and replaced by defaults, whereas one
 * that cannot be opened is left alone and saving is suspended.
 */
using System.Formats.Nrbf;
using System.Text;
using Silverback.Platform.Storage;

using Silverback.Testing;

namespace Silverback.Game.Tests.Progression;

public class SaveFileTests
{
    [Fact]
    public void ACustomisedRecordRoundTripsThroughTheFile()
    {
        // SaveLoadData takes no path, so the world made here decides which file is used and must
        // exist before the first save.
        using var run = new ProgressionWorld();
        var data = new GameData { CurrentEpisode = 1, CurrentLevel = 2 };
        // The values below cover the cases a default record lacks: a negative number, a null part,
        // a null array element, text outside ASCII and a null string.
        data.m_PlayerData!.PlayerCoins = -17;
        data.m_CharacterData = null;
        data.m_WeaponData!.CurrentHeavyWeapon = 3;
        data.m_WeaponData.m_Weapons![1]!.Weapon![2] = null;
        data.m_WeaponData.m_Weapons[0]!.Weapon![4]!.Name = "Bone club «Ω»";
        // Only elements 0 and 2 of the three levels are replaced, so element 1 still carries what
        // the constructor put there.
        var second = new EpisodeData(3, isUnlock: false);
        second.m_LevelData![0] = new LevelData("Swamp", true);
        second.m_LevelData[2] = new LevelData(null!, false);
        data.m_EpisodeData = [data.m_EpisodeData![0], second, null];

        SaveLoadData.SaveData(data);
        GameData? back = SaveLoadData.LoadData();

        // Both records are compared as JSON text, so a difference in any serialized field or null
        // shows up in one assertion.
        Assert.Equal(RecordJson.Of(data), RecordJson.Of(back));
        Assert.Empty(run.Lines(LogLevel.Error));
        // Only the save itself may match; a copy set aside as unreadable would begin with the same
        // name and make this fail.
        Assert.Single(Directory.GetFiles(run.DataDirectory, "Quillfern*"));
    }

    [Fact]
    public void TheFileHoldsTheRecordsClassesAndMembersInDeclarationOrderUnderTheGameLibrary()
    {
        using var run = new ProgressionWorld();
        SaveLoadData.SaveData(new GameData());
        byte[] file = File.ReadAllBytes(run.SaveFile);

        // The platform's own decoder reads the file here, independently of the game's loader, so
        // an error shared by the game's writer and reader cannot hide.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(file), out var records);

        // Header (root id 1, no header id, version 1.0), then the library as record 2.
        Assert.Equal("0001000000FFFFFFFF01000000000000000C02000000", Convert.ToHexString(file, 0, 22));
        Assert.Equal("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal("GameData", root.TypeName.FullName);
        Assert.Equal(["m_PlayerData", "m_CharacterData", "m_WeaponData", "CurrentEpisode", "CurrentLevel", "m_EpisodeData"], root.MemberNames);
        ClassRecord player = root.GetClassRecord("m_PlayerData")!;
        Assert.Equal("PlayerData", player.TypeName.FullName);
        Assert.Equal(["PlayerCoins"], player.MemberNames);
        ClassRecord character = root.GetClassRecord("m_CharacterData")!;
        Assert.Equal("CharacterData", character.TypeName.FullName);
        Assert.Equal(["CurrentCharacter"], character.MemberNames);
        ClassRecord weapons = root.GetClassRecord("m_WeaponData")!;
        Assert.Equal(["CurrentLightWeapon", "CurrentHeavyWeapon", "CurrentRangedWeapon", "m_Weapons"], weapons.MemberNames);
        var categories = (SZArrayRecord<SerializationRecord>)weapons.GetArrayRecord("m_Weapons")!;
        Assert.Equal(("WeaponCategoriesData[]", SerializationRecordType.BinaryArray), (categories.TypeName.FullName, categories.RecordType));
        SerializationRecord?[] categoryRecords = categories.GetArray();
        var category = (ClassRecord)categoryRecords[0]!;
        Assert.Equal(["Weapon"], category.MemberNames);
        // The second category repeats a class already described, so its record only refers back to
        // the first one's member list instead of writing it again.
        Assert.Equal(SerializationRecordType.ClassWithId, categoryRecords[1]!.RecordType);
        var weapon = (ClassRecord)((SZArrayRecord<SerializationRecord>)category.GetArrayRecord("Weapon")!).GetArray()[0]!;
        Assert.Equal("WeaponSelectionData", weapon.TypeName.FullName);
        Assert.Equal(["Name", "unlock"], weapon.MemberNames);
        Assert.Equal("Weapon", weapon.GetString("Name"));
        var episodes = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("m_EpisodeData")!;
        Assert.Equal("EpisodeData[]", episodes.TypeName.FullName);
        var episode = (ClassRecord)episodes.GetArray()[0]!;
        Assert.Equal(["EpisodeTotalLevel", "Unlock", "m_LevelData"], episode.MemberNames);
        Assert.Equal((10, true), (episode.GetInt32("EpisodeTotalLevel"), episode.GetBoolean("Unlock")));
        SerializationRecord?[] levels = ((SZArrayRecord<SerializationRecord>)episode.GetArrayRecord("m_LevelData")!).GetArray();
        var level = (ClassRecord)levels[0]!;
        Assert.Equal("LevelData", level.TypeName.FullName);
        Assert.Equal(["LevelSceneName", "Unlock"], level.MemberNames);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, level.RecordType);
        // The first level carries the class description and the other nine point to it, which
        // keeps the names of the members from being written ten times.
        Assert.All(levels[1..], l => Assert.Equal(SerializationRecordType.ClassWithId, l!.RecordType));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Level" + i), levels.Select(l => ((ClassRecord)l!).GetString("LevelSceneName")));
        // 1 record, 3 parts, 2 arrays of categories and episodes, 2 categories, 2 weapon arrays, 10 weapons,
        // 1 episode, 1 level array, 10 levels, 10 level names, 1 shared weapon name, 1 library.
        Assert.Equal(44, records.Count);
    }

    [Fact]
    public void AFileOfAnotherLibraryNameLoadsAtStartUp()
    {
        using var run = new ProgressionWorld();
        // The file must be in place before StartMenu, because the manager loads as soon as the
        // scene does. Its classes belong to a library with another name, which must not stop them
        // from being recognised.
        File.WriteAllBytes(run.SaveFile, EarlierBuildSaveFile.Small("Quillfern.Game, Version=1.4.2.0, Culture=neutral, PublicKeyToken=null"));

        DataManager manager = run.StartMenu();

        Assert.Equal(["Load From file"], run.Lines(LogLevel.Info));
        GameData data = manager.Data!;
        Assert.Equal(250, manager.GetCoins());
        Assert.Equal(2, data.m_CharacterData!.CurrentCharacter);
        Assert.Equal(1, data.m_WeaponData!.CurrentLightWeapon);
        // One category with two weapons is expected, where the default record has two categories
        // of five, so array sizes must come from the file.
        Assert.Equal(["Club", "Spear"], data.m_WeaponData.m_Weapons!.Single()!.Weapon!.Select(w => w!.Name));
        Assert.Equal("Cave", manager.CurrentLevelScene());
        Assert.True(manager.LevelIsUnlock(0, 0));
        Assert.False(manager.LevelIsUnlock(0, 1));
    }

    /// <summary>
    /// Each name selects an arm of the switch in Damaged; a name without an arm throws there, so
    /// add new cases in both places.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "empty",
        "cut after the header",
        "cut in the library name",
        "cut in the middle",
        "cut before the end record",
        "random garbage",
        "wrong root class",
        "extra unknown class",
        "class renamed",
        "level array of 2^30 elements",
        "episode array of 2^30 nulls",
        "deep nesting",
        "wrong member type",
        "larger than 1 MiB",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsLoggedKeptAsideAndReplacedByTheDefaultRecord(string damage)
    {
        using var run = new ProgressionWorld();
        byte[] damaged = Damaged(damage);
        // The damage has to be on disk before the menu starts, since loading, setting aside and
        // falling back all happen during that start.
        File.WriteAllBytes(run.SaveFile, damaged);

        DataManager manager = run.StartMenu();

        string error = Assert.Single(run.Lines(LogLevel.Error));
        Assert.StartsWith(run.SaveFile + ": the save file cannot be read: ", error);
        Assert.DoesNotContain("Exception", error); // the game's words; the runtime's text is at debug level
        string aside = Assert.Single(Directory.GetFiles(run.DataDirectory, "Quillfern.Data.corrupt-*"));
        Assert.Contains("it was kept as " + aside, error);
        // The kept copy must equal the damaged input byte for byte, so nothing the player had is
        // lost.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(["Default"], run.Lines(LogLevel.Info));
        Assert.Equal(RecordJson.Of(new GameData()), RecordJson.Of(manager.Data));
        // The line above checks the record in memory; this one loads again, so the next reader
        // must get the defaults too.
        Assert.Equal(RecordJson.Of(new GameData()), RecordJson.Of(SaveLoadData.LoadData()));
    }

    [Fact]
    public void AFailedSaveLeavesThePreviousFileWhole()
    {
        using var run = new ProgressionWorld();
        DataManager manager = run.StartMenu();
        // Gives the folder a good save with known content, which is then read as the reference for
        // the comparison after the failed write.
        manager.SetCoins(9, null);
        byte[] before = File.ReadAllBytes(run.SaveFile);
        // An array past the format's limits makes the write fail before the file is touched.
        manager.Data!.m_EpisodeData = new EpisodeData?[SaveRecordFormat.Contract.Limits.MaxArrayLength + 1];

        manager.Save();

        Assert.Contains("the save file could not be written", Assert.Single(run.Lines(LogLevel.Error)));
        Assert.Equal(before, File.ReadAllBytes(run.SaveFile));
        // A failed write says nothing against the existing file, so no set-aside copy may appear
        // next to it.
        Assert.Equal(["Quillfern.Data"], Directory.GetFiles(run.DataDirectory, "Quillfern*").Select(Path.GetFileName));
    }

    /// <summary>
    /// Reading these in the ordinary way could hang or never end: opening a fifo can wait for a
    /// writer, and /dev/zero supplies bytes without limit. A folder cannot be read as a file at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void ASaveThatCannotBeOpenedIsNeverWrittenOverAndTheRunPlaysOnDefaultsInMemory(string kind)
    {
        using var run = new ProgressionWorld();
        // Where the special file cannot be created the test returns early and passes without
        // checking anything.
        if (!Silverback.Testing.SpecialFiles.Make(run.SaveFile, kind))
        {
            return; // this system cannot make such a file
        }

        DataManager? manager = null;
        // The time limit turns a start that blocks on the file into a test failure instead of a
        // hung run.
        Silverback.Testing.SpecialFiles.Within(TimeSpan.FromSeconds(10), () =>
        {
            run.World.MakeCurrent(); // the current world is per thread
            manager = run.StartMenu();
        });
        // The start made the world current on the thread it ran on, so it is made current here
        // again before the manager is used.
        run.World.MakeCurrent();
        manager!.SetCoins(5, null);

        Assert.True(manager.SavesSuspended);
        Assert.Equal(5, manager.GetCoins()); // the record lives on in memory
        string error = Assert.Single(run.Lines(LogLevel.Error)); // why it cannot be opened
        Assert.Contains("it is left untouched", error);
        Assert.DoesNotContain("Exception", error);
        Assert.Contains("does not save", Assert.Single(run.Lines(LogLevel.Warning))); // and what the run does instead
        // Replacing a damaged file logs "Default"; this path must not, as it writes no default
        // record to disk.
        Assert.DoesNotContain("Default", run.Lines(LogLevel.Info));
        // The path must still hold the special file; a save that had replaced it would have left a
        // regular one.
        Assert.NotEqual(FileKind.Regular, FileKinds.Of(run.SaveFile));
        Assert.Empty(Directory.GetFiles(run.DataDirectory, "Quillfern.Data.corrupt-*"));
    }

    [Fact]
    public void TemporariesOfSavesInterruptedByAKillAreRemovedAtTheNextStart()
    {
        using var run = new ProgressionWorld();
        run.StartMenu();
        for (int i = 0; i < 5; i++)
        {
            // Builds five distinct names of the form used for temporaries, from
            // .Quillfern.Data.2147483647.00000000.tmp for i = 0 to
            // .Quillfern.Data.2147483643.00000004.tmp for i = 4.
            File.WriteAllBytes(Path.Join(run.DataDirectory, $".Quillfern.Data.{int.MaxValue - i}.0000000{i}.tmp"), [1, 2, 3]);
        }

        // This world is given the folder and so does not delete it. It is also disposed first, as
        // using declarations end in reverse order, and the owner then removes the folder.
        using var again = new ProgressionWorld(run.DataDirectory);
        again.StartMenu();

        // The leading star matters: the temporaries begin with a dot, and a pattern of Quillfern*
        // would miss them.
        Assert.Equal(["Quillfern.Data"], Directory.GetFiles(run.DataDirectory, "*Quillfern*").Select(Path.GetFileName));
    }

    private static byte[] Damaged(string damage)
    {
        // Most cases start from this valid file of a default record and change one thing, so the
        // reader gets as far as that change before it must refuse.
        byte[] valid = NrbfGraphWriter.Write(new GameData(), SaveRecordFormat.Contract);
        // The header takes 17 bytes. The library record adds a type byte, a 4-byte id and a 1-byte
        // name length, so a cut at 40 leaves 17 characters of the name. The end record is a single
        // byte, which is why dropping or inserting before the last byte works. In "class renamed"
        // the first call changes one of two occurrences, and the second call then insists that
        // just one is left.
        return damage switch
        {
            "empty" => [],
            "cut after the header" => valid[..17],
            "cut in the library name" => valid[..40],
            "cut in the middle" => valid[..(valid.Length / 2)],
            "cut before the end record" => valid[..^1],
            "random garbage" => RandomBytes(2048),
            "wrong root class" => NrbfGraphWriter.Write(new PlayerData(5), SaveRecordFormat.Contract),
            // An object of a class outside the record, as a top-level record before the end.
            "extra unknown class" => [.. valid[..^1], .. new NrbfPayloadBuilder()
                .ClassWithMembersAndTypes(999, "Trojan", 2, NrbfPayloadBuilder.Member.Text("Command")).String(1000, "rm -rf").End().ToArray()],
            // A consistent file whose character class has another name: a class the record does not know.
            "class renamed" => Replace(Replace(valid, Lps("CharacterData"), Lps("CharacterDatum"), first: true), Lps("CharacterData"), Lps("CharacterDatum")),
            // The level array's declared length (10) patched to 2^30: the records after it cannot fill it.
            "level array of 2^30 elements" => Replace(valid, [0, 1, 0, 0, 0, 10, 0, 0, 0, 4, .. Lps("LevelData")], [0, 1, 0, 0, 0, 0, 0, 0, 0x40, 4, .. Lps("LevelData")]),
            "episode array of 2^30 nulls" => EpisodesOfNulls(1 << 30),
            "deep nesting" => EarlierBuildSaveFile.DeeplyNested(50_000),
            // CurrentEpisode declared as a 4-byte float instead of a 4-byte integer.
            "wrong member type" => Replace(valid, [.. Lps("WeaponData"), 2, 0, 0, 0, 8, 8], [.. Lps("WeaponData"), 2, 0, 0, 0, 11, 8]),
            "larger than 1 MiB" => [.. valid, .. new byte[1 << 20]],
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage"),
        };
    }

    /// <summary>
    /// Makes a file that is consistent yet tiny: the array claims the given length and one record
    /// then stands for that many nulls. With 2^30 the file grows by only five bytes, so its size
    /// gives no hint of the memory the array would take.
    /// </summary>
    private static byte[] EpisodesOfNulls(int length)
    {
        var data = new GameData { m_EpisodeData = [] };
        byte[] valid = NrbfGraphWriter.Write(data, SaveRecordFormat.Contract);
        // The empty episode array record: id, single, rank 1, length 0, class "EpisodeData" of library 2.
        byte[] empty = [0, 1, 0, 0, 0, 0, 0, 0, 0, 4, .. Lps("EpisodeData"), 2, 0, 0, 0];
        // Matches the empty record except for the length and the tail, where 14 is the format's
        // record type for a run of nulls, followed by their count.
        byte[] huge = [0, 1, 0, 0, 0, .. BitConverter.GetBytes(length), 4, .. Lps("EpisodeData"), 2, 0, 0, 0, 14, .. BitConverter.GetBytes(length)];
        return Replace(valid, empty, huge);
    }

    /// <summary>
    /// Gives text as the format stores it, a length followed by UTF-8 bytes. The length counts
    /// bytes, not characters, and fits one byte only up to 127; "LevelData" becomes 9 and its nine
    /// letters.
    /// </summary>
    private static byte[] Lps(string text) => [(byte)Encoding.UTF8.GetByteCount(text), .. Encoding.UTF8.GetBytes(text)];

    /// <summary>Replaces the one place <paramref name="find"/> occurs (or, with <paramref name="first"/>, the first of several).</summary>
    private static byte[] Replace(byte[] bytes, byte[] find, byte[] replacement, bool first = false)
    {
        // Both checks guard the test data: if the writer's layout changes, the damage fails loudly
        // instead of leaving the file valid or hitting the wrong place. The replacement may differ
        // in length from what it replaces.
        int at = bytes.AsSpan().IndexOf(find);
        Assert.True(at >= 0, "the pattern to damage is not in the file");
        Assert.True(first || bytes.AsSpan(at + 1).IndexOf(find) < 0, "the pattern to damage occurs more than once");
        return [.. bytes[..at], .. replacement, .. bytes[(at + find.Length)..]];
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed yields the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(bytes);
        return bytes;
    }
}
