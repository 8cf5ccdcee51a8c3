namespace Silverback.Platform.Storage;

/// <summary>What went wrong with a file, in the game's words, for one-line errors; the runtime's own text is detail.</summary>
public static class FileProblem
{
    public static string Describe(Exception e) => e switch
    {
        UnreadableFileException or StorageFormatException => e.Message,
        FileNotFoundException or DirectoryNotFoundException => "it is missing",
        UnauthorizedAccessException => "it may not be read or written (permission denied)",
        PathTooLongException => "its path is too long",
        IOException => "it is in use by another program or the disk could not be read",
        _ => "it could not be read",
    };

    /// <summary>The runtime's text of the failure, for the debug-level line that goes with the error.</summary>
    public static string Detail(Exception e) => $"{e.GetType().Name}: {e.Message}";
}
