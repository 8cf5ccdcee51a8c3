using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Audio;
using Silverback.Desktop.Cli;
using Silverback.Desktop.Input;
using Silverback.Desktop.Rendering;
using Silverback.Desktop.Ui;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Host;

/// <summary>
/// The windowed host: opens the window, then each frame reads the devices into the virtual input and
/// the screen pointers, steps the world, plays its audio, draws its view, screens and the overlay.
/// Without a display it exits with code 2 and one line, before the window library can crash.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Silverback";
    public const int DefaultFrameRate = 60;

    public static int Run(HostOptions options)
    {
        if (DisplayProbe.WhyNoDisplay() is { } problem)
        {
            Console.Error.WriteLine($"silverback: {problem}");
            return CommandLine.ExitUsage;
        }

        // The scene loads on a worker while this thread opens the window and compiles the shaders: the two take
        // about as long as each other, and the window library must stay on this thread.
        Task<GameSession?> loading = Task.Run(() => GameSession.Start(options, Console.Error));

        // raylib logs to standard output, which carries --stats; the host reports what matters itself.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Four-sample anti-aliasing where the driver offers it: the window library treats the sample count as a
        // preference, so a driver without it still opens the window, with plain edges.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("silverback: the window could not be opened (no OpenGL 3.3 context?)");
            loading.Result?.Dispose();
            return CommandLine.ExitUsage;
        }

        using GameSession? session = loading.Result;
        if (session is null)
        {
            Raylib.CloseWindow();
            return CommandLine.ExitUsage;
        }

        World world = session.World;
        world.MakeCurrent();
        try
        {
            return Loop(options, session, world);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(HostOptions options, GameSession session, World world)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Services.DesktopServices.Attach(world, window: true);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen || session.Settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        using var audio = new AudioOutput(world.Log);
        using var renderer = new SceneRenderer(session.Settings.Shadows, session.Settings.ShadowMapSize);
        using var ui = new UiRenderer(world.Log.Warning);
        var devices = new DeviceInput(session.Settings.Bindings, world.Input);
        var keys = new KeyQueue();
        bool altLastFrame = false;
        var overlay = new StatsOverlay();
        UiSystem screens = world.GetSystem<UiSystem>();
        AudioSystem sound = world.GetSystem<AudioSystem>();
        RenderRegistry registry = world.GetSystem<RenderRegistry>();
        TerrainDrawing.Attach(world);
        int frames = options.Frames ?? int.MaxValue;
        var stats = new FrameStats(Math.Min(frames, 100_000));
        int targetFps = -1;
        bool focused = true;
        var total = Stopwatch.StartNew();
        int frame = 0;
        for (; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            int wanted = options.Stats ? 0 : (world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DefaultFrameRate);
            if (wanted != targetFps)
            {
                Raylib.SetTargetFPS(wanted);
                targetFps = wanted;
            }

            keys.Read();
            if (HandleWindowKeys(overlay, keys, ref altLastFrame))
            {
                break;
            }

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused)
                {
                    devices.ReleaseAll(world.Input);
                }

                world.SetApplicationFocus(focused);
            }

            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            screens.ScreenSize = new Vector2(width, height);
            int monitor = Raylib.GetCurrentMonitor();
            Services.DesktopServices.UpdateScreen(world, width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorPhysicalWidth(monitor));
            Vector2 mouse = Raylib.GetMousePosition();
            screens.ProcessPointer(UiSystem.MousePointer, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
            screens.ProcessScroll(mouse, Raylib.GetMouseWheelMove());
            devices.Read(world.Input, screens, keys);
            session.ApplyScript(frame);

            long simStart = Stopwatch.GetTimestamp();
            world.Step(Raylib.GetFrameTime());
            double simMs = Stopwatch.GetElapsedTime(simStart).TotalMilliseconds;
            audio.Update(sound);

            long renderStart = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Render(world, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            int uiDrawn = ui.Draw(screens);
            overlay.Draw(ui, renderer.Counters, uiDrawn, registry.MeshRenderers.Count, width);
            bool last = frame == frames - 1;
            if (last && options.ScreenshotPath is { } path)
            {
                // Read back before the buffers swap, so the picture is exactly this frame.
                Rlgl.DrawRenderBatchActive();
                WriteScreenshot(path, world.Log);
            }

            Raylib.EndDrawing();
            double renderMs = Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;
            overlay.Record(simMs, renderMs, Raylib.GetFrameTime());
            stats.Record(simMs, renderMs, GC.GetAllocatedBytesForCurrentThread());
            if (frame == 0)
            {
                stats.LaunchToFirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }

        stats.TotalSeconds = total.Elapsed.TotalSeconds;
        stats.Screens = AnalyticsScreens.Sent();
        stats.SetLastFrame(renderer.Counters.DrawCalls + renderer.Counters.ShadowDrawCalls, renderer.Counters.Triangles, renderer.Counters.ShadowTriangles);
        if (options.Stats)
        {
            Console.Out.WriteLine(stats.ToJson());
        }

        if (options.ScreenshotPath is not null && frame < frames)
        {
            Console.Error.WriteLine($"silverback: the window closed after {frame} of {frames} frames; no screenshot written");
            return CommandLine.ExitUsage;
        }

        return CommandLine.ExitOk;
    }

    /// <summary>F11 or Alt+Enter toggle fullscreen, F3 the overlay; Alt+F4 closes. True to close.</summary>
    private static bool HandleWindowKeys(StatsOverlay overlay, KeyQueue keys, ref bool altLastFrame)
    {
        // A quickly typed shortcut can spread over two frames: Alt seen in one, the other key in the next.
        bool altNow = keys.IsHeldOrTapped(KeyboardKey.LeftAlt) || keys.IsHeldOrTapped(KeyboardKey.RightAlt);
        bool alt = altNow || altLastFrame;
        altLastFrame = altNow;
        if (keys.WasPressed(KeyboardKey.F11) || (alt && keys.WasPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (keys.WasPressed(KeyboardKey.F3))
        {
            overlay.Visible = !overlay.Visible;
        }

        return alt && keys.WasPressed(KeyboardKey.F4);
    }

    private static void WriteScreenshot(string path, DebugLog log)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            log.Info($"screenshot written to {full}");
        }
        else
        {
            log.Error($"cannot write the screenshot {full}");
        }
    }
}
