/*
 * Follows player settings through DesktopSettingsHost and the settings file. The host turns
 * HostSettings into the PlayerSettings the game sees, Apply takes a changed copy back, and
 * SettingsWriter.Save and HostSettings.Load carry the result to disk and back. Other tests cover
 * damaged files, rebinding, the effect of sensitivity and inversion on the axes, and the text form
 * of controls. Each test uses its own random path, so they don't disturb one another.
 */
using Raylib_cs;
using Silverback.Desktop.Settings;
using Silverback.Platform;

namespace Silverback.Desktop.Tests.Settings;

public class SettingsFileTests
{
    /// <summary>
    /// Only builds a path; neither the folder nor the file exists yet, so a test that writes the
    /// file itself must create the folder first.
    /// </summary>
    private static string TempFile() =>
        Path.Combine(Path.GetTempPath(), "silverback-settings-tests", Guid.NewGuid().ToString("N"), "settings.json");

    /// <summary>The HUD reads the settings every frame: reading them must cost nothing until they change.</summary>
    [Fact]
    public void Reading_the_current_settings_allocates_nothing_until_they_change()
    {
        var host = new DesktopSettingsHost(new HostSettings(), TempFile(), new DebugLog());
        PlayerSettings first = host.Current;
        // Current was already read once above, so the loop measures repeated reads and not the
        // first one.
        long allocated = Silverback.Testing.AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 100; i++) _ = host.Current.TouchControls;
        });
        Assert.Equal(0, allocated);

        host.Apply(first with { MasterVolume = 0.5f });
        Assert.Equal(0.5f, host.Current.MasterVolume);
        // Apply must swap in a new object, since a reader still holding the first one keeps the
        // old values.
        Assert.NotSame(first, host.Current);
    }

    [Fact]
    public void Everything_the_settings_screen_changes_is_written_and_read_back_unchanged()
    {
        var host = new DesktopSettingsHost(new HostSettings(), TempFile(), new DebugLog());
        PlayerSettings changed = host.Current with
        {
            MasterVolume = 0.5f,
            MusicVolume = 0.25f,
            EffectsVolume = 0.75f,
            WindowMode = WindowMode.Fullscreen,
            WindowWidth = 1600,
            WindowHeight = 900,
            FrameCap = 144,
            VSync = true,
            Shadows = false,
            ShadowQuality = 2,
            MouseSensitivity = 1.5f,
            InvertY = true,
            TouchControls = TouchControlsMode.AlwaysOff,
        };
        host.Apply(changed);
        string path = Path.Combine(Path.GetTempPath(), "silverback-settings-tests", Guid.NewGuid().ToString("N"), "settings.json");
        // The folder hasn't been created at this point, so Save has to make it.
        SettingsWriter.Save(host.Settings, path);

        var warnings = new List<string>();
        HostSettings read = HostSettings.Load(path, warnings);
        Assert.Empty(warnings);
        PlayerSettings back = DesktopSettingsHost.ToPlayer(read);
        // Record equality compares the binding lists by reference, and two separately built lists
        // would never be equal. Both are emptied here and their contents compared as text on the
        // next line.
        Assert.Equal(changed with { Bindings = [] }, back with { Bindings = [] });
        Assert.Equal(changed.Bindings.Select(b => string.Join(",", b.Controls)), back.Bindings.Select(b => string.Join(",", b.Controls)));
        Assert.Equal(InputBindings.Default.Buttons.Length, read.Bindings.Buttons.Length);
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, characters that aren't JSON at all, and valid JSON
    /// with the wrong kind of root.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": 0.5, ")] // cut off while being written by something else
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_file_gives_the_defaults_and_one_warning(string content)
    {
        string path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        HostSettings read = HostSettings.Load(path, warnings);
        // Exactly one warning is wanted, however much of the file is unusable, and it must give
        // the full path.
        Assert.Single(warnings);
        Assert.Contains(path, warnings[0]);
        // The bindings are borrowed from the result because they would compare by reference; this
        // line checks the other settings, and the next one the names of the bound buttons.
        Assert.Equal(new HostSettings() with { Bindings = read.Bindings }, read);
        Assert.Equal(InputBindings.Default.Buttons.Select(b => b.Name), read.Bindings.Buttons.Select(b => b.Name));
    }

    [Fact]
    public void A_rebound_action_keeps_its_gamepad_button_and_an_axis_half_is_an_action_too()
    {
        var host = new DesktopSettingsHost(new HostSettings(), TempFile(), new DebugLog());
        IReadOnlyList<ActionBinding> bindings = host.Current.Bindings;
        // WithControl returns the changed list, so the second call must build on the first one's
        // result or the Jump change would be lost.
        bindings = Silverback.SettingsScreen.WithControl(bindings, "Jump", "Key:K");
        bindings = Silverback.SettingsScreen.WithControl(bindings, "Vertical+", "Key:I");
        host.Apply(host.Current with { Bindings = bindings });

        ButtonBinding jump = Array.Find(host.Settings.Bindings.Buttons, b => b.Name == "Jump")!;
        // The new key takes the place of Space only; the gamepad button stays, listed after the
        // key.
        Assert.Equal(new[] { new Control(ControlKind.Key, (int)KeyboardKey.K), new Control(ControlKind.PadButton, (int)GamepadButton.RightFaceDown) }, jump.Controls);
        AxisBinding vertical = Array.Find(host.Settings.Bindings.Axes, a => a.Name == "Vertical")!;
        Assert.Equal(new[] { new Control(ControlKind.Key, (int)KeyboardKey.I) }, vertical.Positive);
        Assert.Equal(2, vertical.Negative.Length); // S and Down stay
        // Apply leaves this flag set, which marks the change as still to be taken up.
        Assert.True(host.ApplyPending);
    }

    [Fact]
    public void Sensitivity_scales_both_look_axes_and_invert_flips_only_the_vertical_one()
    {
        HostSettings s = new HostSettings() with { MouseSensitivity = 2f, InvertY = true };
        InputBindings effective = DesktopSettingsHost.EffectiveBindings(s);
        AxisBinding x = Array.Find(effective.Axes, a => a.Name == "Mouse X")!;
        AxisBinding y = Array.Find(effective.Axes, a => a.Name == "Mouse Y")!;
        AxisBinding baseY = Array.Find(InputBindings.Default.Axes, a => a.Name == "Mouse Y")!;
        // The default scale of 0.1 times the sensitivity of 2.
        Assert.Equal(0.2f, x.MouseScale, 5);
        // Sensitivity gives the factor 2 and inversion the minus sign; the gamepad scale of the
        // same axis follows both.
        Assert.Equal(-2f * baseY.MouseScale, y.MouseScale, 5);
        Assert.Equal(-2f * baseY.PadScale, y.PadScale, 5);
        // The key arrays are emptied on both sides because records compare arrays by reference;
        // the remaining fields must match the default.
        Assert.Equal(InputBindings.Default.Axes[0] with { Negative = [], Positive = [] }, effective.Axes[0] with { Negative = [], Positive = [] }); // movement untouched
    }

    /// <summary>
    /// Each text must parse, print back exactly, and give its display name. Keys drop their prefix
    /// and have joined words split, while mouse and gamepad controls keep the device in front.
    /// </summary>
    [Theory]
    [InlineData("Key:Space", "Space")]
    [InlineData("Key:LeftShift", "Left Shift")]
    [InlineData("Mouse:Left", "Mouse Left")]
    [InlineData("Pad:A", "Pad A")]
    public void Controls_read_back_as_written_and_show_a_readable_name(string text, string shown)
    {
        Assert.True(Control.TryParse(text, out Control c));
        Assert.Equal(text, c.ToString());
        Assert.Equal(shown, c.Describe());
    }
}
