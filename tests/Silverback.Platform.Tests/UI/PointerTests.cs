/*
 * Sends pointer positions and button states through UiFixture, frame by frame, and checks what
 * buttons, scroll areas, sliders and immediate-mode controls make of them. A test builds its
 * controls, steps the world once so that they are in place, then calls Frame with x, y and whether
 * the button is down, or Click for a whole press. Listeners collect events in local lists and
 * counters. Clicks depend on the order of frames, so adding or dropping one can change a result.
 */
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// With the default position the button covers x 100 to 220 and y 100 to 140, so (150, 120) is
    /// on it and (400, 400) is not.
    /// </summary>
    private static (Button Button, Image Image, List<string> Clicks) ClickableButton(UiFixture ui, float x = 100f, float y = 100f)
    {
        Image image = ui.Image("Button", x, y, 120f, 40f);
        Button button = image.GameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        return (button, image, clicks);
    }

    [Fact]
    public void APressAndReleaseOverAButtonClicksOnce()
    {
        using var ui = new UiFixture();
        (_, _, List<string> clicks) = ClickableButton(ui);
        ui.World.Step(TestWorld.Frame);

        ui.Frame(150f, 120f, true);
        Assert.Empty(clicks);
        Assert.True(ui.Ui.IsPressOnUi(UiSystem.MousePointer));
        ui.Frame(150f, 120f, false);
        // A second frame with the button up shows that the click comes from the moment of release,
        // not from the released state.
        ui.Frame(150f, 120f, false);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(150f, 120f, 400f, 400f)]
    [InlineData(400f, 400f, 150f, 120f)]
    public void PressingOrReleasingElsewhereIsNotAClick(float downX, float downY, float upX, float upY)
    {
        using var ui = new UiFixture();
        (_, _, List<string> clicks) = ClickableButton(ui);
        ui.World.Step(TestWorld.Frame);
        ui.Frame(downX, downY, true);
        ui.Frame(upX, upY, false);
        Assert.Empty(clicks);
    }

    [Fact]
    public void StatesTintTheTargetGraphic()
    {
        using var ui = new UiFixture();
        (Button button, Image image, List<string> clicks) = ClickableButton(ui);
        button.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        ui.World.Step(TestWorld.Frame);
        Assert.Equal(SelectionState.Normal, button.State);

        ui.Frame(150f, 120f, false);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), image.Tint);
        ui.Frame(150f, 120f, true);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Tint);
        // The release happens away from the button, so it goes straight back to Normal and no
        // click is recorded, as the empty list at the end confirms.
        ui.Frame(600f, 500f, false);
        Assert.Equal(SelectionState.Normal, button.State);

        button.Interactable = false;
        // The step lets the button take on its disabled state and tint before they are read.
        ui.World.Step(TestWorld.Frame);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, image.Tint);
        ui.Click(150f, 120f);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AGroupThatIsNotInteractableDisablesItsButtons()
    {
        using var ui = new UiFixture();
        RectTransform panel = ui.Box("Panel", 0f, 0f, 400f, 400f);
        CanvasGroup group = ui.Add<CanvasGroup>(panel);
        Image image = ui.Image("Button", 100f, 100f, 120f, 40f, panel.Transform);
        Button button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.World.Step(TestWorld.Frame);

        // The button's own Interactable is never touched, so the group alone blocks the first
        // click, and setting it back is enough to let the second through.
        group.Interactable = false;
        ui.Click(150f, 120f);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        ui.Click(150f, 120f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADragThatStartsOnAButtonInsideAScrollAreaScrollsInsteadOfClicking()
    {
        using var ui = new UiFixture();
        RectTransform view = ui.Box("View", 0f, 0f, 200f, 200f);
        ui.Add<Image>(view);
        ScrollRect scroll = ui.Add<ScrollRect>(view);
        scroll.Horizontal = false;
        // Without inertia the content stays where the drag leaves it, so its offset can be
        // compared exactly.
        scroll.Inertia = false;
        RectTransform content = ui.Box("Content", 0f, 0f, 200f, 600f, view.Transform);
        scroll.Content = content;
        Image image = ui.Image("Item", 20f, 20f, 160f, 40f, content.Transform);
        Button button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var events = new List<string>();
        scroll.OnDragStarted.AddListener(() => events.Add("begin"));
        scroll.OnDragEnded.AddListener(() => events.Add("end"));
        ui.World.Step(TestWorld.Frame);

        ui.Frame(100f, 40f, true);
        ui.Frame(100f, 30f, true);
        // The pointer has moved up by 40, and the content with it. The item now covers y -20 to 20
        // and is still under the pointer at 0, so it is the drag, not a release elsewhere, that
        // prevents the click.
        ui.Frame(100f, 0f, true);
        ui.Frame(100f, 0f, false);

        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "end"], events);
        Assert.Equal(40f, content.AnchoredPosition.Y, 3);
        // A normalized y of 1 is the top of the content, and it falls as the content scrolls up.
        Assert.True(scroll.NormalizedPosition.Y < 1f);

        // Dragging down past the top stops at the top edge: no gap opens.
        ui.Frame(100f, 10f, true);
        // The 190 of movement would take the offset from 40 to -150, and it is held at 0.
        ui.Frame(100f, 200f, true);
        ui.Frame(100f, 200f, false);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // A press without motion is still a click.
        ui.Click(100f, 40f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleasedWithSpeedTheContentGlidesAndSlowsDown()
    {
        using var ui = new UiFixture();
        RectTransform view = ui.Box("View", 0f, 0f, 200f, 200f);
        ui.Add<Image>(view);
        ScrollRect scroll = ui.Add<ScrollRect>(view);
        scroll.Vertical = false;
        RectTransform content = ui.Box("Content", 0f, 0f, 2000f, 200f, view.Transform);
        scroll.Content = content;
        ui.World.Step(TestWorld.Frame);

        ui.Frame(150f, 100f, true);
        for (int i = 1; i <= 5; i++)
        {
            // Five moves of 20 to the left end at x 50. The release comes at that same spot, so
            // the speed must survive from the frames before it.
            ui.Frame(150f - i * 20f, 100f, true);
        }

        ui.Frame(50f, 100f, false);
        float released = content.AnchoredPosition.X;
        float speed = MathF.Abs(scroll.Velocity.X);
        Assert.True(speed > 100f, $"speed {scroll.Velocity} at {released} dragging {scroll.IsDragging}");
        ui.World.StepFrames(10);
        Assert.True(content.AnchoredPosition.X < released, "keeps moving the way it was thrown");
        Assert.True(MathF.Abs(scroll.Velocity.X) < speed, "slows down");

        // Switching inertia off must halt a glide already under way: after one step the position
        // no longer changes.
        scroll.Inertia = false;
        ui.World.Step(TestWorld.Frame);
        float stopped = content.AnchoredPosition.X;
        ui.World.StepFrames(5);
        Assert.Equal(stopped, content.AnchoredPosition.X);
    }

    [Fact]
    public void SlidersFollowThePointerAndKeepTheirValueInRange()
    {
        using var ui = new UiFixture();
        Image track = ui.Image("Slider", 100f, 100f, 200f, 20f);
        Slider slider = track.GameObject.AddComponent<Slider>();
        RectTransform fill = ui.Box("Fill", 0f, 0f, 0f, 0f, track.Transform);
        slider.FillRect = fill;
        slider.MinValue = 10f;
        slider.MaxValue = 20f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        ui.World.Step(TestWorld.Frame);

        // The track runs from x 100 to 300, so 150 is a quarter of the way and the value is 10 +
        // 0.25 x 10 = 12.5.
        ui.Frame(150f, 110f, true);
        Assert.Equal(12.5f, slider.Value, 3);
        ui.Frame(250f, 110f, true);
        ui.Frame(290f, 110f, true);
        // The pointer is far beyond the track, but the press began on the slider, so it keeps
        // following and stops at the maximum. The fill's right anchor is the normalized value,
        // here 1.
        ui.Frame(900f, 110f, true);
        ui.Frame(900f, 110f, false);
        Assert.Equal(20f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);

        slider.WholeNumbers = true;
        slider.Value = 13.6f;
        Assert.Equal(14f, slider.Value);
        // NaN is ignored and the earlier value stays.
        slider.Value = float.NaN;
        Assert.Equal(14f, slider.Value);
        int before = changes.Count;
        // Setting the value it already has raises no event, and SetValueWithoutNotify changes it
        // silently. The last check confirms that 11 did arrive: (11 - 10) / 10 = 0.1.
        slider.Value = 14f;
        slider.SetValueWithoutNotify(11f);
        Assert.Equal(before, changes.Count);
        Assert.Equal(0.1f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void ImmediateButtonsClickOnReleaseAndCountAsScreenElements()
    {
        using var ui = new UiFixture();
        GuiProbe probe = ui.World.CreateObject("Gui").AddComponent<GuiProbe>();
        ui.World.Step(TestWorld.Frame);
        // One command for the label and one for the button.
        Assert.Equal(2, ui.Ui.Gui.Commands.Length);

        ui.Frame(20f, 20f, true);
        Assert.Equal(0, probe.Clicks);
        Assert.True(ui.Ui.IsPointerOverUi(UiSystem.MousePointer));
        ui.Frame(20f, 20f, false);
        Assert.Equal(1, probe.Clicks);
        ui.Frame(20f, 20f, false);
        Assert.Equal(1, probe.Clicks);

        ui.Frame(20f, 20f, true);
        // The press began on the button, but the release is outside its rectangle, so the count
        // stays at 1.
        ui.Frame(300f, 300f, false);
        Assert.Equal(1, probe.Clicks);
        Assert.False(ui.Ui.IsPointerOverUi(UiSystem.MousePointer));
    }

    [Fact]
    public void AFailingClickListenerIsLoggedAndTheFrameGoesOn()
    {
        using var ui = new UiFixture();
        using LogCapture log = ui.World.Log.Capture();
        (Button button, _, _) = ClickableButton(ui);
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken screen"));
        // A second failure, thrown from OnGui during the same frames, shows that the drawing
        // callbacks are guarded as well as the click listeners.
        GuiThrower gui = ui.World.CreateObject("Gui").AddComponent<GuiThrower>();
        ui.World.Step(TestWorld.Frame);

        ui.Frame(150f, 120f, true);
        ui.Frame(150f, 120f, false);

        // The listener is isolated inside the click list itself, so the report names the listener.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("scene event listener") && m.Contains("broken screen"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("GuiThrower") && m.Contains("OnGui"));
        // The button still reaches its state for a hovering pointer, so input handling went on
        // after the exception.
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void DestroyedHandlersReceiveNothing()
    {
        using var ui = new UiFixture();
        (Button button, _, List<string> clicks) = ClickableButton(ui);
        ui.World.Step(TestWorld.Frame);
        ui.Frame(150f, 120f, true);
        // The button is destroyed while it is pressed, so the release finds a press whose target
        // is gone and must not click it.
        GameObject.DestroyImmediate(button.GameObject);
        ui.Frame(150f, 120f, false);
        Assert.Empty(clicks);
        // There is no check after this: the test passes if a NaN position throws nothing.
        ui.Frame(float.NaN, 0f, true);
    }

    private sealed class GuiThrower : GuiBehaviour
    {
        protected internal override void OnGui(ImmediateGui gui) => throw new InvalidOperationException("no gui today");
    }

    private sealed class GuiProbe : GuiBehaviour
    {
        public int Clicks;

        /// <summary>
        /// Button returns true in the frame its click completes, so counting those returns counts
        /// clicks. The label at y 200 is clear of the button, which covers y 0 to 40.
        /// </summary>
        protected internal override void OnGui(ImmediateGui gui)
        {
            gui.Label(new UiRect(0f, 200f, 100f, 20f), "label");
            if (gui.Button(new UiRect(0f, 0f, 100f, 40f), "Press"))
            {
                Clicks++;
            }
        }
    }
}
