using System.Runtime.InteropServices;

namespace Silverback.Desktop.Host;

/// <summary>
/// Finds out whether a window can be opened before asking the window library: without a display it
/// kills the process instead of reporting an error, so the host checks first and exits cleanly.
/// </summary>
public static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplayFn(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplayFn(IntPtr display);

    /// <summary>Null when a display is reachable, otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display: DISPLAY is not set (run under a desktop session or Xvfb, or use --headless)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            return "no display: libX11.so.6 is not installed";
        }

        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            IntPtr handle = open(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return $"no display: cannot connect to X display \"{display}\" (is the X server or Xvfb running?)";
            }

            close(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
