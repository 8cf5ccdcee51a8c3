/*
 * Checks how host settings and input bindings are built from defaults and from JSON text.
 * HostSettings.Parse lays the named entries over the defaults and adds a message to the caller's
 * warnings list for each entry it can't use, instead of throwing. Load does the same from a path
 * and treats an absent file as normal. The tests look bindings up by name and compare Control
 * values, each made of a kind and a numeric code.
 */
using Raylib_cs;
using Silverback.Desktop.Settings;

namespace Silverback.Desktop.Tests.Settings;

public class HostSettingsTests
{
    [Fact]
    public void TheDefaultBindingsCoverKeyboardMouseAndGamepad()
    {
        InputBindings b = InputBindings.Default;
        // Contains is used rather than a full comparison, so a default action may gain further
        // controls without failing here.
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.Space), Find(b, "Jump").Controls);
        Assert.Contains(new Control(ControlKind.PadButton, (int)GamepadButton.RightFaceDown), Find(b, "Jump").Controls);
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.LeftShift), Find(b, "Run").Controls);
        Assert.Contains(new Control(ControlKind.MouseButton, (int)MouseButton.Left), Find(b, "Fire1").Controls);
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.J), Find(b, "Fire1").Controls);
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.E), Find(b, "Action").Controls);
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.Escape), Find(b, "Pause").Controls);
        AxisBinding h = Array.Find(b.Axes, a => a.Name == "Horizontal")!;
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.Left), h.Negative);
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.D), h.Positive);
        Assert.Equal(GamepadAxis.LeftX, h.PadAxis);
        Assert.Equal(MouseAxis.X, Array.Find(b.Axes, a => a.Name == "Mouse X")!.Mouse);
    }

    [Fact]
    public void ASettingsFileOverridesWhatItNames()
    {
        var warnings = new List<string>();
        HostSettings s = HostSettings.Parse("""
            {
              // comments and trailing commas are fine
              "masterVolume": 0.25,
              "shadows": false,
              "shadowMapSize": 2048,
              "mouseLook": "captured",
              "buttons": { "Jump": ["Key:Up", "Pad:Y"], "Map": ["Key:M"] },
              "axes": { "Vertical": { "positive": ["Key:I"], "negative": ["Key:K"], "pad": null } },
            }
            """, "settings.json", warnings);

        Assert.Empty(warnings);
        Assert.Equal(0.25f, s.MasterVolume);
        Assert.False(s.Shadows);
        Assert.Equal(2048, s.ShadowMapSize);
        Assert.Equal(MouseLook.Captured, s.Bindings.MouseLook);
        // A list in the file replaces the action's controls and doesn't add to them, so Space no
        // longer jumps. Pad:Y is the upper face button.
        Assert.Equal([new Control(ControlKind.Key, (int)KeyboardKey.Up), new Control(ControlKind.PadButton, (int)GamepadButton.RightFaceUp)], Find(s.Bindings, "Jump").Controls);
        Assert.Single(Find(s.Bindings, "Map").Controls);
        // Guards the shared defaults: parsing must build new bindings, or one file's Jump would
        // leak into every later use of Default.
        Assert.Contains(new Control(ControlKind.Key, (int)KeyboardKey.Space), Find(InputBindings.Default, "Jump").Controls);
        AxisBinding v = Array.Find(s.Bindings.Axes, a => a.Name == "Vertical")!;
        // An explicit null takes the gamepad axis away.
        Assert.Null(v.PadAxis);
        Assert.Equal([new Control(ControlKind.Key, (int)KeyboardKey.I)], v.Positive);
        // Axes the file doesn't name survive, even though it has an "axes" section.
        Assert.NotNull(Array.Find(s.Bindings.Axes, a => a.Name == "Horizontal"));
    }

    /// <summary>
    /// The cases cover values out of range or of the wrong type, unknown names, broken JSON and a
    /// root that isn't an object. "Key:32" matters because 32 is the number behind Space: controls
    /// must be given by name, and an enum parser would accept the digits.
    /// </summary>
    [Theory]
    [InlineData("{ \"masterVolume\": 3 }", "\"masterVolume\" has a bad value")]
    [InlineData("{ \"masterVolume\": \"loud\" }", "\"masterVolume\" has a bad value")]
    [InlineData("{ \"volume\": 1 }", "\"volume\" is not a known setting")]
    [InlineData("{ \"buttons\": { \"Jump\": [\"Key:Spacebar\"] } }", "unknown control \"Key:Spacebar\"")]
    [InlineData("{ \"buttons\": { \"Jump\": [\"Key:32\"] } }", "unknown control \"Key:32\"")]
    [InlineData("{ \"buttons\": { \"Jump\": \"Key:Space\" } }", "must be a list")]
    [InlineData("{ \"axes\": { \"Vertical\": { \"pad\": \"Wheel\" } } }", "axes.\"Vertical\".pad is unknown")]
    [InlineData("{ \"shadows\": ", "settings.json:1:")]
    [InlineData("[1, 2]", "must be a JSON object")]
    public void BadEntriesWarnWithTheFileAndKeepTheDefaults(string json, string warning)
    {
        var warnings = new List<string>();
        HostSettings s = HostSettings.Parse(json, "settings.json", warnings);
        // One warning must both start with the file name and hold the expected text; further
        // warnings are allowed.
        Assert.Contains(warnings, w => w.Contains(warning) && w.StartsWith("settings.json"));
        Assert.Equal(1f, s.MasterVolume);
        // A bad control list must leave the action with its default controls, not with an empty
        // list.
        Assert.Equal(Find(InputBindings.Default, "Jump").Controls, Find(s.Bindings, "Jump").Controls);
        Assert.Equal(InputBindings.Default.Axes.Length, s.Bindings.Axes.Length);
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsSilently()
    {
        var warnings = new List<string>();
        // The random folder doesn't exist either, so this covers a missing directory as well as a
        // missing file.
        HostSettings s = HostSettings.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "settings.json"), warnings);
        Assert.Empty(warnings);
        Assert.Equal(new HostSettings().ShadowMapSize, s.ShadowMapSize);
    }

    /// <summary>
    /// Gives null for an unknown name despite the "!", so a missing action shows up as a
    /// NullReferenceException in the calling test.
    /// </summary>
    private static ButtonBinding Find(InputBindings b, string name) => Array.Find(b.Buttons, x => x.Name == name)!;
}
