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
            world.Log.Error($"{path}: the save file could not be written: {ex.Message}");
        }
    }

    /// <summary>
    /// The record in the save file, or null when there is none ("No File Found") or it cannot be read (the
    /// error names the file and the fault, and a damaged file is moved aside so it is never read again).
    /// </summary>
    public static GameData? LoadData()
    {
        World world = CurrentWorld();
        string path = FilePath;
        if (!File.Exists(path))
        {
            world.Log.Error("No File Found");
            return null;
        }

        try
        {
            byte[] payload = BoundedFile.ReadAllBytes(path, SaveRecordFormat.Contract.Limits.MaxPayloadBytes);
            return NrbfGraphReader.Read<GameData>(payload, SaveRecordFormat.Contract);
        }
        catch (StorageFormatException ex)
        {
            string? aside = DamagedFile.KeepAside(path, DateTime.UtcNow);
            string kept = aside is null ? "it could not be moved aside" : $"it was kept as {aside}";
            world.Log.Error($"{path}: the save file cannot be read: {ex.Message}; {kept}");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file may be fine but unreachable right now: leave it where it is.
            world.Log.Error($"{path}: the save file cannot be opened: {ex.Message}");
            return null;
        }
    }

    /// <summary>Whether the save file exists.</summary>
    public static bool FileCheck() => File.Exists(FilePath);

    private static World CurrentWorld() =>
        World.Current ?? throw new InvalidOperationException("the save file needs a world for its data folder, and there is none");
}
