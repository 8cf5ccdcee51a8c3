/*
 * Plays through a small menu with simulated arrow, submit and cancel buttons and checks which
 * control holds the focus. Each test builds a Menu, whose Press method feeds the world's input and
 * steps it, after which FocusNavigator, the control states and the journal show the outcome.
 * Expected moves follow from the positions given in the Menu constructor, so moving a control
 * there can change what the tests should expect.
 */
using Silverback.Platform.UI;

namespace Silverback.Platform.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A menu column of three buttons and a slider to their right, in one scope; clicks are journalled.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly List<string> Journal = new();
        public readonly FocusScope Scope;
        public readonly Button Play, Options, Quit;
        public readonly Slider Volume;

        /// <summary>
        /// Play, Options and Quit stand at y 100, 200 and 300. The slider's top is at y 190, so it
        /// lies to the right of Options but slightly higher, which decides where Up leads from it.
        /// The closing two steps let the new controls settle before a test sends input.
        /// </summary>
        public Menu()
        {
            RectTransform panel = Ui.Box("Panel", 0, 0, 800, 600);
            Scope = Ui.Add<FocusScope>(panel);
            Scope.OnCancel.AddListener(() => Journal.Add("cancel"));
            Play = MakeButton("Play", 100, 100, panel.Transform);
            Options = MakeButton("Options", 100, 200, panel.Transform);
            Quit = MakeButton("Quit", 100, 300, panel.Transform);
            Volume = Ui.Add<Slider>(Ui.Box("Volume", 400, 190, 200, 40, panel.Transform));
            Ui.Add<Image>(Volume.GetComponent<RectTransform>()!);
            Volume.TargetGraphic = Volume.GetComponent<Image>();
            Ui.World.StepFrames(2);
        }

        private Button MakeButton(string name, float x, float y, Transform parent)
        {
            Image image = Ui.Image(name, x, y, 200, 60, parent);
            Button b = image.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => Journal.Add(name));
            return b;
        }

        /// <summary>
        /// The button is held for one frame and released for one, so calling this twice makes two
        /// separate presses instead of one long hold.
        /// </summary>
        public void Press(string button)
        {
            Ui.World.Input.SetButton(button, true);
            Ui.World.StepFrames(1);
            Ui.World.Input.SetButton(button, false);
            Ui.World.StepFrames(1);
        }

        public FocusNavigator Navigator => Ui.World.GetSystem<FocusNavigator>();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_control_ahead_and_submit_presses_it()
    {
        using var menu = new Menu();
        Assert.Null(menu.Navigator.Focused);
        menu.Press(FocusNavigator.Down); // the first press focuses the top control
        Assert.Same(menu.Play, menu.Navigator.Focused);
        Assert.Equal(SelectionState.Highlighted, menu.Play.State);

        menu.Press(FocusNavigator.Down);
        menu.Press(FocusNavigator.Down);
        // The four presses so far go to Play, Options and Quit, and the last finds nothing below.
        // The focus must stay there and not wrap round to the top.
        menu.Press(FocusNavigator.Down); // nothing further down: stays
        Assert.Same(menu.Quit, menu.Navigator.Focused);
        Assert.Equal(SelectionState.Normal, menu.Play.State);

        menu.Press(FocusNavigator.Up);
        // Up leads from Quit to Options, and Right from there to the slider beside it.
        menu.Press(FocusNavigator.Right);
        Assert.Same(menu.Volume, menu.Navigator.Focused);
        menu.Press(FocusNavigator.Right); // a focused slider takes left and right itself
        Assert.Equal(0.1f, menu.Volume.Value, 4);
        menu.Press(FocusNavigator.Left);
        // The first Left takes the slider from 0.1 back to 0; the second would pass the minimum,
        // so the value stays at 0 and the focus stays on the slider.
        menu.Press(FocusNavigator.Left);
        Assert.Equal(0f, menu.Volume.Value);
        // Options starts at y 200, lower than the slider's 190, so Play is the button found above.
        menu.Press(FocusNavigator.Up);
        Assert.Same(menu.Play, menu.Navigator.Focused);

        menu.Press(FocusNavigator.Submit);
        menu.Press(FocusNavigator.Cancel);
        Assert.Equal(new[] { "Play", "cancel" }, menu.Journal);
    }

    [Fact]
    public void Controls_that_cannot_be_pressed_or_are_hidden_are_skipped()
    {
        using var menu = new Menu();
        // The focus must go from Play straight to Quit on the second press, passing over Options.
        menu.Options.Interactable = false;
        menu.Press(FocusNavigator.Down);
        menu.Press(FocusNavigator.Down);
        Assert.Same(menu.Quit, menu.Navigator.Focused);

        menu.Quit.GameObject.SetActive(false); // the focused control goes away: so does the focus
        menu.Ui.World.StepFrames(1);
        Assert.Null(menu.Navigator.Focused);
        // The navigator and the control each report the focus, and both must have let it go.
        Assert.False(menu.Quit.Focused);
    }

    [Fact]
    public void A_panel_shown_in_front_owns_the_focus_and_its_cancel_until_it_closes()
    {
        using var menu = new Menu();
        RectTransform dialog = menu.Ui.Box("Dialog", 300, 350, 300, 200);
        // Kept inactive so that the menu gets the focus first, on Play. Showing the dialog later
        // must then take the focus away, through its higher Priority and its FirstSelected button.
        dialog.GameObject.SetActive(false);
        FocusScope scope = menu.Ui.Add<FocusScope>(dialog);
        scope.Priority = 5;
        Image okImage = menu.Ui.Image("OK", 20, 50, 100, 50, dialog.Transform);
        Button ok = okImage.GameObject.AddComponent<Button>();
        scope.FirstSelected = ok;
        scope.OnCancel.AddListener(() => dialog.GameObject.SetActive(false));
        menu.Press(FocusNavigator.Down);

        dialog.GameObject.SetActive(true);
        menu.Ui.World.StepFrames(2);
        Assert.Same(ok, menu.Navigator.Focused);
        menu.Press(FocusNavigator.Up); // the menu behind is out of reach
        Assert.Same(ok, menu.Navigator.Focused);

        // The dialog's own listener closes it and the menu's scope becomes active again. The empty
        // journal proves that the same press did not also reach the menu's cancel listener.
        menu.Press(FocusNavigator.Cancel);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Same(menu.Scope, menu.Navigator.ActiveScope);
        Assert.Empty(menu.Journal);
    }

    [Fact]
    public void A_resting_pointer_stops_highlighting_once_the_keyboard_moves_the_focus_and_highlights_again_when_it_moves()
    {
        using var menu = new Menu();
        menu.Ui.Frame(150, 230, false); // the pointer rests on Options
        Assert.Equal(SelectionState.Highlighted, menu.Options.State);

        // Keyboard focus starts at the top control, not at the one under the pointer, and the
        // resting pointer loses its highlight.
        menu.Press(FocusNavigator.Down);
        Assert.Same(menu.Play, menu.Navigator.Focused);
        Assert.Equal(SelectionState.Normal, menu.Options.State);

        menu.Ui.Frame(150, 330, false); // onto Quit
        Assert.Equal(SelectionState.Highlighted, menu.Quit.State);
        Assert.Equal(SelectionState.Highlighted, menu.Play.State); // the focus stays where the keyboard put it
    }
}
