namespace Silverback.Platform;

public sealed class WorldOptions
{
    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>The user data folder (preferences, save file, log). Null: <see cref="UserDataFolder.Resolve"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Keep preferences in memory only (nothing is written to the data folder).</summary>
    public bool InMemoryPreferences { get; init; }

    /// <summary>The content folder (scenes, prefabs, characters). Null: found next to the program or above the working folder.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Read background scene loads on the calling thread (deterministic tests).</summary>
    public bool SynchronousSceneReading { get; init; }

    /// <summary>Echo the debug log to the console.</summary>
    public bool LogToConsole { get; init; }
}
