using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Silverback.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines ("ALSA lib confmisc.c: ... Cannot get card index") off the terminal on a
/// machine without a sound device: the host reports that once itself. The sound backend opens the same
/// libasound, so a handler set here before the device is opened silences it. Elsewhere (no ALSA) it does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler = &Ignore;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)handler);
        // The library stays loaded for the process, so the handler stays in place for the backend.
    }

    // The C handler is variadic; the extra arguments are passed in registers or on the caller's stack and ignoring
    // them is safe with the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
