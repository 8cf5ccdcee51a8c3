namespace Silverback.Platform.Storage;

/// <summary>
/// File writes that never leave a half-written file: the bytes go to a temporary file in the same folder,
/// are flushed to disk, and the temporary file is then renamed over the target in one step. A crash at any
/// point leaves either the old content or the complete new content (plus, at worst, a stray temporary file).
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Replaces (or creates) the file at <paramref name="path"/> with <paramref name="bytes"/>; creates its folder if needed.</summary>
    /// <exception cref="IOException">The file could not be written; the previous content is left untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file is not writable; the previous content is left untouched.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{path}' names no file", nameof(path));
        Directory.CreateDirectory(folder);
        // Same folder, so the rename stays on one file system and is atomic.
        string temp = Path.Join(folder, $"{Path.GetFileName(target)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Reads a whole file that must not be larger than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="StorageFormatException">The file is larger than the limit.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > maxBytes)
        {
            throw new StorageFormatException($"the file has {length} bytes, more than the limit of {maxBytes}");
        }

        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        // A file that grew while being read is not the file that was measured.
        if (stream.ReadByte() != -1)
        {
            throw new StorageFormatException("the file changed while it was being read");
        }

        return bytes;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The temporary file is stray but harmless: the target was not touched.
        }
    }
}
