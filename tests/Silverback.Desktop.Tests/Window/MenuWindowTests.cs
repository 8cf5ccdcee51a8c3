/*
 * Runs the host in a real window on the virtual display that the test collection supplies. One
 * test plays a timed input script and then reads the run summary on standard error. The other
 * sends X events with xdotool to change a key binding, closes the window, and starts a second host
 * on the saved settings. The xdotool steps are paced by sleeps and polling, since the test cannot
 * see when the host has handled an event.
 */
using System.Text.Json;
using Silverback.Desktop.Fixtures;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The game as a player starts it: splash, menus, a level and back, and the settings screen.</summary>
[Collection(WindowCollection.Name)]
public class MenuWindowTests(XvfbDisplay display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [XvfbFact]
    public void Keyboard_alone_goes_from_the_splash_through_the_menus_to_a_level_and_back()
    {
        // The script must exist before the host starts, and the host's own data folder is only
        // created inside Start, so the test makes its own folder.
        string folder = Path.Combine(Path.GetTempPath(), "silverback-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "flow.txt");
        // The frame numbers must leave time for each screen to appear: a press that comes before
        // its menu is ready goes elsewhere. If the splash or a scene change gets longer, move
        // them. The last press at 1060 leaves 340 of the 1400 frames for the return to the menu.
        File.WriteAllText(script, string.Join('\n',
            "330 press Submit", // the language tutorial: English
            "400 press Submit", // Play: the level selection
            "470 press Submit", // level 0
            "900 press Pause",
            "960 press UiDown", "990 press UiDown", "1020 press UiDown", // Resume, Restart, Settings, Exit to menu
            "1060 press Submit"));
        using HostProcess host = HostProcess.Start(Display(), "--input-script", script, "--frames", "1400");

        Assert.True(host.WaitForExit(Patience) == 0, host.StandardError);
        // The semicolon closes the scene list, so one more scene after the last Main_Menu would
        // fail.
        Assert.Contains("run: scenes Splash > Main_Menu > Controller > Env_Forest > Main_Menu;", host.StandardError);
        Assert.Contains("screens Main Menu, Level Selection, Level0 Activity Start, Main Menu", host.StandardError);
    }

    [XvfbFact(needsXdotool: true)]
    public void A_binding_changed_in_the_settings_screen_is_saved_and_used_by_the_next_run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "silverback-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string kept = Path.Combine(folder, "settings.json");
        using (HostProcess first = HostProcess.Start(Display(), "--scene", "Main_Menu", "--frames", "100000"))
        {
            // The frame limit is only a distant bound; this run is meant to end with Alt+F4 below.
            string window = WaitForWindow(first);
            string settingsFile = Path.Combine(first.DataDirectory, "settings.json");
            // Click positions are pixels within the window and follow the menu layout, so moving a
            // button means changing them. The tutorial has to be answered before the menu is used.
            Click(window, 640, 470); // the tutorial's English button
            Click(window, 280, 319); // Settings
            Click(window, 1145, 334); // Jump: Change
            // Gives the screen time to start listening for the new key; a key sent sooner could be
            // missed.
            Thread.Sleep(300);
            Tools.Run("xdotool", Display(), "keydown", "--window", window, "k");
            Thread.Sleep(120);
            Tools.Run("xdotool", Display(), "keyup", "--window", window, "k");
            // The file is awaited while the host still runs, so saving must not depend on closing
            // the window. The existence check comes first because reading a missing file would
            // throw.
            Assert.True(WaitFor(() => File.Exists(settingsFile) && File.ReadAllText(settingsFile).Contains("Key:K")), first.StandardError);
            Tools.Run("xdotool", Display(), "key", "--window", window, "alt+F4");
            Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(30)));
            // Leaving this block disposes the first host and deletes its data folder, so the
            // settings must be copied out now.
            File.Copy(settingsFile, kept);
        }

        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(kept));
        Assert.Equal("Key:K", saved.RootElement.GetProperty("buttons").GetProperty("Jump")[0].GetString());

        using HostProcess second = HostProcess.Start(Display(), "--scene", FixtureScenes.Fixture, "--settings", kept, "--frames", "100000");
        // The second host has a fresh data folder, so the changed binding can reach it only
        // through the file given with --settings.
        string again = WaitForWindow(second);
        bool seen = false;
        // A key sent before the window takes input is lost, so it is sent up to three times, with
        // up to 10 s of waiting after each.
        for (int attempt = 0; attempt < 3 && !seen; attempt++)
        {
            Tools.Run("xdotool", Display(), "keydown", "--window", again, "k");
            Thread.Sleep(120);
            Tools.Run("xdotool", Display(), "keyup", "--window", again, "k");
            seen = second.WaitForError("Input: Jump down", TimeSpan.FromSeconds(10));
        }

        Assert.True(seen, second.StandardError);
        Tools.Run("xdotool", Display(), "key", "--window", again, "alt+F4");
        Assert.Equal(0, second.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// The pauses let the host see the pointer in place before the button goes down, see the button
    /// held, and react before the next step. One click takes at least 670 ms.
    /// </summary>
    private void Click(string window, int x, int y)
    {
        Tools.Run("xdotool", Display(), "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Tools.Run("xdotool", Display(), "mousedown", "--window", window, "1");
        Thread.Sleep(120);
        Tools.Run("xdotool", Display(), "mouseup", "--window", window, "1");
        Thread.Sleep(400);
    }

    /// <summary>
    /// Tries 100 times with 100 ms between, about 10 s plus the time of the condition itself, and
    /// returns false rather than throwing.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 100; i++)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }

        return false;
    }

    private string Display() => display.Name ?? throw new InvalidOperationException("Xvfb is installed but no virtual display could be started");

    /// <summary>
    /// Polls for the exact title for at least 30 s (300 tries, 100 ms apart).
    /// </summary>
    private string WaitForWindow(HostProcess host)
    {
        for (int i = 0; i < 300; i++)
        {
            string ids = Tools.Run("xdotool", Display(), "search", "--name", "^Silverback$").Trim();
            // The search prints one window id per line and nothing while there is no match; the
            // first id is used.
            if (ids.Length > 0)
            {
                Thread.Sleep(1500); // let the first frames draw
                return ids.Split('\n')[0];
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"no window titled Silverback appeared; stderr:\n{host.StandardError}");
    }
}
