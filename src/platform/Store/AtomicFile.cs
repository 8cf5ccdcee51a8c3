using System.Diagnostics;
using System.Globalization;

namespace Silverback.Platform;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old content or the new, never a mix. The new
/// content goes to ".NAME.PID.RANDOM.tmp" beside the file and is then moved over it; temporaries that a killed
/// process left behind are removed at the next write of the same file (or by <see cref="RemoveStaleTemporaries"/>
/// at start-up).
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        RemoveStaleTemporaries(full);
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporaries of <paramref name="path"/> whose writing process is gone (a process still running,
    /// such as a second copy of the game saving at this moment, keeps its own). Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) return 0;
        string prefix = "." + Path.GetFileName(full) + ".";
        int removed = 0;
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                if (WriterIsRunning(Path.GetFileName(candidate).AsSpan(prefix.Length))) continue;
                if (TryDelete(candidate)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed now is tidied at a later write.
        }
        return removed;
    }

    // "PID.RANDOM.tmp": the writer is running when that process exists and is not this one (this process
    // removes its own temporary whenever a write fails, so one of ours on disk is a leftover of a reused id).
    private static bool WriterIsRunning(ReadOnlySpan<char> rest)
    {
        int dot = rest.IndexOf('.');
        if (dot <= 0 || !int.TryParse(rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using Process p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
