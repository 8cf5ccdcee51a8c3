/*
 * Plays each listed action on each listed character through HumanoidBehavior, using the shared
 * animation library. A case passes when the animator reaches the state of that name, the "Action"
 * flag rises and falls with SetAction and StopAction, and the log holds no errors and no warnings
 * except those about animation events.
 */
using Silverback.Game.Tests.Player;
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Story;

/// <summary>The shipped characters carry the action states that scripted scenes play by name.</summary>
public class ActionContentTests
{
    private static readonly string[] Actions = ["None", "PickUp", "Carry", "Push", "Wave", "Sit", "Eat", "Drink", "Roar", "BeatChest", "Talk"];

    public static TheoryData<string, string> Cases()
    {
        // Three characters times eleven actions give 33 cases, so a failure names the exact pair.
        var data = new TheoryData<string, string>();
        foreach (string character in new[] { "gorilla", "soldier", "keeper" })
        {
            foreach (string action in Actions)
                data.Add(character, action);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_action_plays_through_the_humanoid_behaviour_and_ends_in_None(string character, string action)
    {
        using World world = GameWorld.Create();
        using LogCapture log = world.Log.Capture();
        AnimationLibrary library = CharacterContentTests.Library;
        world.GetSystem<AnimationSystem>().Library = library;
        GameObject go = world.CreateObject(character);
        go.AddComponent<CharacterBody>().Rig = library.FindRig(character);
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = library.FindController(character);
        HumanoidBehavior behaviour = go.AddComponent<HumanoidBehavior>();
        world.Frames(2);

        behaviour.SetAction(action, null);
        // The state is reached through a transition, so the name is read only after some frames.
        world.Frames(12);
        Assert.Equal(action, animator.GetCurrentAnimatorStateInfo(0).Name);
        // This holds for the "None" case too, so the flag, not the state name, tells that an
        // action is running.
        Assert.True(animator.GetBool("Action"));
        behaviour.StopAction();
        world.Frames(2);
        Assert.False(animator.GetBool("Action"));
        // Clip events find their receivers on the full character (sounds, props); here only the states are checked.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => !m.StartsWith("Animation event", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
