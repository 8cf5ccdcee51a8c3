namespace Silverback.Platform;

/// <summary>
/// Opens addresses for the game (store pages, the privacy policy, mail). Only http, https and mailto addresses are
/// passed on; anything else is refused with a warning. Without a handler the address is only logged.
/// </summary>
public sealed class LinkOpener : WorldSystem
{
    /// <summary>What opens the address; null logs it instead (tests, headless runs).</summary>
    public ILinkHandler? Handler { get; set; }

    /// <summary>The addresses opened in this run, in order (tests and the run statistics read them).</summary>
    public IReadOnlyList<string> Opened => _opened;

    private readonly List<string> _opened = new();

    /// <summary>Opens the address; false when it was refused.</summary>
    public bool Open(string? address)
    {
        if (!TryParse(address, out Uri? uri, out string? why))
        {
            World.Log.Warning($"Link not opened ({why}): \"{Shorten(address)}\"");
            return false;
        }
        if (_opened.Count < 1000) _opened.Add(uri.AbsoluteUri);
        if (Handler is null)
        {
            World.Log.Info("Open link: " + uri.AbsoluteUri);
            return true;
        }
        try
        {
            Handler.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            World.Log.Warning($"Link could not be opened: {uri.AbsoluteUri} ({e.GetType().Name})");
            return false;
        }
    }

    public static bool TryParse(string? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? why)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) { why = "no address"; return false; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? parsed)) { why = "not an address"; return false; }
        bool web = parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps;
        if (!web && parsed.Scheme != Uri.UriSchemeMailto) { why = "scheme " + parsed.Scheme + " is not opened"; return false; }
        if (web && string.IsNullOrEmpty(parsed.Host)) { why = "no host"; return false; }
        uri = parsed;
        why = null;
        return true;
    }

    private static string Shorten(string? text)
    {
        if (text is null) return "";
        string oneLine = text.Replace("\r", "\\r").Replace("\n", "\\n");
        return oneLine.Length <= 120 ? oneLine : oneLine[..120] + "...";
    }
}
