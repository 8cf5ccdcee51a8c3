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
        IOException when IsDiskFull(e) => "the disk is full",
        IOException when IsReadOnlyDisk(e) => "the disk is read-only",
        IOException => "it is in use by another program or the disk could not be read",
        _ => "it could not be read",
    };

    // On Linux and macOS an IOException's HResult is the system's error number; on Windows it wraps the Win32 code.
    private static bool IsDiskFull(Exception e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is 0x27 or 0x70 // ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL
        : e.HResult is 28 or 122 || (OperatingSystem.IsMacOS() && e.HResult == 69); // ENOSPC, EDQUOT (Linux; 69 on macOS)

    private static bool IsReadOnlyDisk(Exception e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) == 0x13 // ERROR_WRITE_PROTECT
        : e.HResult == 30; // EROFS

    /// <summary>The runtime's text of the failure, for the debug-level line that goes with the error.</summary>
    public static string Detail(Exception e) => $"{e.GetType().Name}: {e.Message}";
}
