/*
 * Drives the settings screen against an in-memory host. Open installs the fake host on the
 * SettingsService and activates a hand-built hierarchy; the tests then work the screen's widgets,
 * found by object name, and read back label texts and the host's current settings. A control
 * capture runs in two steps: the screen leaves a callback with the host, and the test invokes it
 * through Pending in place of a real key press. The touch-control theory needs no world, as it
 * checks a static function.
 */
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Progression;

public class SettingsScreenTests
{
    /// <summary>A host that keeps settings in memory and hands out captures to the test.</summary>
    private sealed class FakeHost : ISettingsHost
    {
        /// <summary>
        /// Stays null until the screen asks for a capture, and is not cleared after use, so a test
        /// must start a capture before invoking it.
        /// </summary>
        public Action<string?>? Pending;
        /// <summary>
        /// Counts writes, which lets a test tell "nothing was applied" from "the same values were
        /// applied again".
        /// </summary>
        public int Applied;

        public PlayerSettings Current { get; private set; } = new() { Bindings = Defaults };

        /// <summary>
        /// Order matters, since a test reads Jump as Bindings[0]. The third entry has two different
        /// names on purpose of lookup: Rebind takes the first, "Fire1", while the row's widgets are
        /// named after the second, as in "Attack Controls".
        /// </summary>
        public static readonly IReadOnlyList<ActionBinding> Defaults =
        [
            new("Jump", "Jump", ["Key:Space", "Pad:A"]),
            new("Run", "Run", ["Key:LeftShift", "Pad:B"]),
            new("Fire1", "Attack", ["Key:J", "Mouse:Left"]),
        ];

        public IReadOnlyList<ActionBinding> DefaultBindings => Defaults;

        public void Apply(PlayerSettings settings)
        {
            Current = settings;
            Applied++;
        }

        public void CaptureControl(Action<string?> done) => Pending = done;

        /// <summary>
        /// Keeps what follows the first colon, so "Key:Space" gives "Space". Without a colon
        /// IndexOf returns -1, the slice starts at 0 and the whole string comes back.
        /// </summary>
        public string Describe(string control) => control[(control.IndexOf(':') + 1)..];
    }

    private static (World World, SettingsScreen Screen, FakeHost Host) Open()
    {
        World world = GameWorld.Create();
        var host = new FakeHost();
        world.GetSystem<SettingsService>().Host = host;
        GameObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject go = world.CreateObject("Settings");
        // Kept inactive until both row parents are assigned below, so the screen does not become
        // active with those fields still unset.
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>();
        SettingsScreen screen = go.AddComponent<SettingsScreen>();
        screen.GeneralRows = Child(go, "General");
        screen.BindingRows = Child(go, "Bindings");
        go.SetActive(true);
        world.Frames(1);
        return (world, screen, host);
    }

    private static Transform Child(GameObject parent, string name)
    {
        GameObject go = parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
        return go.Transform;
    }

    /// <summary>
    /// A missing object fails here with a null reference, while a missing component comes back as
    /// null and fails only where the caller uses it.
    /// </summary>
    private static T Find<T>(SettingsScreen screen, string name) where T : class =>
        screen.Transform.FindDeep(name)!.GameObject.GetComponent<T>()!;

    [Fact]
    public void A_picked_action_takes_the_next_control_and_a_shared_control_is_pointed_out()
    {
        var (world, screen, host) = Open();
        using (world)
        {
            Assert.Equal("Space, A", Find<TextLabel>(screen, "Jump Controls").Text);
            Find<Button>(screen, "Jump Change").OnClick.Invoke();
            Assert.Equal("Jump", screen.Capturing);
            Assert.Equal("Press a key or button...", Find<TextLabel>(screen, "Jump Controls").Text);

            // The new key takes the slot of the old keyboard control and leaves "Pad:A" alone. Run
            // already holds LeftShift, so both rows must name each other.
            host.Pending!("Key:LeftShift");
            Assert.Null(screen.Capturing);
            Assert.Equal(new[] { "Key:LeftShift", "Pad:A" }, host.Current.Bindings[0].Controls);
            Assert.Equal("LeftShift also on Run", Find<TextLabel>(screen, "Jump Note").Text);
            Assert.Equal("LeftShift also on Jump", Find<TextLabel>(screen, "Run Note").Text);

            Find<Button>(screen, "Reset Bindings").OnClick.Invoke();
            Assert.Equal("Space, A", Find<TextLabel>(screen, "Jump Controls").Text);
            Assert.Equal("", Find<TextLabel>(screen, "Run Note").Text);
        }
    }

    [Fact]
    public void A_cancelled_capture_keeps_the_binding()
    {
        var (world, screen, host) = Open();
        using (world)
        {
            screen.Rebind("Fire1");
            // Read after Rebind, so that only a write caused by the null callback, which stands
            // for a cancelled capture, could change the count.
            int applied = host.Applied;
            host.Pending!(null);
            Assert.Equal(applied, host.Applied);
            Assert.Equal("J, Left", Find<TextLabel>(screen, "Attack Controls").Text);
        }
    }

    [Fact]
    public void Values_change_at_once_through_the_service()
    {
        var (world, screen, host) = Open();
        using (world)
        {
            Find<Slider>(screen, "Music volume Slider").Value = 0.3f;
            Assert.Equal(0.3f, host.Current.MusicVolume, 4);

            Button size = Find<Button>(screen, "Window size Value");
            size.OnClick.Invoke();
            // A single click has to reach this size from the one that new PlayerSettings start
            // with, so changing that default or the list of sizes breaks the expected pair.
            Assert.Equal((1366, 768), (host.Current.WindowWidth, host.Current.WindowHeight));
            Assert.Equal("1366 x 768", Find<TextLabel>(screen, "Window size Value Text").Text);

            Find<Button>(screen, "Touch controls Value").OnClick.Invoke();
            Assert.Equal(TouchControlsMode.AlwaysOn, host.Current.TouchControls);
            Find<Button>(screen, "Invert Y Value").OnClick.Invoke();
            Assert.True(host.Current.InvertY);
        }
    }

    /// <summary>
    /// The forced modes are paired with the pointer value that would give the opposite result under
    /// Automatic, which proves that the flag is ignored there.
    /// </summary>
    [Theory]
    [InlineData(TouchControlsMode.Automatic, true, 1f)]
    [InlineData(TouchControlsMode.Automatic, false, 0f)]
    [InlineData(TouchControlsMode.AlwaysOn, false, 1f)]
    [InlineData(TouchControlsMode.AlwaysOff, true, 0f)]
    public void Touch_controls_follow_the_device_in_use_unless_the_setting_forces_them(TouchControlsMode mode, bool pointer, float alpha)
    {
        Assert.Equal(alpha, TouchControlsVisibility.TargetAlpha(mode, pointer));
    }
}
