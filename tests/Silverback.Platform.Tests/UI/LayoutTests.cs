/*
 * Checks how RectTransform, Canvas and UiSystem turn anchors, scales and groups into screen
 * rectangles, draw order and pointer hits. Simple placement is tested by calling Compute with a
 * given parent rectangle. The rest builds a small screen with UiFixture and calls Layout, which
 * must run again after a change before the rectangles and draw items are read. Compute works with
 * y upwards, while ScreenRect and Raycast use y downwards from the top of the window.
 */
using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The anchors span a part of the parent, the size delta is added to that span, and the pivot
    /// says which point of the result sits at the anchored position. In the fourth row the anchor
    /// is at (200, 100), the offset moves the pivot to (190, 95), and a 30 x 30 box hanging from
    /// its upper right corner starts at (160, 65). In the last row 200 - 300 would be negative, so
    /// the width becomes 0 about the centre, at x 100.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Rects => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> rect in a 200 x 100 parent at (0, 0), y up
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40f, 20f), new UiRect(80f, 40f, 40f, 20f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UiRect(0f, 0f, 200f, 100f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -10f), new UiRect(10f, 5f, 180f, 90f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-10f, -5f), new(30f, 30f), new UiRect(160f, 65f, 30f, 30f) },
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(5f, 5f), new(10f, 10f), new UiRect(5f, 5f, 10f, 10f) },
        { new(0f, 0f), new(0.5f, 0f), new(0f, 0f), Vector2.Zero, new(0f, 8f), new UiRect(0f, 0f, 100f, 8f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-300f, 0f), new UiRect(100f, 0f, 0f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void AnchorsPivotAndSizePlaceTheRectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        using World world = TestWorld.Create();
        RectTransform rt = world.CreateObject("R").AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        Assert.Equal(expected, rt.Compute(new UiRect(0f, 0f, 200f, 100f)));
    }

    [Fact]
    public void NonFiniteLayoutValuesCountAsDefaults()
    {
        using World world = TestWorld.Create();
        RectTransform rt = world.CreateObject("R").AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(float.NaN, 3f);
        rt.SizeDelta = new Vector2(10f, float.PositiveInfinity);
        UiRect r = rt.Compute(new UiRect(0f, 0f, 100f, 100f));
        // One bad component discards its whole vector: the valid 3 and 10 are dropped too. With a
        // width of 10 kept, x would be 45 instead of 50.
        Assert.Equal(new UiRect(50f, 50f, 0f, 0f), r);
    }

    [Fact]
    public void ScreensFollowTheWindowSize()
    {
        using var ui = new UiFixture(800f, 600f);
        RectTransform stretched = ui.Box("Panel", 0f, 0f, 0f, 0f);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        stretched.SizeDelta = new Vector2(-20f, -20f);
        stretched.AnchoredPosition = Vector2.Zero;
        stretched.Pivot = new Vector2(0.5f);
        RectTransform corner = ui.Box("Corner", 0f, 0f, 50f, 30f);
        // Anchor and pivot (1, 0) mean the lower right corner. The box ends 10 from the right edge
        // and 10 above the bottom, so in an 800 x 600 window it starts at x 800 - 10 - 50 = 740
        // and y 600 - 10 - 30 = 560.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(1f, 0f);
        corner.AnchoredPosition = new Vector2(-10f, 10f);

        ui.Ui.Layout();
        Assert.Equal(new UiRect(10f, 10f, 780f, 580f), stretched.ScreenRect);
        Assert.Equal(new UiRect(740f, 560f, 50f, 30f), corner.ScreenRect);

        // The rectangles follow a new window size only through the next Layout call.
        ui.Ui.ScreenSize = new Vector2(1920f, 1080f);
        ui.Ui.Layout();
        Assert.Equal(new UiRect(10f, 10f, 1900f, 1060f), stretched.ScreenRect);
        Assert.Equal(new UiRect(1860f, 1040f, 50f, 30f), corner.ScreenRect);
    }

    [Theory]
    [InlineData(1280f, 720f, 0.5f, 1f)]
    [InlineData(2560f, 1440f, 0.5f, 2f)]
    [InlineData(2560f, 720f, 0f, 2f)]
    [InlineData(2560f, 720f, 1f, 1f)]
    [InlineData(2560f, 720f, 0.5f, 1.41421f)]
    public void ReferenceResolutionScalesTheCanvas(float w, float h, float match, float expected)
    {
        using var ui = new UiFixture(w, h);
        ui.Canvas.ReferenceResolution = new Vector2(1280f, 720f);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFactor(new Vector2(w, h)), 4);
        RectTransform box = ui.Box("Box", 10f, 10f, 100f, 50f);
        ui.Ui.Layout();
        Assert.Equal(100f * expected, box.ScreenRect.Width, 3);
        Assert.Equal(10f * expected, box.ScreenRect.X, 3);
    }

    [Fact]
    public void ChildrenDrawAfterParentsAndHigherSortOrdersOnTop()
    {
        using var ui = new UiFixture();
        Image back = ui.Image("Back", 0f, 0f, 100f, 100f);
        Image front = ui.Image("Front", 10f, 10f, 50f, 50f, back.Transform);
        GameObject overlay = ui.World.CreateObject("Overlay");
        overlay.AddComponent<RectTransform>();
        Canvas top = overlay.AddComponent<Canvas>();
        top.ReferenceResolution = Vector2.Zero;
        top.SortOrder = 5;
        Image popup = ui.Image("Popup", 0f, 0f, 30f, 30f, overlay.Transform);
        // The overlay is created later, but its sort order of 5 is below 10, so its popup is drawn
        // first and lies at the back.
        ui.Canvas.SortOrder = 10;

        ui.Ui.Layout();
        Graphic[] order = [.. ui.Ui.DrawItems.ToArray().Select(i => i.Graphic)];
        Assert.Equal([popup, back, front], order);
        // All three images cover (20, 20), and the hit goes to the one drawn last. Only the back
        // image covers (80, 80).
        Assert.Same(front, ui.Ui.Raycast(new Vector2(20f, 20f), out _));
        Assert.Same(back, ui.Ui.Raycast(new Vector2(80f, 80f), out _));
        Assert.Null(ui.Ui.Raycast(new Vector2(300f, 300f), out _));
    }

    [Fact]
    public void GroupsMultiplyOpacityAndCanLetThePointerThrough()
    {
        using var ui = new UiFixture();
        Image back = ui.Image("Back", 0f, 0f, 200f, 200f);
        RectTransform panel = ui.Box("Panel", 0f, 0f, 100f, 100f);
        CanvasGroup outer = ui.Add<CanvasGroup>(panel);
        outer.Alpha = 0.5f;
        Image inner = ui.Image("Inner", 0f, 0f, 100f, 100f, panel.Transform);
        CanvasGroup innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;

        ui.Ui.Layout();
        // The panel has no graphic and so no draw item, which makes the inner image item 1. Its
        // opacity is 0.5 x 0.5 = 0.25.
        Assert.Equal(0.25f, ui.Ui.DrawItems[1].Alpha);
        Assert.Same(inner, ui.Ui.Raycast(new Vector2(50f, 50f), out _));

        // Turning this off on the outer group also takes the inner image out of the pointer's way,
        // although its own group still blocks.
        outer.BlocksRaycasts = false;
        ui.Ui.Layout();
        Assert.Same(back, ui.Ui.Raycast(new Vector2(50f, 50f), out _));

        // A NaN opacity counts as 1, leaving only the inner group's 0.5.
        outer.Alpha = float.NaN;
        ui.Ui.Layout();
        Assert.Equal(0.5f, ui.Ui.DrawItems[1].Alpha);
    }

    [Fact]
    public void ScaledObjectsShrinkAboutTheirPivotAndInactiveOnesVanish()
    {
        using var ui = new UiFixture();
        Image image = ui.Image("Pop", 100f, 100f, 100f, 100f);
        RectTransform rt = image.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f);
        // Moving the pivot to the centre would shift the image, so its position is set again to
        // keep it at 100 to 200 on both axes. Half scale about the centre at 150 then gives 125 to
        // 175.
        rt.AnchoredPosition = new Vector2(150f, -150f);
        image.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Ui.Layout();
        Assert.Equal(new UiRect(125f, 125f, 50f, 50f), rt.ScreenRect);

        image.GameObject.SetActive(false);
        ui.Ui.Layout();
        Assert.Equal(0, ui.Ui.DrawCount);
    }

    [Fact]
    public void LabelsServeGameCodeThatOnlySetsText()
    {
        using World world = TestWorld.Create();
        TextLabel label = world.CreateObject("Coins").AddComponent<TextLabel>();
        ITextLabel text = label;
        text.Text = "X 250";
        Assert.Equal("X 250", label.Text);
        // Null is stored as an empty string, so readers of Text need no null check.
        text.Text = null!;
        Assert.Equal(string.Empty, label.Text);
        Assert.False(label.RaycastTarget, "labels let the pointer through to what they sit on");
    }

    [Fact]
    public void FilledImagesCoverTheirShare()
    {
        var r = new UiRect(10f, 20f, 100f, 40f);
        Assert.Equal(new UiRect(10f, 20f, 25f, 40f), Image.FilledRect(r, FillMethod.Horizontal, 0.25f));
        // A vertical fill keeps the edge with the larger y: a quarter of 40 is 10, which starts at
        // 20 + 40 - 10 = 50. FillMethod.None ignores the amount.
        Assert.Equal(new UiRect(10f, 50f, 100f, 10f), Image.FilledRect(r, FillMethod.Vertical, 0.25f));
        Assert.Equal(r, Image.FilledRect(r, FillMethod.None, 0.25f));
        using World world = TestWorld.Create();
        Image image = world.CreateObject("I").AddComponent<Image>();
        image.FillAmount = float.NaN;
        // NaN reads as completely filled, and 3 is cut to 1. FillAmount itself may hold either, so
        // drawing code should read the safe value.
        Assert.Equal(1f, image.SafeFillAmount);
        image.FillAmount = 3f;
        Assert.Equal(1f, image.SafeFillAmount);
    }
}
