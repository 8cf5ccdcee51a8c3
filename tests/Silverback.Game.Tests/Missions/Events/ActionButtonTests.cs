/*
 * Checks the shared action button that zones borrow: an assignment replaces its listeners, sets
 * the label and shows it, and one press fires the zone's events and hides it again. The first
 * class invokes the button's click event directly, while the second drives it through the "Action"
 * input and the HUD. Both rely on the same rule, that an assignment is good for one press and has
 * to be made again for the next.
 */
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Missions.Events;

public class ActionButtonTests
{
    [Fact]
    public void One_press_after_assignment_fires_once_and_hides_the_button_a_second_press_does_nothing()
    {
        using World world = GameWorld.Create();
        var button = world.CreateObject("Action").AddComponent<Button>();
        var label = world.CreateObject("Text").AddComponent<TextLabel>();
        label.Transform.SetParent(button.Transform);
        button.GameObject.SetActive(false);
        // This counter has to stay at 0: the assignment must drop the earlier zone's listener, or
        // one press would run two zones' events.
        var sceneWired = 0;
        button.OnClick.AddListener(() => sceneWired++); // a code listener left by an earlier zone
        var assign = world.CreateObject("Meat").AddComponent<ButtonEventsAssign>();
        assign.Button = button;
        assign.ActionLabel = "Eat";
        var conditional = world.CreateObject("Extra").AddComponent<ConditionalTriggerEvents>();
        assign.AddConditionalEvent(conditional);
        var order = new List<string>();
        assign.OnButtonClick.AddListener(() => order.Add("click"));
        conditional.OnTriggerEvent.AddListener(() => order.Add("conditional"));

        assign.AssignEvents();
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal("Eat", label.Text);
        // A count of one shows that the listeners were replaced and not added to.
        Assert.Equal(1, button.OnClick.ListenerCount);

        button.OnClick.Invoke();
        // The second press comes with no frame in between, so the binding has to be gone as soon
        // as the first press is handled.
        button.OnClick.Invoke();

        Assert.Equal(["click", "conditional"], order);
        Assert.Equal(0, sceneWired);
        Assert.False(button.GameObject.ActiveSelf);

        assign.AssignEvents(); // the next assignment binds it again
        button.OnClick.Invoke();
        // Each bound press adds two entries, "click" and "conditional", so one more press takes
        // the list from 2 to 4.
        Assert.Equal(4, order.Count);
    }

    [Fact]
    public void Button_invoker_presses_the_button_as_a_click_would()
    {
        using World world = GameWorld.Create();
        var button = world.CreateObject("Next").AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var invoker = world.CreateObject("Invoker").AddComponent<ButtonInvoker>();
        invoker.Button = button;
        invoker.OnClickInvokeButtton();
        Assert.Equal(1, clicks);
    }
}

public class ActionButtonKeyTests
{
    [Fact]
    public void The_action_input_presses_the_shown_button_once_and_does_nothing_while_it_is_hidden()
    {
        using World world = GameWorld.Create();
        GameObject hud = world.CreateObject("HUD");
        var ui = hud.AddComponent<UIManager>();
        hud.AddComponent<ActionButtonInput>();
        ui.ActionButton = world.CreateObject("Action").AddComponent<Button>();
        ui.ActionButton.GameObject.SetActive(false);
        var assign = world.CreateObject("Pond").AddComponent<ButtonEventsAssign>();
        int drinks = 0;
        assign.OnButtonClick.AddListener(() => drinks++);
        world.Frames(1);

        // The input is pressed before anything is assigned, to show that a hidden button ignores
        // it.
        Press(world);
        Assert.Equal(0, drinks); // nothing bound, button hidden

        assign.AssignEvents(); // the HUD's button, since none is set
        Assert.Same(ui.ActionButton, assign.Button);
        Press(world);
        // The first press has hidden the button again, so this one must not count as another
        // drink.
        Press(world);
        Assert.Equal(1, drinks);
    }

    /// <summary>
    /// Holds the input for one frame and releases it for one. Without the released frame, a second
    /// call would look like the same press still being held.
    /// </summary>
    private static void Press(World world)
    {
        world.Input.SetButton("Action", true);
        world.Step(GameWorld.Frame);
        world.Input.SetButton("Action", false);
        world.Step(GameWorld.Frame);
    }
}
