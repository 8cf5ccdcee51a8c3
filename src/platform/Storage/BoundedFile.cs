using System.Text;

namespace Silverback.Platform.Storage;

/// <summary>
/// Whole-file reads of player and host files with an upper bound: only regular files are opened (a FIFO would
/// block start-up, a device never ends), and the size is checked before anything is read.
/// </summary>
public static class BoundedFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a whole regular file that must not be larger than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="UnreadableFileException">The path is not a regular file, or may not be read.</exception>
    /// <exception cref="StorageFormatException">The file is larger than the limit, or grew while it was read.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FileKind kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException("there is no such file", path);
        }

        if (kind != FileKind.Regular)
        {
            throw new UnreadableFileException($"it is {FileKinds.Describe(kind)}, not a regular file");
        }

        try
        {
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
        catch (UnauthorizedAccessException e)
        {
            throw new UnreadableFileException("it may not be read (permission denied)", e);
        }
        catch (EndOfStreamException e)
        {
            throw new StorageFormatException("the file shrank while it was being read", e);
        }
    }

    /// <summary>Reads a whole regular file as UTF-8 text (a leading byte-order mark is dropped).</summary>
    /// <exception cref="StorageFormatException">As <see cref="ReadAllBytes"/>, or the bytes are not valid UTF-8.</exception>
    public static string ReadAllText(string path, int maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new StorageFormatException($"the file is not UTF-8 text (a bad byte at offset {e.Index + start})", e);
        }
    }
}
