namespace Silverback.Platform;

/// <summary>Opens an address in the system's browser (or store app). The host gives the desktop form.</summary>
public interface ILinkOpener
{
    void Open(string address);
}

/// <summary>
/// What the game asks of the application around it: open an address, and quit. Without a host opener an
/// address is only written to the log. Only web addresses (http, https) are opened, so a setting can never
/// make the game start a program or open a local file.
/// </summary>
public sealed class AppServices : WorldSystem
{
    public ILinkOpener? LinkOpener { get; set; }

    /// <summary>Set once the game asked to close; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The pointer (mouse or touch) is what the player uses now, rather than the keyboard or a gamepad; the host keeps it.</summary>
    public bool PointerInUse { get; set; } = true;

    public void Quit()
    {
        QuitRequested = true;
        World.Log.Info("quit requested");
    }

    /// <summary>Opens <paramref name="address"/>; false (with a warning) when it is not a web address.</summary>
    public bool OpenUrl(string? address)
    {
        if (!IsWebAddress(address))
        {
            World.Log.Warning($"link not opened: \"{address}\" is not an http or https address");
            return false;
        }

        if (LinkOpener is null)
        {
            World.Log.Info($"open link: {address}");
            return true;
        }

        try
        {
            LinkOpener.Open(address!);
            return true;
        }
        catch (Exception e)
        {
            World.Log.Warning($"link not opened: {address}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
