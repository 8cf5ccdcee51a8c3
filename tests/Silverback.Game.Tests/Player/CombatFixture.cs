using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Player;

/// <summary>
/// A one-bone character whose controller has the combat parameters and no transitions, so a trigger stays set
/// until the code under test resets it: <see cref="TakeTriggers"/> reads and clears what was fired.
/// </summary>
internal static class CombatFixture
{
    public static readonly string[] Triggers = { "Attack1", "Attack2", "Attack3", "Attack4", "Reset", "Hit", "Dead", "eating" };

    private const string Rig = """
        kind: rig
        name: fighter
        bones:
          - {name: Hips, human: Hips}
        """;

    private const string Clips = """
        kind: clips
        rig: fighter
        clips:
          - {name: Still, length: 1, loop: true, keys: {Hips: [[0, 0, 0, 0]]}}
        """;

    private const string Controller = """
        kind: controller
        name: fighter
        rig: fighter
        parameters:
          IsAttacking: bool
          Attack1: trigger
          Attack2: trigger
          Attack3: trigger
          Attack4: trigger
          Reset: trigger
          Hit: trigger
          Dead: trigger
          eating: trigger
        states:
          - name: Still
            motion: Still
        """;

    private static AnimationLibrary? _library;

    private static AnimationLibrary Library =>
        _library ??= AnimationLibrary.Load([("rig.yaml", Rig), ("clips.yaml", Clips), ("controller.yaml", Controller)]);

    /// <summary>Gives <paramref name="go"/> a body and an animator running the combat controller.</summary>
    public static Animator AddAnimator(World world, GameObject go)
    {
        world.GetSystem<AnimationSystem>().Library ??= Library;
        go.AddComponent<CharacterBody>().Rig = Library.FindRig("fighter");
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = Library.FindController("fighter");
        return animator;
    }

    /// <summary>The triggers set since the last call, in <see cref="Triggers"/> order; they are cleared.</summary>
    public static List<string> TakeTriggers(this Animator animator)
    {
        var set = new List<string>();
        foreach (string t in Triggers)
        {
            if (!animator.IsTriggerSet(t)) continue;
            set.Add(t);
            animator.ResetTrigger(t);
        }
        return set;
    }
}
