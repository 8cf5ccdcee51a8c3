/*
 * Drives MonkeyInput for a fixed number of frames and checks the input it produces through
 * IMonkeyHands. Most tests go through Run, which stamps the frame on a recording Hands before each
 * Apply, and then read the journal and the lists afterwards. The click test passes the pointer on
 * to a real UiSystem and steps the world as well, so buttons receive their clicks. The allocation
 * test uses hands that do nothing, since recording would allocate. Fixed seeds keep each run
 * repeatable.
 */
using System.Numerics;
using Silverback.Desktop.Monkey;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Testing;

namespace Silverback.Desktop.Tests.Monkey;

public class MonkeyInputTests
{
    /// <summary>Writes what the monkey does into a journal and, for clicks, into the screens as the host does.</summary>
    private sealed class Hands(UiSystem? ui = null, bool window = false) : IMonkeyHands
    {
        public List<string> Journal { get; } = [];
        /// <summary>
        /// Set by the driving loop before each Apply, because the hands are not told the frame; a
        /// stale value would put entries under the wrong frame.
        /// </summary>
        public int Frame;
        public List<(int Frame, string Name)> Presses { get; } = [];
        public List<(int Frame, string Name)> Releases { get; } = [];
        public List<(int W, int H)> Resizes { get; } = [];

        public void SetAxis(string name, float value) => Journal.Add($"{Frame} axis {name} {value}");

        public void SetButton(string name, bool down)
        {
            Journal.Add($"{Frame} button {name} {down}");
            (down ? Presses : Releases).Add((Frame, name));
        }

        public void SetPointer(Vector2 position, bool down)
        {
            Journal.Add($"{Frame} pointer {position} {down}");
            // Without a UiSystem the pointer is only journalled; with one, the click reaches the
            // screens within the same Apply.
            ui?.ProcessPointer(9, position, down);
        }

        public bool CanResize => window;

        public void Resize(int width, int height)
        {
            Journal.Add($"{Frame} resize {width}x{height}");
            Resizes.Add((width, height));
        }
    }

    private static Hands Run(long seed, int frames, bool window = false)
    {
        // Each run gets a fresh world and an empty data folder, so two runs with one seed share
        // nothing that could make them differ.
        using var world = new World(new WorldOptions { DataDirectory = NewDataDir(), SynchronousSceneReading = true });
        var hands = new Hands(window: window);
        var monkey = new MonkeyInput(seed, world.GetSystem<UiSystem>(), hands);
        for (int f = 0; f < frames; f++)
        {
            hands.Frame = f;
            monkey.Apply(f);
        }

        return hands;
    }

    [Fact]
    public void TheSameSeedGivesTheSameInputAndAnotherSeedOther()
    {
        List<string> first = Run(42, 3600).Journal;
        // The journal holds every call with its frame and values, so equal lists mean equal input
        // in the same order, not just equal totals.
        Assert.Equal(first, Run(42, 3600).Journal);
        Assert.NotEqual(first, Run(43, 3600).Journal);
    }

    [Fact]
    public void EveryPressIsReleasedOnTheNextFrameAndEscapeIsPauseWithCancel()
    {
        Hands hands = Run(7, 60 * 120);
        // Each press is moved one frame on and must then match a release: Jump pressed at 40 needs
        // Jump released at 41. Sorting both sides makes the order within a frame irrelevant, while
        // a missing, extra or doubled release still fails. A press on the very last frame would
        // have no release to match, so a change of seed or length can matter here.
        var pressed = hands.Presses.Select(p => (p.Frame + 1, p.Name)).ToList();
        Assert.Equal(pressed.OrderBy(p => p), hands.Releases.OrderBy(p => p));
        string[] names = hands.Presses.Select(p => p.Name).Distinct().ToArray();
        foreach (string expected in new[] { "Fire1", "Jump", "Run", "Action", "Submit", "UiUp", "UiDown", "Pause", "Cancel" })
            Assert.Contains(expected, names);
        // Escape goes down as two buttons in the same frame, as the keyboard's Escape does.
        var pauses = hands.Presses.Where(p => p.Name == "Pause").Select(p => p.Frame).ToList();
        Assert.Equal(pauses, hands.Presses.Where(p => p.Name == "Cancel").Select(p => p.Frame));
        // Attacks come more often than jumps: a player punches far more than they jump.
        Assert.True(hands.Presses.Count(p => p.Name == "Fire1") > 2 * hands.Presses.Count(p => p.Name == "Jump"));
    }

    [Fact]
    public void TheStickIsHeldForAThirdOfASecondAtLeastAndPointsSomewhereMostOfTheTime()
    {
        Hands hands = Run(11, 60 * 300);
        // A journal line reads like "120 axis Vertical 0.5", so the first word is the frame of the
        // change.
        var changes = hands.Journal.Where(l => l.Contains(" axis Vertical ")).Select(l => int.Parse(l.Split(' ')[0])).ToList();
        Assert.True(changes.Count > 100, $"{changes.Count} stick changes in five minutes");
        // The gap between neighbouring changes must be at least 18 frames, which is 0.3 s at 60
        // frames per second.
        for (int i = 1; i < changes.Count; i++)
            Assert.True(changes[i] - changes[i - 1] >= 18, $"stick changed after {changes[i] - changes[i - 1]} frames");
        // The first test also matches values such as 0.35, so the second removes them and only a
        // stick at exactly zero is counted.
        int still = hands.Journal.Count(l => l.Contains(" axis Vertical 0") && !l.Contains(" axis Vertical 0."));
        // The stick must rest at least once, but in no more than half of its changes.
        Assert.InRange(still, 1, changes.Count / 2);
    }

