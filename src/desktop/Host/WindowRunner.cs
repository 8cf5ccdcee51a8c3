using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Audio;
using Silverback.Desktop.Cli;
using Silverback.Desktop.Input;
using Silverback.Desktop.Rendering;
using Silverback.Desktop.Settings;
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

        using GameSession? session = GameSession.Start(options, Console.Error);
        if (session is null)
        {
            return CommandLine.ExitUsage;
        }

        World world = session.World;
        // raylib logs to standard output, which carries --stats; the host reports what matters itself.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Four-sample anti-aliasing where the driver offers it: the window library treats the sample count as a
        // preference, so a driver without it still opens the window, with plain edges.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint
            | (session.Settings.VSync ? ConfigFlags.VSyncHint : 0));
        // A size chosen in the settings screen wins over the default, not over one given on the command line.
        bool sizeGiven = options.Width != 1280 || options.Height != 720;
        int width = !sizeGiven && session.Settings.WindowWidth > 0 ? session.Settings.WindowWidth : options.Width;
        int height = !sizeGiven && session.Settings.WindowHeight > 0 ? session.Settings.WindowHeight : options.Height;
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("silverback: the window could not be opened (no OpenGL 3.3 context?)");
            return CommandLine.ExitUsage;
        }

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
        // A soak's random clicks must not open the desktop's browser: its links are only logged, as in a headless run.
        Services.DesktopServices.Attach(world, window: options.MonkeySeed is null);
        if (options.MonkeySeed is { } seed)
        {
            session.AttachMonkey(seed, (w, h) => Raylib.SetWindowSize(w, h));
        }

        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen || session.Settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        using var audio = new AudioOutput(world.Log);
        DesktopSettingsHost settingsHost = session.SettingsHost;
        HostSettings applied = settingsHost.Settings;
        var renderer = new SceneRenderer(applied.Shadows, applied.ShadowMapSize);
        using var ui = new UiRenderer(world.Log.Warning);
        var devices = new DeviceInput(DesktopSettingsHost.EffectiveBindings(applied), world.Input);
        AppServices app = world.GetSystem<AppServices>();
        var lastMouse = Raylib.GetMousePosition();
        var keys = new KeyQueue();
        bool altLastFrame = false;
        var overlay = new StatsOverlay();
        UiSystem screens = world.GetSystem<UiSystem>();
        AudioSystem sound = world.GetSystem<AudioSystem>();
        RenderRegistry registry = world.GetSystem<RenderRegistry>();
        TerrainDrawing.Attach(world);
        int frames = options.Frames ?? int.MaxValue;
        var stats = new FrameStats(Math.Min(frames, 100_000));
        world.Scenes.SceneLoaded += (scene, _) => stats.AddScene(scene.Name);
        stats.AddScene(world.Scenes.ActiveScene.Name);
        DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        int targetFps = -1;
        bool focused = true;
        var total = Stopwatch.StartNew();
        int frame = 0;
        // The monkey presses the menu's quit button as readily as any other; a soak goes on through it.
        for (; frame < frames && !Raylib.WindowShouldClose() && !(app.QuitRequested && session.Monkey is null) && !HeadlessRunner.OverTime(options, total) && session.Bot is not { Finished: true }; frame++)
        {
            if (settingsHost.ApplyPending)
            {
                HostSettings now = settingsHost.Settings;
                SettingsApplier.Apply(applied, now, world, ref renderer, ref devices);
                applied = now;
                settingsHost.Applied();
            }

            settingsHost.SaveIfChanged();
            int game = world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DefaultFrameRate;
            int wanted = options.Stats ? 0 : (applied.FrameCap > 0 ? applied.FrameCap : game);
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
            if (settingsHost.Capturing)
            {
                // Waiting for a binding: the next control pressed is the binding, not input to the game or its screens.
                devices.ReleaseAll(world.Input);
                if (ControlCapture.Poll(keys, out Settings.Control? captured)) settingsHost.Captured(captured);
            }
            else
            {
                screens.ProcessPointer(UiSystem.MousePointer, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
                screens.ProcessScroll(mouse, Raylib.GetMouseWheelMove());
                devices.Read(world.Input, screens, keys);
            }

            // The touch controls show while the pointer drives the game and give way to the keyboard and gamepad.
            if (mouse != lastMouse || Raylib.IsMouseButtonDown(MouseButton.Left)) app.PointerInUse = true;
            else if (keys.Count > 0 || devices.PadActive) app.PointerInUse = false;
            lastMouse = mouse;
            session.ApplyScript(frame);

            long simStart = Stopwatch.GetTimestamp();
            // A scripted (or monkey) run counts its input in frames, so it steps a fixed 1/60 s per frame as a headless run does:
            // the same script then plays the same game whatever the window's frame rate.
            world.Step(session.InputIsScripted ? HeadlessRunner.FrameSeconds : Raylib.GetFrameTime());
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
            if (stats.MainMenuFirstFrameMs < 0 && world.Scenes.ActiveScene.Name == "Main_Menu")
            {
                stats.MainMenuFirstFrameMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
            }

            double renderMs = Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;
            overlay.Record(simMs, renderMs, Raylib.GetFrameTime());
            stats.Record(simMs, renderMs, GC.GetAllocatedBytesForCurrentThread());
            if (frame == 0)
            {
                stats.LaunchToFirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }

        settingsHost.SaveIfChanged();
        renderer.Dispose();
        RunRecord.Finish(stats, world, session.Monkey);
        stats.TotalSeconds = total.Elapsed.TotalSeconds;
        stats.Screens = AnalyticsScreens.Sent();
        if (session.Bot is { } bot)
        {
            stats.Extra = bot.Log.WriteJson;
        }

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

        return session.Bot is { Finished: false } && frame < frames ? CommandLine.ExitOk : HeadlessRunner.AutoplayExit(session.Bot, options, Console.Error);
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
