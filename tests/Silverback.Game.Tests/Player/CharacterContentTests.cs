/*
 * Loads the content/characters directory once and checks it against what the game code relies on.
 * The first tests only inspect loaded data: parameter types, state names, the order of clip events
 * and the bones of each rig. The later ones call Gorilla() for a small world with one animated
 * gorilla, set parameters or enter states, step frames, and read back the current state and the
 * bools. The library is shared through a lazy field, also by other test classes through Library,
 * so tests should treat it as read-only.
 */
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Player;

/// <summary>The shipped character content loads, speaks the animator vocabulary the game's components use,
/// and its states set the shared bools as the locomotion and combat code expect.</summary>
public class CharacterContentTests
{
    internal static AnimationLibrary Library => Content.Value;

    /// <summary>
    /// Lazy runs this factory once, even when tests ask for it from several threads. It also keeps
    /// an exception, so if the directory is missing, each test that reads Value fails with the same
    /// error.
    /// </summary>
    private static readonly Lazy<AnimationLibrary> Content = new(() =>
    {
        // Both behaviour types are registered before LoadDirectory runs, so they are already known
        // when the controllers are read.
        StateBehaviourTypes.Register(typeof(m_AnimatorSetBool));
        StateBehaviourTypes.Register(typeof(m_AnimatorExitBool));
        // The search climbs from the test output folder towards the root and takes the first
        // ancestor that holds content/characters. Parent is null at the root, which ends the loop
        // and leads to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "characters");
            if (Directory.Exists(candidate))
            {
                return AnimationLibrary.LoadDirectory(candidate);
            }
        }

        throw new DirectoryNotFoundException("content/characters not found above the test folder");
    });

    /// <summary>
    /// The same name can have a different type on another controller: Walk and Run are floats on
    /// the gorilla but bools on the other animals and the soldier. A row therefore pins the type as
    /// well as the name.
    /// </summary>
    public static TheoryData<string, string, AnimatorParameterType> Vocabulary => new()
    {
        { "gorilla", "Walk", AnimatorParameterType.Float },
        { "gorilla", "Run", AnimatorParameterType.Float },
        { "gorilla", "Turn", AnimatorParameterType.Float },
        { "gorilla", "OnGround", AnimatorParameterType.Bool },
        { "gorilla", "CanMove", AnimatorParameterType.Bool },
        { "gorilla", "JumpHeight", AnimatorParameterType.Float },
        { "gorilla", "JumpForward", AnimatorParameterType.Float },
        { "gorilla", "AngleDeltaRad", AnimatorParameterType.Float },
        { "gorilla", "Jumping", AnimatorParameterType.Bool },
        { "gorilla", "Interacting", AnimatorParameterType.Bool },
        { "gorilla", "IsAttacking", AnimatorParameterType.Bool },
        { "gorilla", "Action", AnimatorParameterType.Bool },
        { "gorilla", "Attack1", AnimatorParameterType.Trigger },
        { "gorilla", "Attack4", AnimatorParameterType.Trigger },
        { "gorilla", "Reset", AnimatorParameterType.Trigger },
        { "gorilla", "Hit", AnimatorParameterType.Trigger },
        { "gorilla", "Dead", AnimatorParameterType.Trigger },
        { "gorilla", "eating", AnimatorParameterType.Trigger },
        { "gorilla", "pose", AnimatorParameterType.Int },
        { "soldier", "Walk", AnimatorParameterType.Bool },
        { "soldier", "Run", AnimatorParameterType.Bool },
        { "soldier", "Attack", AnimatorParameterType.Trigger },
        { "soldier", "Hit3", AnimatorParameterType.Trigger },
        { "soldier", "Action", AnimatorParameterType.Bool },
        { "bear", "Run", AnimatorParameterType.Bool },
        { "bear", "Hit2", AnimatorParameterType.Trigger },
        { "bear", "Dead", AnimatorParameterType.Trigger },
        { "goat", "Walk", AnimatorParameterType.Bool },
        { "goat", "Dead", AnimatorParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(Vocabulary))]
    public void Controllers_declare_the_parameters_the_game_writes_and_reads(string controller, string parameter, AnimatorParameterType type)
    {
        AnimatorController c = Content.Value.FindController(controller)!;
        int i = c.FindParameter(parameter);
        // A negative index means the parameter is missing. Checking it before the array is indexed
        // makes the failure name the controller and the parameter.
        Assert.True(i >= 0, $"{controller} lacks {parameter}");
        Assert.Equal(type, c.Parameters[i].Type);
    }

    [Theory]
    [InlineData("gorilla", "Jump", "Land", "RunLand", "None", "Posed")]
    [InlineData("soldier", "Idle", "Walk", "Run", "Attack", "Dead")]
    [InlineData("bear", "Hit1", "Hit2", "Hit3", "Attack", "Dead")]
    [InlineData("goat", "Idle", "Walk", "Run", "Hit1", "Dead")]
    public void Controllers_have_the_states_the_game_cross_fades_to(string controller, params string[] states)
    {
        AnimatorController c = Content.Value.FindController(controller)!;
        // A controller must be bound to the rig of the same name, since other tests look up both
        // with one string.
        Assert.Equal(controller, c.Rig.Name);
        Assert.All(states, s => Assert.True(c.FindState(s) >= 0, $"{controller} lacks state {s}"));
    }

    /// <summary>
    /// The calls are listed in the order they must occur, written as function(argument). Other
    /// events may lie between them, because only the relative order is checked.
    /// </summary>
    [Theory]
    [InlineData("gorilla", "Punch1", "TurnOnAttackPoint(RH)", "TurnOffAttackPoint(RH)")]
    [InlineData("gorilla", "Punch2", "TurnOnAttackPoint(LH)", "TurnOffAttackPoint(LH)")]
    [InlineData("gorilla", "Punch4", "TurnOnAttackPoint(LH)", "TurnOffAttackPoint(RH)")]
    [InlineData("soldier", "Attack", "SwordSlash_N_AttackSound(1)", "Turn_On_AttackPoint()", "Turn_Off_AttackPoint()", "SwordSlash_N_AttackSound(0)", "Can_Attack()")]
    [InlineData("bear", "Attack", "Play_AttackSound()", "Turn_On_AttackPoint()", "Turn_Off_AttackPoint()", "Can_Attack()")]
    public void Attack_clips_raise_the_combat_events_in_a_sensible_order(string rigName, string clipName, params string[] calls)
    {
        Rig rig = Content.Value.FindRig(rigName)!;
        AnimationClip clip = Content.Value.FindClip(rig, clipName)!;
        // Events become text so they can be compared with the rows: an int event with argument 1
        // reads "SwordSlash_N_AttackSound(1)". Argument kinds other than string and int are left
        // out and give empty brackets.
        List<string> raised = clip.Events.Select(e => e.ArgumentKind switch
        {
            AnimationEventArgumentKind.String => $"{e.Function}({e.StringArgument})",
            AnimationEventArgumentKind.Int => $"{e.Function}({e.IntArgument})",
            _ => $"{e.Function}()",
        }).ToList();
        int last = -1;
        foreach (string call in calls)
        {
            // IndexOf finds the first occurrence, so a call raised twice is judged by its earliest
            // place in the event list.
            int at = raised.IndexOf(call);
            Assert.True(at >= 0, $"{clipName} lacks {call}; has {string.Join(", ", raised)}");
            Assert.True(at >= last, $"{call} comes too early in {clipName}");
            last = at;
        }

        // This takes the first switch-on and the last switch-off, whichever hand they name. Both
        // exist by now, because each data row lists one of each and the loop has found them.
        int on = raised.FindIndex(r => r.StartsWith("TurnOnAttackPoint") || r.StartsWith("Turn_On_AttackPoint"));
        int off = raised.FindLastIndex(r => r.StartsWith("TurnOffAttackPoint") || r.StartsWith("Turn_Off_AttackPoint"));
        // List order alone says nothing about time, so the times are compared too: the attack
        // point must be on for a while and be off again before the clip ends.
        Assert.True(clip.Events[on].Time < clip.Events[off].Time && clip.Events[off].Time < clip.Length);
    }

    [Fact]
    public void Every_rig_maps_the_humanoid_bones_the_game_asks_for()
    {
        HumanBodyBones[] needed =
        [
            HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Head,
            HumanBodyBones.LeftHand, HumanBodyBones.RightHand, HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot,
            HumanBodyBones.LeftUpperArm, HumanBodyBones.RightLowerLeg,
        ];
        foreach (string name in new[] { "gorilla", "soldier", "bear", "goat" })
        {
            Rig rig = Content.Value.FindRig(name)!;
            Assert.All(needed, b => Assert.True(rig.FindBone(b) >= 0, $"{name} lacks {b}"));
            // The part count is a lower bound, so a rig may gain parts without breaking this test.
            Assert.True(rig.BodyParts.Length >= 15, $"{name} has only {rig.BodyParts.Length} parts");
        }
    }

    /// <summary>
    /// Builds a world with one gorilla that has already run a frame. The caller owns the world and
    /// must dispose it, which the tests do with a using block.
    /// </summary>
    private static (World World, Animator Animator) Gorilla()
    {
        World world = StateBehaviourFixture.EmptyWorld();
        world.GetSystem<AnimationSystem>().Library = Content.Value;
        GameObject go = world.CreateObject("Gorilla");
        go.AddComponent<CharacterBody>().Rig = Content.Value.FindRig("gorilla");
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = Content.Value.FindController("gorilla");
        world.Step(StateBehaviourFixture.Frame);
        return (world, animator);
    }

    [Fact]
    public void A_jump_sets_Jumping_until_a_landing_clears_it()
    {
        (World world, Animator animator) = Gorilla();
        using (world)
        {
            // Entering the state directly tests what the state does to the bool, without depending
            // on the transitions that lead to it.
            world.Enter(animator, "Jump");
            world.Frames(10);
            Assert.True(animator.GetBool("Jumping"));
            world.Enter(animator, "Land");
            world.Frames(10);
            Assert.False(animator.GetBool("Jumping"));
            // Nothing more is commanded here, so the controller itself has to leave Land and
            // return to Idle.
            world.Frames(40);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    [Fact]
    public void Eating_holds_Interacting_for_the_clip_then_releases_it()
    {
        (World world, Animator animator) = Gorilla();
        using (world)
        {
            animator.SetTrigger("eating");
            world.Frames(30);
            Assert.True(animator.GetBool("Interacting"));
            // By now 180 frames have run since the trigger, so the clip must have ended and given
            // the bool back.
            world.Frames(150);
            Assert.False(animator.GetBool("Interacting"));
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    [Fact]
    public void The_last_blow_keeps_IsAttacking_on_while_it_plays_and_clears_it_at_its_end()
    {
        (World world, Animator animator) = Gorilla();
        using (world)
        {
            // As the combo does on its fourth blow: Attack4 and Reset together, and IsAttacking written false.
            animator.SetTrigger("Attack4");
            animator.SetTrigger("Reset");
            animator.SetBool("IsAttacking", false);
            world.Frames(8);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Punch4"));
            // The test itself wrote false before the first frame, so true here means that playing
            // the blow set the bool again.
            Assert.True(animator.GetBool("IsAttacking"));
            world.Frames(80);
            Assert.False(animator.GetBool("IsAttacking"));
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    [Fact]
    public void A_fatal_hit_firing_Hit_and_Dead_together_leaves_the_body_dead()
    {
        (World world, Animator animator) = Gorilla();
        using (world)
        {
            // Both triggers are set before a frame runs, so the animator meets them together and
            // Dead has to win in the end.
            animator.SetTrigger("Hit");
            animator.SetTrigger("Dead");
            world.Frames(120);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
            // Dead must be final: a later hit or attack trigger may not bring the body back.
            animator.SetTrigger("Hit");
            animator.SetTrigger("Attack1");
            world.Frames(30);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        }
    }

    [Fact]
    public void Walking_and_running_parameters_move_the_gorilla_between_idle_and_locomotion()
    {
        (World world, Animator animator) = Gorilla();
        using (world)
        {
            for (int i = 0; i < 30; i++)
            {
                animator.SetFloat("Walk", 1f);
                // This overload damps the value over 0.5 s, so Run approaches 100 step by step and
                // has to be written each frame.
                animator.SetFloat("Run", 100f, 0.5f, StateBehaviourFixture.Frame);
                world.Frames(1);
            }

            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));
            // Only Walk is cleared and Run keeps the value it reached, so the return to Idle must
            // not wait for Run to drop.
            animator.SetFloat("Walk", 0f);
            world.Frames(30);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }
}
