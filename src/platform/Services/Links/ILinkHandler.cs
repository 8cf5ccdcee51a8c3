namespace Silverback.Platform;

/// <summary>Hands a checked address to whatever opens it on this machine (the desktop's opener, or a log).</summary>
public interface ILinkHandler
{
    void Open(Uri address);
}