    [Fact]
    public void ResizesComeOnlyInAWindowAndStayWithinAPlausibleSize()
    {
        // The same seed and length are used twice, so the window flag, passed on as CanResize, is
        // the only difference between no resizes and some.
        Assert.Empty(Run(5, 60 * 600).Resizes);
        List<(int W, int H)> resizes = Run(5, 60 * 600, window: true).Resizes;
        Assert.NotEmpty(resizes);
        Assert.All(resizes, r =>
        {
            Assert.InRange(r.W, 480, 1280);
            Assert.InRange(r.H, 320, 720);
        });
    }

    [Fact]
    public void ClicksPressTheVisibleButtonsButNotHiddenOrDisabledOnes()
    {
        using var world = new World(new WorldOptions { DataDirectory = NewDataDir(), SynchronousSceneReading = true });
        UiSystem ui = world.GetSystem<UiSystem>();
        ui.ScreenSize = new Vector2(800f, 600f);
        GameObject canvasObject = world.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().ReferenceResolution = Vector2.Zero;
        var clicks = new Dictionary<string, int>();
        Button Make(string name, float x, float y)
        {
            GameObject go = world.CreateObject(name);
            go.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
            RectTransform rt = go.AddComponent<RectTransform>();
            // Anchor and pivot both sit at the top left and y is negated, so x and y count right
            // and down from the canvas's top left corner. Play thus spans 100 to 160 across and
            // 100 to 130 down.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.AnchoredPosition = new Vector2(x, -y);
            rt.SizeDelta = new Vector2(60f, 30f);
            go.AddComponent<Image>().Color = Color.White;
            Button b = go.AddComponent<Button>();
            // The entry must exist before the first click, because the increment in the listener
            // reads it and would throw on a missing key.
            clicks[name] = 0;
            b.OnClick.AddListener(() => clicks[name]++);
            return b;
        }

        Make("Play", 100f, 100f);
        Make("Back", 600f, 500f);
        // Locked stays visible but refuses clicks, while Hidden is inactive altogether; the two
        // cover different reasons for the monkey to leave a button alone.
        Make("Locked", 300f, 300f).Interactable = false;
        Make("Hidden", 400f, 100f).GameObject.SetActive(false);
        world.Step(1f / 60f);
        var hands = new Hands(ui);
        var monkey = new MonkeyInput(3, ui, hands);
        for (int f = 0; f < 60 * 120; f++)
        {
            hands.Frame = f;
            monkey.Apply(f);
            // The world steps after each Apply, so the screens move on with the pointer input they
            // were just given before the next frame's input comes.
            world.Step(1f / 60f);
        }

        // This total is the monkey's own count of the clicks it aimed at buttons; the dictionary
        // counts what the buttons received.
        Assert.True(monkey.ButtonClicks > 20, $"{monkey.ButtonClicks} button clicks in two minutes");
        Assert.True(clicks["Play"] > 5 && clicks["Back"] > 5, $"Play {clicks["Play"]}, Back {clicks["Back"]}");
        Assert.Equal(0, clicks["Locked"]);
        Assert.Equal(0, clicks["Hidden"]);
        // Every button click landed: the random clicks on the screen add to them, never take away.
        Assert.True(clicks["Play"] + clicks["Back"] >= monkey.ButtonClicks);
    }

    [Fact]
    public void DrivingTheInputAllocatesNothingPerFrame()
    {
        using var world = new World(new WorldOptions { DataDirectory = NewDataDir(), SynchronousSceneReading = true });
        var hands = new QuietHands();
        var monkey = new MonkeyInput(9, world.GetSystem<UiSystem>(), hands);
        int frame = 0;
        // These 600 frames run unmeasured, so one-time costs such as first calls and growing
        // buffers are paid before the meter starts.
        for (; frame < 600; frame++) monkey.Apply(frame);
        long bytes = AllocationMeter.Quietest(() =>
        {
            // The counter is shared with the loop above, so frames go on from 600 and keep rising
            // even if the action runs more than once.
            for (int i = 0; i < 6000; i++) monkey.Apply(frame++);
        });
        Assert.Equal(0, bytes);
        // Proves the monkey was really acting, since an idle one would also allocate nothing.
        Assert.True(monkey.Actions > 100);
    }

    /// <summary>
    /// The bodies are empty because the strings and lists of Hands would be charged to the monkey.
    /// CanResize is true so that resizing is part of what is measured.
    /// </summary>
    private sealed class QuietHands : IMonkeyHands
    {
        public void SetAxis(string name, float value) { }
        public void SetButton(string name, bool down) { }
        public void SetPointer(Vector2 position, bool down) { }
        public bool CanResize => true;
        public void Resize(int width, int height) { }
    }

    private static string NewDataDir()
    {
        // The random folder name keeps tests that run side by side out of each other's data.
        string dir = Path.Combine(Path.GetTempPath(), "silverback-monkey-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
