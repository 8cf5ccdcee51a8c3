/*
 * Supplies the shared character for the animation tests: YAML texts for a rig, its clips and a
 * controller, plus the components that record what happens to it. Library parses the texts, with
 * optional replacements, and Character puts the result into a new world on an object named Hero.
 * While the world is stepped, JournalBehaviour finds the Journal on the animator's object and
 * writes state hooks to it, and animation events call the Journal's methods by name. Tests then
 * compare those records with numbers taken from the YAML.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Animation;

/// <summary>A small humanoid rig, clips and a controller written as data, and a world holding one
/// character built from them.</summary>
internal static class AnimationFixture
{
    /// <summary>
    /// Eleven bones are written and six carry mirror: true, which makes 17; three parts with one
    /// mirrored make four. The vertical offsets from Hips to Head add up to 1.6 (0.95 + 0.1 + 0.2 +
    /// 0.25 + 0.1). Tests rely on these totals, and the bad input cases replace exact fragments of
    /// this text, so edits here reach further than the rig.
    /// </summary>
    public const string RigYaml = """
        kind: rig
        name: tester
        bones:
          - {name: Hips, human: Hips, at: [0, 0.95, 0]}
          - {name: Spine, parent: Hips, human: Spine, at: [0, 0.1, 0]}
          - {name: Chest, parent: Spine, human: Chest, at: [0, 0.2, 0]}
          - {name: Neck, parent: Chest, human: Neck, at: [0, 0.25, 0]}
          - {name: Head, parent: Neck, human: Head, at: [0, 0.1, 0]}
          - {name: RightUpperArm, parent: Chest, human: RightUpperArm, at: [0.2, 0.2, 0], mirror: true}
          - {name: RightLowerArm, parent: RightUpperArm, human: RightLowerArm, at: [0, -0.3, 0], mirror: true}
          - {name: RightHand, parent: RightLowerArm, human: RightHand, at: [0, -0.3, 0], mirror: true}
          - {name: RightUpperLeg, parent: Hips, human: RightUpperLeg, at: [0.1, -0.05, 0], mirror: true}
          - {name: RightLowerLeg, parent: RightUpperLeg, human: RightLowerLeg, at: [0, -0.45, 0], mirror: true}
          - {name: RightFoot, parent: RightLowerLeg, human: RightFoot, at: [0, -0.45, 0], mirror: true}
        parts:
          - {name: torso, bone: Chest, shape: box, size: [0.4, 0.4, 0.2], offset: [0, 0.1, 0], colour: "#336699"}
          - {name: head, bone: Head, shape: sphere, size: [0.25, 0.25, 0.25], offset: [0, 0.12, 0], colour: "#ffcc99"}
          - {name: RightArm, bone: RightUpperArm, shape: capsule, size: [0.1, 0.3, 0.1], offset: [0, -0.15, 0], colour: "#336699", surface: cloth, mirror: true}
        """;

    /// <summary>
    /// A key row is a time followed by three rotation angles in degrees; a root row is a time
    /// followed by an x, y, z offset. Times stay within the clip's length. Walk keys only the right
    /// leg and gets its left track through mirror. Attack and Dead have no loop entry, so they play
    /// once. The call names must match method names on Journal.
    /// </summary>
    public const string ClipsYaml = """
        kind: clips
        rig: tester
        clips:
          - name: Idle
            length: 2
            loop: true
            keys:
              Spine: [[0, 0, 0, 0], [1, 4, 0, 0], [2, 0, 0, 0]]
          - name: Walk
            length: 1
            loop: true
            mirror: 0.5
            keys:
              RightUpperLeg: [[0, -30, 0, 0], [0.5, 30, 0, 0], [1, -30, 0, 0]]
            root: [[0, 0, 0, 0], [0.25, 0, 0.05, 0], [0.5, 0, 0, 0], [0.75, 0, 0.05, 0], [1, 0, 0, 0]]
            events:
              - {time: 0.25, call: Footstep, int: 1}
              - {time: 0.75, call: Footstep, int: 2}
          - name: Attack
            length: 1
            keys:
              RightUpperArm: [[0, 0, 0, 0], [0.3, -90, 0, 0], [1, 0, 0, 0]]
            events:
              - {time: 0.3, call: AttackOn, string: RH}
              - {time: 0.6, call: AttackOff, string: RH}
              - {time: 0.9, call: Strength, float: 2.5}
          - name: Dead
            length: 0.5
            keys:
              Hips: [[0, 0, 0, 0], [0.5, 90, 0, 0]]
        """;

    /// <summary>
    /// Speed at exactly 0.5 triggers neither move between Idle and Move, because both comparisons
    /// are strict. Attack leaves by exit time, and Dead has no transition of its own leading out.
    /// Dead also has no JournalBehaviour, so entering it writes no journal line. No transition
    /// reads pose or Flag; tests use them for parameter storage and for a bad type.
    /// </summary>
    public const string ControllerYaml = """
        kind: controller
        name: tester
        rig: tester
        parameters:
          Speed: float
          Attack: trigger
          Dead: bool
          pose: int
          Flag: bool
        default: Idle
        states:
          - name: Idle
            motion: Idle
            behaviours:
              - {type: JournalBehaviour, Label: Idle}
          - name: Move
            motion:
              blend: Speed
              children:
                - {at: 0, motion: Idle}
                - {at: 1, motion: Walk}
            behaviours:
              - {type: JournalBehaviour, Label: Move}
          - name: Attack
            motion: Attack
            behaviours:
              - {type: JournalBehaviour, Label: Attack}
          - name: Dead
            motion: Dead
        transitions:
          - {from: Any, to: Dead, when: [Dead], duration: 0.2}
          - {from: Any, to: Attack, when: [Attack], duration: 0.1}
          - {from: Idle, to: Move, when: ["Speed > 0.5"], duration: 0.25}
          - {from: Move, to: Idle, when: ["Speed < 0.5"], duration: 0.25}
          - {from: Attack, to: Idle, exitTime: 0.9, duration: 0.1}
        """;

    /// <summary>
    /// A null argument selects the fixture's own text. The rig is fixed, so replacement clips and
    /// controllers must name rig tester. The file names matter because load errors are reported
    /// against them.
    /// </summary>
    public static AnimationLibrary Library(string? controllerYaml = null, string? clipsYaml = null) =>
        AnimationLibrary.Load([("rig.yaml", RigYaml), ("clips.yaml", clipsYaml ?? ClipsYaml), ("controller.yaml", controllerYaml ?? ControllerYaml)]);

    /// <summary>A world with one character: an animator, a body and a journal on one object.</summary>
    public static (World World, Animator Animator, CharacterBody Body, Journal Journal) Character(AnimationLibrary? library = null)
    {
        // The caller owns the returned world and disposes it. No frame has run yet, so tests step
        // once before they expect a current state. A library passed in must hold a rig and a
        // controller named tester, since both are looked up by that name.
        World world = TestWorld.Create();
        library ??= Library();
        world.GetSystem<AnimationSystem>().Library = library;
        GameObject go = world.CreateObject("Hero");
        Journal journal = go.AddComponent<Journal>();
        CharacterBody body = go.AddComponent<CharacterBody>();
        body.Rig = library.FindRig("tester");
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = library.FindController("tester");
        return (world, animator, body, journal);
    }
}

/// <summary>Collects what state behaviours and animation events report, in order.</summary>
internal sealed class Journal : Component
{
    /// <summary>
    /// Entries have the form label, dot, hook, such as Idle.Enter.
    /// </summary>
    public readonly List<string> Lines = new();
    /// <summary>
    /// Time is the world time of the frame that raised the event, so it can lie up to about a frame
    /// after the event's clip time.
    /// </summary>
    public readonly List<(string What, float Time)> Events = new();

    /// <summary>Makes the journal's state behaviours throw after writing their line.</summary>
    public bool BehavioursThrow;

    /// <summary>
    /// Found by the name in the clip's call entry, so renaming it breaks the YAML; the parameter
    /// type matches the entry's int argument. The methods below do the same for string and float.
    /// </summary>
    public void Footstep(int foot) => Events.Add(($"Footstep({foot})", World.Time.Time));

    public void AttackOn(string hand) => Events.Add(($"AttackOn({hand})", World.Time.Time));

    public void AttackOff(string hand) => Events.Add(($"AttackOff({hand})", World.Time.Time));

    public void Strength(float value) => Events.Add(($"Strength({value})", World.Time.Time));
}

/// <summary>A state behaviour that writes its hook calls to the journal on the animator's object.</summary>
public sealed class JournalBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Set from the behaviour's Label entry in the controller text, which needs a public settable
    /// field of this name.
    /// </summary>
    public string Label = string.Empty;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, "Enter");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, "Update");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, "Exit");

    private void Write(Animator animator, string hook)
    {
        // Without a Journal on the object nothing is written and nothing thrown. The line is added
        // before the throw, so a failing hook still leaves its trace.
        Journal? journal = animator.GetComponent<Journal>();
        journal?.Lines.Add($"{Label}.{hook}");
        if (journal is { BehavioursThrow: true }) throw new InvalidOperationException($"{Label}.{hook} is broken");
    }
}

internal static class VectorAssert
{
    /// <summary>
    /// Compares straight-line distance, not single components. A NaN in either vector makes the
    /// comparison false and so fails the assertion.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
