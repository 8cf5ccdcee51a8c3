/*
 * Works out which settings differ between the old and new values and updates just those parts of
 * the running window, renderer and input; volumes are set on each call. The renderer and device
 * input are passed by ref because a change replaces the caller's instance.
 */
using Raylib_cs;
using Silverback.Desktop.Input;
using Silverback.Desktop.Rendering;
using Silverback.Desktop.Settings;
using Silverback.Platform;

namespace Silverback.Desktop.Host;

/// <summary>Puts changed settings into effect at once: volumes, window mode and size, vsync, shadows and the input bindings.</summary>
internal static class SettingsApplier
{
    public static void Apply(HostSettings old, HostSettings now, World world, ref SceneRenderer renderer, ref DeviceInput devices)
    {
        GameSession.ApplyVolumes(world, now);
        // Fullscreen is compared with the window's actual state, not with old, because the call
        // below only toggles and would flip a window already in the wanted mode.
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (now.Fullscreen != fullscreen) Raylib.ToggleBorderlessWindowed();
        if (!now.Fullscreen && now.WindowWidth > 0 && now.WindowHeight > 0
            && (now.WindowWidth != old.WindowWidth || now.WindowHeight != old.WindowHeight))
        {
            Raylib.SetWindowSize(now.WindowWidth, now.WindowHeight);
        }

        if (now.VSync != old.VSync)
        {
            if (now.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        if (now.Shadows != old.Shadows || now.ShadowMapSize != old.ShadowMapSize)
        {
            renderer.Dispose();
            renderer = new SceneRenderer(now.Shadows, now.ShadowMapSize);
        }

        if (now.Bindings != old.Bindings || now.MouseSensitivity != old.MouseSensitivity || now.InvertY != old.InvertY)
        {
            // Held input is released through the old instance before the next line replaces the
            // caller's reference to it.
            devices.ReleaseAll(world.Input);
            devices = new DeviceInput(DesktopSettingsHost.EffectiveBindings(now), world.Input);
        }
    }
}
