/*
 * Works out the path afresh on each call and creates nothing on disk, so the returned folder may
 * not exist yet.
 */
namespace Silverback.Platform;

/// <summary>Where the player's data lives: <c>SILVERBACK_DATA_DIR</c> when set, else the per-user application-data folder.</summary>
public static class UserDataFolder
{
    public const string EnvironmentVariable = "SILVERBACK_DATA_DIR";

    public static string Resolve()
    {
        string? fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        // DoNotVerify yields the path even when the folder is missing; the default option would
        // return an empty string and trigger the temp fallback.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "silverback-user");
        return Path.Combine(root, "Silverback");
    }
}
