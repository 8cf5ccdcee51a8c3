/*
 * Builds the world that the state behaviour tests run in. Create registers the two behaviour
 * types, loads a rig, a clip set and a controller from inline YAML, and returns the world with an
 * animator that has been stepped once. Enter and Frames then advance that world at a fixed rate,
 * so a test can count in frames when a fade ends.
 */
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Player;

/// <summary>A one-bone character whose controller carries the game's state behaviours.</summary>
internal static class StateBehaviourFixture
{
    /// <summary>
    /// At this step the default 0.1 second fade of Enter spans about six frames, so ten further
    /// frames are enough to finish it.
    /// </summary>
    public const float Frame = 1f / 60f;

    private const string Rig = """
        kind: rig
        name: block
        bones:
          - {name: Hips, human: Hips}
        """;

    private const string Clips = """
        kind: clips
        rig: block
        clips:
          - {name: Still, length: 1, loop: true, keys: {Hips: [[0, 0, 0, 0]]}}
        """;

    /// <summary>
    /// The states share one motionless clip, so they differ only in their behaviours. Mixed
    /// alternates true, false, true so that the enter, update and exit writes can be told apart,
    /// and Defaults sets no fields so that the class's own initial values apply.
    /// </summary>
    private const string Controller = """
        kind: controller
        name: block
        rig: block
        parameters:
          Jumping: bool
          Interacting: bool
          IsAttacking: bool
          StickToGround: bool
          pose: int
        states:
          - name: Ground
            motion: Still
          - name: Jump
            motion: Still
            behaviours:
              - {type: m_AnimatorSetBool, BoolString: Jumping, BoolEnterValue: true, BoolUpdate: true, BoolExitValue: false}
          - name: Action
            motion: Still
            behaviours:
              - {type: m_AnimatorSetBool, BoolString: Interacting, BoolEnterValue: true, BoolUpdate: true, BoolExitValue: true}
          - name: Mixed
            motion: Still
            behaviours:
              - {type: m_AnimatorSetBool, BoolString: Jumping, BoolEnterValue: true, BoolUpdate: false, BoolExitValue: true}
          - name: Defaults
            motion: Still
            behaviours:
              - {type: m_AnimatorSetBool}
          - name: Attack
            motion: Still
            behaviours:
              - {type: m_AnimatorExitBool, BoolString: IsAttacking}
        """;

    public static (World World, Animator Animator) Create(int seed = 1)
    {
        // Both types are registered before the controller text that names them is loaded.
        StateBehaviourTypes.Register(typeof(m_AnimatorSetBool));
        StateBehaviourTypes.Register(typeof(m_AnimatorExitBool));
        World world = EmptyWorld(seed);
        AnimationLibrary library = AnimationLibrary.Load([("rig.yaml", Rig), ("clips.yaml", Clips), ("controller.yaml", Controller)]);
        world.GetSystem<AnimationSystem>().Library = library;
        GameObject go = world.CreateObject("Gorilla");
        go.AddComponent<CharacterBody>().Rig = library.FindRig("block");
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = library.FindController("block");
        world.Step(Frame);
        return (world, animator);
    }

    /// <summary>
    /// The GUID gives each world its own data directory, so tests running side by side do not share
    /// files. The caller disposes the world.
    /// </summary>
    public static World EmptyWorld(int seed = 1) => new(new WorldOptions
    {
        Seed = seed,
        InMemoryPreferences = true,
        DataDirectory = Path.Combine(Path.GetTempPath(), "silverback-tests", Guid.NewGuid().ToString("N")),
    });

    /// <summary>Cross-fades to a state over <paramref name="seconds"/> and runs one step.</summary>
    public static void Enter(this World world, Animator animator, string state, float seconds = 0.1f)
    {
        animator.CrossFadeInFixedTime(state, seconds);
        world.Step(Frame);
    }

    public static void Frames(this World world, int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step(Frame);
        }
    }
}
