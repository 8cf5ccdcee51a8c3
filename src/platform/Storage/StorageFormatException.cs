namespace Silverback.Platform.Storage;

/// <summary>A stored payload that cannot be read: damaged, foreign, or beyond the reader's limits.</summary>
public sealed class StorageFormatException : Exception
{
    public StorageFormatException(string message)
        : base(message)
    {
    }

    public StorageFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
