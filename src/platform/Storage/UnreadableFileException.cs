namespace Silverback.Platform.Storage;

/// <summary>
/// A path that cannot be read as a file right now or at all: not a regular file (a FIFO, a device, a folder),
/// or one that may not be opened. Unlike <see cref="StorageFormatException"/> it says nothing about the content,
/// so the file must be left where it is.
/// </summary>
public sealed class UnreadableFileException : IOException
{
    public UnreadableFileException(string message)
        : base(message)
    {
    }

    public UnreadableFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
