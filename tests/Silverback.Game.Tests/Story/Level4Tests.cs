/*
 * Plays level 4 headless through an ArenaLevel that each test creates for itself, feeding it
 * button presses, stick values and frame counts. The tests then read the result from the scene and
 * from singletons such as DialogueManager.Instance. Each test steps 120 frames first, because the
 * greeting is open only after that. Four Submit presses then read it to its end; the player has no
 * control until it closes, so the crate can be carried only afterwards.
 */
using System.Numerics;
using Silverback.Game.Tests.Missions;
using Silverback.Platform.Animation;
using Silverback.Testing;

namespace Silverback.Game.Tests.Story;

/// <summary>The Arena's level 4 played headless: the keeper's greeting, then the crate carried to the feeding spot.</summary>
public class Level4Tests
{
    [Fact]
    public void The_greeting_then_the_crate_carried_to_the_feeding_spot_wins_level_4()
    {
        using var arena = new ArenaLevel(4);
        arena.World.Input.RegisterButton(DialogueNextInput.SubmitButton);
        DialogueManager box = DialogueManager.Instance!;
        arena.Frames(120);
        HumanoidBehavior keeper = arena.Find("Level4/Keeper").GetComponent<HumanoidBehavior>()!;
        Assert.True(box.isDialoging);
        Assert.Equal("Keeper Amélie", box.nameText!.Text);
        Assert.False(GameManager.Instance!.PlayerController!.CanControl);

        arena.Press(DialogueNextInput.SubmitButton);
        Assert.Equal("Wave", keeper.ActionPerforming);
        // These frames keep the work done by the press itself out of the measured stretch, in
        // which stepping the game must allocate nothing.
        arena.Frames(30);
        Assert.Equal(0, AllocationMeter.Quietest(() => arena.Frames(10))); // typing, the keeper waving
        arena.Frames(20);
        arena.Press(DialogueNextInput.SubmitButton);
        Assert.True(arena.Find("Level4/Crate/Beacon").ActiveSelf);
        arena.Frames(60);
        arena.Press(DialogueNextInput.SubmitButton);
        arena.Frames(60);
        // The fourth Submit ends the greeting: the box closes, the keeper drops back to Idle and
        // the player gets control, which the walk below needs.
        arena.Press(DialogueNextInput.SubmitButton);
        Assert.False(box.isDialoging);
        Assert.Equal("Idle", keeper.ActionPerforming);
        Assert.True(GameManager.Instance.PlayerController.CanControl);

        Transform crate = arena.Find("Level4/Crate").Transform;
        Animator gorilla = GameManager.Instance.Player!;
        // Walk up to the crate: the action button offers "Lift"; pressing Action lifts it.
        Platform.UI.Button action = UIManager.Instance!.ActionButton!;
        arena.World.Input.SetAxis("Vertical", 1f);
        // One counter serves both waiting loops: the first may use up to 600 frames, and the
        // second goes on from there up to 1500. If the button shows after 200 frames, about 1300
        // are left for carrying the crate. A timeout leaves the counter at 601, so the assertion
        // below fails.
        int frames = 0;
        while (!action.GameObject.ActiveSelf && frames++ < 600) arena.Frames(1);
        Assert.True(frames < 600, "the action button never showed by the crate");
        arena.World.Input.SetAxis("Vertical", 0f);
        Assert.Equal("Lift", action.GetComponentInChildren<Platform.UI.TextLabel>(includeInactive: true)!.Text);
        arena.Press("Action");
        arena.Frames(15);
        Assert.Equal("Carry", gorilla.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(action.GameObject.ActiveSelf);
        arena.World.Input.SetAxis("Vertical", 1f);
        arena.Frames(60);
        Assert.Equal(0, AllocationMeter.Quietest(() => arena.Frames(10))); // walking with the crate
        // The crate has to follow the hand, so its position is compared with the right hand's bone
        // after a walk, when a crate left behind would be far away.
        Vector3 hand = gorilla.GetBoneWorldPosition(HumanBodyBones.RightHand);
        Assert.True(Vector3.Distance(hand, crate.Position) < 0.6f, $"crate at {crate.Position}, right hand at {hand}");
        FullBodyBipedIK body = gorilla.GetComponentInChildren<FullBodyBipedIK>()!;
        Assert.Equal(1f, body.LeftHandEffector.PositionWeight);

        while (!arena.Screens().Contains("Level Passed = 4") && frames++ < 1500) arena.Frames(1);
        arena.World.Input.SetAxis("Vertical", 0f);
        // Comparing the whole list also rules out a repeated or additional screen, not only a
        // missing one.
        Assert.Equal(new[] { "Level4 Activity Start", "Level Passed = 4" }, arena.Screens());
        Assert.Equal(0f, body.LeftHandEffector.PositionWeight);
        Vector3 place = arena.Find("Level4/Feeding Spot/Crate Place").Transform.Position;
        // The tight tolerance means the crate must sit on the place itself; being dropped near it
        // is not enough.
        Assert.True(Vector3.Distance(place, crate.Position) < 1e-3f);
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Reading_the_greeting_quickly_leaves_the_keeper_idle_after_it()
    {
        using var arena = new ArenaLevel(4);
        arena.Frames(120);
        HumanoidBehavior keeper = arena.Find("Level4/Keeper").GetComponent<HumanoidBehavior>()!;
        for (int i = 0; i < 4; i++)
        {
            arena.Press(DialogueNextInput.SubmitButton);
            arena.Frames(10);
        }
        Assert.False(DialogueManager.Instance!.isDialoging);
        arena.Frames(200); // past the moment she would have gone from waving to talking
        Assert.Equal("Idle", keeper.ActionPerforming);
    }

    [Fact]
    public void With_the_keyboard_focus_on_the_open_box_one_Submit_shows_exactly_one_more_sentence()
    {
        using var arena = new ArenaLevel(4);
        arena.Frames(120);
        DialogueManager box = DialogueManager.Instance!;
        Assert.True(box.isDialoging);
        arena.Press("UiDown"); // an arrow key: the focus goes to the box's own button, not behind it
        arena.Frames(5);
        var focused = arena.World.GetSystem<Platform.UI.FocusNavigator>().Focused;
        Assert.Same(box.DialogueBox!.GetComponent<Platform.UI.Button>(), focused);

        // The opening sentence is already in the history, so the count is one more than the
        // presses: 2 after the first, 4 after the third. If a press reached both the focused
        // button and the dialogue input, the first would already give 3.
        for (int presses = 1; presses <= 3; presses++)
        {
            arena.Press(DialogueNextInput.SubmitButton);
            arena.Frames(5);
            Assert.Equal(1 + presses, box.History.Count);
        }
        Assert.Equal(1f, arena.World.Time.TimeScale);

        arena.Press(DialogueNextInput.SubmitButton); // the last press closes the box and gives the focus back
        arena.Frames(5);
        Assert.False(box.isDialoging);
        // Having no active scope at all also passes; only the box still holding the focus fails.
        Assert.NotSame(box.DialogueBox, arena.World.GetSystem<Platform.UI.FocusNavigator>().ActiveScope?.GameObject);
    }
}
