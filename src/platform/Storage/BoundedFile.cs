namespace Silverback.Platform.Storage;

/// <summary>Whole-file reads with an upper bound, so that a huge or growing file cannot make a reader allocate without bound.</summary>
public static class BoundedFile
{
    /// <summary>Reads a whole file that must not be larger than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="StorageFormatException">The file is larger than the limit, or grew while it was read.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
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
        if (stream.ReadByte() != -1)
        {
            throw new StorageFormatException("the file grew while it was being read");
        }

        return bytes;
    }
}
