namespace Silverback.Game.Tests.Progression;

/// <summary>
/// A world over a private temporary data folder with the menu scene "Main_Menu" holding a save-record
/// manager, and a capture of everything logged. Disposing it ends the world and deletes the folder unless
/// the folder was handed in (so a second run can reuse it).
/// </summary>
internal sealed class ProgressionWorld : IDisposable
{
    public const string MenuScene = "Main_Menu";
    private readonly bool _ownsFolder;

    public ProgressionWorld(string? dataDirectory = null)
    {
        _ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? NewDataDirectory();
        World = new World(new WorldOptions { Seed = 1, DataDirectory = DataDirectory, SynchronousSceneReading = true });
        Log = World.Log.Capture();
        World.Scenes.Register(MenuScene, scene => scene.CreateObject("DataManager").AddComponent<DataManager>());
        World.Scenes.Register("Clear", scene => scene.CreateObject("ClearButton").AddComponent<Clear_Pref>());
    }

    public World World { get; }

    public string DataDirectory { get; }

    public LogCapture Log { get; }

    public string SaveFile => Path.Join(DataDirectory, "Quillfern.Data");

    /// <summary>Loads the menu scene (its manager starts up at once) and returns the registered manager.</summary>
    public DataManager StartMenu()
    {
        World.Scenes.LoadScene(MenuScene);
        return DataManager.Instance ?? throw new InvalidOperationException("no manager registered");
    }

    public static string NewDataDirectory()
    {
        string folder = Path.Join(Path.GetTempPath(), "silverback-progression", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Everything logged at the level, in order.</summary>
    public List<string> Lines(LogLevel level) => [.. Log.Messages(level)];

    public void Dispose()
    {
        World.Dispose();
        if (_ownsFolder)
        {
            DeleteFolder(DataDirectory);
        }
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }
}
