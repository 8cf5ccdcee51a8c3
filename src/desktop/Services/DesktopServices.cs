using Silverback.Platform;

namespace Silverback.Desktop.Services;

/// <summary>Connects the platform's outside services to this desktop: the link opener and the device's screen.</summary>
public static class DesktopServices
{
    /// <summary>In a window, links open in the desktop's browser or mail program; headless runs only log them.</summary>
    public static void Attach(World world, bool window)
    {
        if (!window) return;
        world.GetSystem<LinkOpener>().Handler = new DesktopLinkHandler();
        world.GetSystem<AdKits>().Notifications = new DesktopNotifier(world.Log);
    }

    /// <summary>The window's size in pixels and the monitor's density, from its physical width when the desktop gives one.</summary>
    public static void UpdateScreen(World world, int width, int height, int monitorPixelsWide, int monitorMillimetresWide)
    {
        float dpi = monitorMillimetresWide > 0 ? monitorPixelsWide / (monitorMillimetresWide / 25.4f) : 96f;
        world.GetSystem<DeviceInfo>().SetScreen(width, height, dpi);
    }
}
