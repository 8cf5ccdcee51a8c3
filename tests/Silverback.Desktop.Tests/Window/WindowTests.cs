/*
 * Starts the game host as a separate process on the virtual display and judges it by its exit
 * code, its two output streams and the pictures it saves. The collection fixture hands in the
 * display, and Display() turns a missing display name into a failure. The picture tests wait for
 * the host to exit, then load its PNG and measure colours or edge strength. The key test finds the
 * window first, sends keys with xdotool and waits for the host to report them on standard error.
 * The statistics tests parse the host's standard output as JSON.
 */
using System.Numerics;
using System.Text.Json;
using Silverback.Desktop.Fixtures;
using Silverback.Desktop.Tests.Fixtures;
using Silverback.Platform;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The real window under Xvfb: what the fixture scene looks like, keys reaching the game, clean shutdown.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests(XvfbDisplay display)
{
    /// <summary>
    /// Upper limit for a host that ends by itself after its "--frames" count. It covers start-up as
    /// well as drawing, and the key test uses shorter limits of its own.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [XvfbFact]
    public void TheFixtureScreenshotShowsSkyGroundShapesAndScreens()
    {
        // Both scenes go through identical checks, so a shape or interface panel moved in one
        // scene has to move in the other too.
        foreach (string scene in new[] { FixtureScenes.Fixture, FixtureScenes.CodeFixture })
        {
            // A new GUID folder for each scene means a picture left by an earlier run can't be
            // mistaken for this one.
            string shot = Path.Combine(Path.GetTempPath(), "silverback-window-tests", Guid.NewGuid().ToString("N"), $"{scene}.png");
            using HostProcess host = HostProcess.Start(Display(), "--scene", scene, "--screenshot", shot, "--frames", "20");
            // The exit has to come before the load below, or the picture could be missing or half
            // written. On failure the message is the host's own standard error.
            Assert.True(host.WaitForExit(Patience) == 0, host.StandardError);
            PngImage png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            AssertNotBlank(png);

            // Where the scene's red box and yellow sphere must land, by the platform's own projection.
            (Vector2 red, Vector2 yellow) = ProjectedShapes(scene);
            // Red is compared with the other channels as well as with a floor, so shading may
            // darken the box without failing it: (0.6, 0.2, 0.2) passes, while (0.6, 0.35, 0.2)
            // fails because 0.6 is not above 0.7.
            AssertColour(png, red, c => c.R > 0.5f && c.R > 2f * c.G && c.R > 2f * c.B, "the red box", scene);
            AssertColour(png, yellow, c => c.R > 0.55f && c.G > 0.45f && c.B < 0.35f, "the yellow sphere", scene);
            AssertColour(png, new Vector2(640f, 12f), c => c.B > c.R + 0.2f && c.B > c.G, "sky at the top", scene);
            AssertColour(png, new Vector2(420f, 690f), c => c.G > c.R + 0.1f && c.G > c.B + 0.1f, "grass at the bottom", scene);
            // This sample and the next lie on the same row, at x 60 and x 290, so the bar must be
            // partly filled: a full bar fails the second check and an empty one the first.
            AssertColour(png, new Vector2(60f, 97f), c => c.R > 0.6f && c.G < 0.3f, "the health bar's filled part", scene);
            AssertColour(png, new Vector2(290f, 97f), c => c.R < 0.2f && c.G < 0.2f, "the health bar's empty part", scene);
            AssertColour(png, new Vector2(425f, 62f), c => c.R + c.G + c.B < 0.7f, "the title panel", scene);
        }
    }

    [XvfbFact]
    public void AHitFlashBlursThePictureThroughTheImageEffect()
    {
        string folder = Path.Combine(Path.GetTempPath(), "silverback-window-tests", Guid.NewGuid().ToString("N"));
        // The script is written into this folder before any host starts, so the folder must exist
        // by then.
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "fire.txt");
        File.WriteAllText(script, "10 button Fire1 down\n");
        string sharp = Path.Combine(folder, "sharp.png");
        string blurred = Path.Combine(folder, "blurred.png");
        // Scene and frame count match the second run, which leaves the input script as the only
        // difference between the two pictures.
        using (HostProcess host = HostProcess.Start(Display(), "--scene", FixtureScenes.CodeFixture, "--screenshot", sharp, "--frames", "12"))
        {
            Assert.True(host.WaitForExit(Patience) == 0, host.StandardError);
        }

        using (HostProcess host = HostProcess.Start(Display(), "--scene", FixtureScenes.CodeFixture, "--screenshot", blurred, "--frames", "12", "--input-script", script))
        {
            Assert.True(host.WaitForExit(Patience) == 0, host.StandardError);
        }

        double before = Sharpness(PngImage.Load(sharp));
        double after = Sharpness(PngImage.Load(blurred));
        // The limit is relative because the absolute sum depends on what the scene shows: with
        // 1000 before, the flash must bring it below 800.
        Assert.True(after < before * 0.8, $"edge strength {after:0.0} with the flash, {before:0.0} without");
    }

    [XvfbFact(needsXdotool: true)]
    public void AKeyPressInTheWindowReachesTheVirtualInputAndAltF4Closes()
    {
        using HostProcess host = HostProcess.Start(Display(), "--scene", FixtureScenes.Fixture, "--frames", "3600");
        // xdotool addresses the keys by window id, so nothing can be sent until the window has
        // been found.
        string window = WaitForWindow(host);

        // Held for a few frames, as a person presses it.
        Assert.True(PressUntilSeen(host, window, "space", "Input: Jump down"), host.StandardError);
        Assert.True(PressUntilSeen(host, window, "j", "Input: Fire1 down"), host.StandardError);

        // A tap released before the next frame still counts: the host reads raylib's key queue.
        Tools.Run("xdotool", Display(), "key", "--window", window, "--delay", "0", "e");
        Assert.True(host.WaitForError("Input: Action down", TimeSpan.FromSeconds(20)), host.StandardError);

        Tools.Run("xdotool", Display(), "key", "--window", window, "alt+F4");
        Assert.Equal(0, host.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [XvfbFact]
    public void SteadyStateFramesAllocateNothing()
    {
        using HostProcess host = HostProcess.Start(Display(), "--scene", FixtureScenes.Fixture, "--frames", "400", "--stats");
        Assert.True(host.WaitForExit(Patience) == 0, host.StandardError);
        using JsonDocument doc = JsonDocument.Parse(host.StandardOutput.Trim());
        Assert.Equal(400, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("alloc_bytes_per_frame").GetDouble());
        // Guards the zero above: a host that drew next to nothing could also report no
        // allocations.
        Assert.True(doc.RootElement.GetProperty("draw_calls").GetInt32() > 5);
    }

    [XvfbFact]
    public void WithoutASoundDeviceTheGameRunsSilentWithOneWarningAndCleanStatistics()
    {
        using HostProcess host = HostProcess.StartWithSound(Display(), HostProcess.NoSoundDevice, "--scene", FixtureScenes.Fixture, "--frames", "30", "--stats");
        Assert.True(host.WaitForExit(Patience) == 0, host.StandardError);
        // Assert.Single fails on no matching line and on a second one, so a warning repeated every
        // frame would be caught.
        Assert.Single(host.StandardError.Split('\n'), line => line.Contains("no sound device"));
        Assert.DoesNotContain("ALSA lib", host.StandardError); // the sound library's own complaints stay off the terminal
        using JsonDocument doc = JsonDocument.Parse(host.StandardOutput.Trim());
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt32());
    }

    /// <summary>
    /// Holds a key for a few frames and waits for the game to report it. On a heavily loaded machine a window that
    /// has only just mapped can miss the very first event, so the press is repeated (at most three times), as a
    /// player would press again.
    /// </summary>
    private bool PressUntilSeen(HostProcess host, string window, string key, string expected)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Tools.Run("xdotool", Display(), "keydown", "--window", window, key);
            Thread.Sleep(120);
            Tools.Run("xdotool", Display(), "keyup", "--window", window, key);
            // The key is already up when the wait starts, so a repeated attempt is a fresh press
            // and not a key still held. Three failed attempts take a little over 30 seconds.
            if (host.WaitForError(expected, TimeSpan.FromSeconds(10))) return true;
        }
        return false;
    }

    /// <summary>
    /// XvfbFact has already skipped the test when Xvfb is not installed, so a null name here means
    /// the server failed to start, and that fails the test instead of skipping it.
    /// </summary>
    private string Display() => display.Name ?? throw new InvalidOperationException("Xvfb is installed but no virtual display could be started");

    private string WaitForWindow(HostProcess host)
    {
        for (int i = 0; i < 300; i++)
        {
            // The anchors accept only the exact title. Empty output means no such window yet, and
            // the loop tries again for at least 30 seconds (300 pauses of 100 ms).
            string ids = Tools.Run("xdotool", Display(), "search", "--name", "^Silverback$").Trim();
            if (ids.Length > 0)
            {
                Thread.Sleep(500); // let the first frames draw
                return ids.Split('\n')[0];
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"no window titled Silverback appeared; stderr:\n{host.StandardError}");
    }

    /// <summary>
    /// Loads the same scene inside the test process, steps it one frame and projects the known
    /// positions through its main camera. The size must equal the screenshot's 1280 by 720, or the
    /// samples land beside the shapes.
    /// </summary>
    private static (Vector2 Red, Vector2 Yellow) ProjectedShapes(string scene)
    {
        using World world = FixtureSceneTests.NewWorld();
        world.Scenes.LoadScene(scene);
        world.Step(1f / 60f);
        Camera camera = Camera.Main!;
        var size = new Vector2(1280f, 720f);
        Vector3 red = camera.WorldToScreenPoint(FixtureSceneBuilder.RedBoxPosition, size);
        Vector3 yellow = camera.WorldToScreenPoint(FixtureSceneBuilder.YellowSpherePosition, size);
        return (new Vector2(red.X, red.Y), new Vector2(yellow.X, yellow.Y));
    }

    /// <summary>Summed brightness steps between neighbouring pixels in the middle band of the 3D view.</summary>
    private static double Sharpness(PngImage png)
    {
        double sum = 0;
        for (int y = 150; y < 500; y += 2)
        {
            for (int x = 250; x < 1030; x++)
            {
                (float r0, float g0, float b0) = png.At(x, y);
                (float r1, float g1, float b1) = png.At(x + 1, y);
                // The channels are added before the difference is taken, so red beside equally
                // bright green counts as no step. Spreading one edge over several pixels leaves
                // the sum unchanged; it falls when blur flattens fine detail, where brightness
                // goes up and down again.
                sum += Math.Abs(r1 + g1 + b1 - r0 - g0 - b0);
            }
        }

        return sum;
    }

    private static void AssertNotBlank(PngImage png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 16)
        {
            for (int x = 0; x < png.Width; x += 16)
            {
                (float r, float g, float b) = png.At(x, y);
                // Cuts each channel to 0..15 and packs the three into one number, so nearly equal
                // shades count once: (1, 0.5, 0) gives 15, 7, 0, packed as 3952. Without this,
                // slight noise on a flat picture could pass as many colours.
                colours.Add(((int)(r * 15) << 8) | ((int)(g * 15) << 4) | (int)(b * 15));
            }
        }

        Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture is blank or flat");
    }

    private static void AssertColour(PngImage png, Vector2 at, Func<(float R, float G, float B), bool> expected, string what, string scene)
    {
        (float R, float G, float B) c = png.Mean((int)at.X, (int)at.Y, 3);
        Assert.True(expected(c), $"{scene}: {what} at ({at.X:0}, {at.Y:0}) has colour ({c.R:0.00}, {c.G:0.00}, {c.B:0.00})");
    }
}
