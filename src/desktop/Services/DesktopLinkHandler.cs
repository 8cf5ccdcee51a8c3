using System.Diagnostics;
using Silverback.Platform;

namespace Silverback.Desktop.Services;

/// <summary>
/// Opens a checked address with the desktop's own opener (xdg-open, open, or the Windows shell's handler). The
/// address is passed as one argument, never through a command shell, so no part of it is run as a command.
/// </summary>
public sealed class DesktopLinkHandler : ILinkHandler
{
    public void Open(Uri address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address.AbsoluteUri);
        using Process? process = Process.Start(start);
    }
}
