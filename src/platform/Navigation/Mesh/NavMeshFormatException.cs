namespace Silverback.Platform.Navigation;

/// <summary>A saved navigation mesh could not be read; the message names the file and the bad field.</summary>
public sealed class NavMeshFormatException : Exception
{
    public NavMeshFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
