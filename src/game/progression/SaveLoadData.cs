using Silverback.Platform;
using Silverback.Platform.Storage;

namespace Silverback;

/// <summary>
/// The save file's routines. The file lives in the user data folder of the current world and holds one
/// <see cref="GameData"/> graph in the remoting binary format (<see cref="SaveRecordFormat"/>). Writes are atomic,
/// so a crash mid-save leaves the previous file whole; a file that cannot be read is logged, kept aside as
/// "Quillfern.Data.corrupt-&lt;time&gt;" and reads as no record.
/// </summary>
public static class SaveLoadData
{
    /// <summary>The save file's name, joined to the user data folder.</summary>
    public const string fileName = "/Quillfern.Data";

    /// <summary>The save file of the current world's user data folder.</summary>
    public static string FilePath => Path.Join(CurrentWorld().DataDirectory, fileName.TrimStart('/'));

    /// <summary>Replaces the save file with <paramref name="data"/>. A failure is logged and leaves the old file as it was.</summary>
    public static void SaveData(GameData data)
    {
        World world = CurrentWorld();
        string path = FilePath;
        if (data is null)
        {
            world.Log.Error($"{path}: no save record to write; the file is left as it was");
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(path, NrbfGraphWriter.Write(data, SaveRecordFormat.Contract));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or StorageFormatException)
        {
            world.Log.Error($"{path}: the save file could not be written: {FileProblem.Describe(ex)}; the previous file is kept");
            world.Log.Debug($"{path}: {FileProblem.Detail(ex)}");
        }
    }

    /// <summary>
    /// The record in the save file, or null when there is none ("No File Found") or it cannot be read (the
    /// error names the file and the fault, and a damaged file is moved aside so it is never read again).
    /// </summary>
    public static GameData? LoadData() => Read(out _);

    /// <summary>
    /// Reads the save file and says how it went: <see cref="SaveFileState.Damaged"/> files are kept aside,
    /// <see cref="SaveFileState.Unreadable"/> ones (locked, not permitted, not a regular file) are left alone.
    /// </summary>
    public static GameData? Read(out SaveFileState state)
    {
        World world = CurrentWorld();
        string path = FilePath;
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path) && FileKinds.Of(path) == FileKind.Missing)
        {
            world.Log.Error("No File Found");
            state = SaveFileState.Missing;
            return null;
        }

        try
        {
            byte[] payload = BoundedFile.ReadAllBytes(path, SaveRecordFormat.Contract.Limits.MaxPayloadBytes);
            GameData? data = NrbfGraphReader.Read<GameData>(payload, SaveRecordFormat.Contract);
            state = SaveFileState.Loaded;
            return data;
        }
        catch (StorageFormatException ex)
        {
            string? aside = DamagedFile.KeepAside(path, DateTime.UtcNow);
            state = aside is null ? SaveFileState.Unreadable : SaveFileState.Damaged;
            string kept = aside is null ? "it could not be moved aside, so it is left as it is" : $"it was kept as {aside}";
            world.Log.Error($"{path}: the save file cannot be read: {ex.Message}; {kept}");
            if (ex.InnerException is { } detail) world.Log.Debug($"{path}: {FileProblem.Detail(detail)}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file may be fine but unreachable right now: leave it where it is.
            state = SaveFileState.Unreadable;
            world.Log.Error($"{path}: the save file cannot be opened: {FileProblem.Describe(ex)}; it is left untouched");
            world.Log.Debug($"{path}: {FileProblem.Detail(ex)}");
            return null;
        }
    }

    /// <summary>Whether the save file exists.</summary>
    public static bool FileCheck() => FileKinds.Of(FilePath) != FileKind.Missing;

    private static World CurrentWorld() =>
        World.Current ?? throw new InvalidOperationException("the save file needs a world for its data folder, and there is none");
}

/// <summary>How reading the save file went.</summary>
public enum SaveFileState
{
    Loaded,
    Missing,

    /// <summary>The content could not be read; the file was kept aside.</summary>
    Damaged,

    /// <summary>The file could not be opened (or not moved aside); it is left untouched.</summary>
    Unreadable,
}
