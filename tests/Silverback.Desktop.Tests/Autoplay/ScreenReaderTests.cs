/*
 * Builds small user interfaces in a real World and checks what ScreenReader reports about them.
 * The helpers place canvases, boxes and labelled buttons in pixels from the top left corner. Read
 * then steps the world and scans the UiSystem, and the tests look up buttons by label or ask
 * whether a countdown is showing. The world and its UiSystem are shared by the helpers of one
 * test, so objects made earlier in a test are still there at later reads.
 */
using System.Numerics;
using Silverback.Desktop.Autoplay;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Tests.Autoplay;

/// <summary>The bot reads only what is drawn and reachable: a covered, faded or locked button is not offered.</summary>
public sealed class ScreenReaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own world, and the Guid
    /// gives each world its own data directory.
    /// </summary>
    private readonly World _world = new(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-desktop-tests", Guid.NewGuid().ToString("N")) });
    private readonly UiSystem _ui;

    public ScreenReaderTests()
    {
        _ui = _world.GetSystem<UiSystem>();
        // The size is fixed because the expected points and the covering shade are worked out for
        // 800 by 600.
        _ui.ScreenSize = new Vector2(800f, 600f);
    }

    public void Dispose() => _world.Dispose();

    private Canvas NewCanvas(string name, int sortOrder)
    {
        GameObject o = _world.CreateObject(name);
        o.AddComponent<RectTransform>();
        Canvas canvas = o.AddComponent<Canvas>();
        // With a zero reference resolution the tests expect box units and screen points to match
        // one to one.
        canvas.ReferenceResolution = Vector2.Zero;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private static RectTransform Box(World world, string name, Transform parent, float x, float y, float w, float h)
    {
        GameObject go = world.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        // Anchors and pivot sit at the parent's top left corner. The y axis points up, so the next
        // line negates y to let callers count downwards.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>A button (an image with a button) and its label filling it.</summary>
    private Button LabelledButton(Transform parent, string name, string label, float x, float y)
    {
        RectTransform rt = Box(_world, name, parent, x, y, 200f, 60f);
        rt.GameObject.AddComponent<Image>().Color = Color.White;
        Button button = rt.GameObject.AddComponent<Button>();
        RectTransform text = Box(_world, "Label", rt.Transform, 0f, 0f, 200f, 60f);
        text.GameObject.AddComponent<TextLabel>().Text = label;
        return button;
    }

    private ScreenFacts Read()
    {
        // The step comes first so that changes made since the last read go through a frame. A new
        // reader is used each time, so nothing found earlier can carry over into the facts.
        _world.Step(1f / 60f);
        var reader = new ScreenReader();
        reader.Read(_ui);
        return reader.Facts;
    }

    [Fact]
    public void AButtonIsOfferedAtItsCentreUntilAScreenCoversOrFadesIt()
    {
        Canvas menu = NewCanvas("Menu", 0);
        LabelledButton(menu.Transform, "Play", "Play", 100f, 100f);
        LabelledButton(menu.Transform, "Quit", "Quit", 100f, 300f);
        SeenButton play = Assert.IsType<SeenButton>(Read().Find("Play"));
        // The centre of the box: 100 + 200 / 2 = 200 across and 100 + 60 / 2 = 130 down.
        Assert.Equal(new Vector2(200f, 130f), play.Point);

        // A pop-up over the top half: Play is hidden under it, Quit below it still reachable.
        Canvas popup = NewCanvas("Popup", 5);
        // The shade reaches down to 250. Play spans 100 to 160 and lies wholly under it, while
        // Quit starts at 300. At an alpha of 0.8 the shade is see-through, yet it still counts as
        // covering.
        Box(_world, "Shade", popup.Transform, 0f, 0f, 800f, 250f).GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.8f);
        ScreenFacts covered = Read();
        Assert.Null(covered.Find("Play"));
        Assert.NotNull(covered.Find("Quit"));

        // The pop-up is switched off before the fade, so that Play can be missing from the next
        // read for no other reason than the group's alpha.
        popup.GameObject.SetActive(false);
        CanvasGroup group = menu.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.2f; // faded out, as the HUD's controls are while the game holds the player
        ScreenFacts faded = Read();
        Assert.Null(faded.Find("Play"));
        Assert.Null(faded.Find("Quit"));
    }

    [Fact]
    public void ALockedButtonIsNotOfferedAndABigNumberAloneIsACountdown()
    {
        Canvas menu = NewCanvas("Menu", 0);
        Button locked = LabelledButton(menu.Transform, "Level 1", "2", 100f, 100f);
        locked.Interactable = false;
        RectTransform timer = Box(_world, "Timer", menu.Transform, 300f, 300f, 200f, 200f);
        TextLabel count = timer.GameObject.AddComponent<TextLabel>();
        count.Text = "3";
        count.FontSize = 140f;
        ScreenFacts facts = Read();
        Assert.Null(facts.Find("2"));
        Assert.True(facts.Countdown);

        // The locked button still shows its "2" in this read, so the false result also proves that
        // a digit on that button does not make a countdown.
        count.Text = "Go";
        Assert.False(Read().Countdown);
    }

    [Theory]
    [InlineData("3", true)]
    [InlineData("0:45", true)]
    [InlineData("12", true)]
    [InlineData("3/3", false)] // a quest counter
    [InlineData("X100", false)]
    [InlineData("", false)]
    [InlineData("123456", false)]
    public void CountdownTextsAreDigitsWithAtMostAColon(string text, bool number)
    {
        // Length matters as well as the characters: "123456" is all digits and is refused, as is
        // the empty text.
        Assert.Equal(number, ScreenReader.IsNumber(text));
    }
}
