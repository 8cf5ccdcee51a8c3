/*
 * Checks when the two animator behaviours write their bool parameter: on entering a state, on
 * later updates, and once the state has been left. Each test enters a state of the fixture's
 * controller, steps a known number of frames and reads the parameter back. Writes made by the test
 * itself stand in for other code competing for the same bool.
 */
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Player;

public class StateBehaviourTests
{
    [Fact]
    public void SetBool_writes_the_enter_value_then_holds_the_update_value_against_other_writers_then_the_exit_value()
    {
        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        {
            // Enter already runs one step, and the enter value is still there after it; the update
            // value takes over on the following frame.
            world.Enter(animator, "Mixed");
            Assert.True(animator.GetBool("Jumping"));
            world.Frames(1);
            Assert.False(animator.GetBool("Jumping"));
            // This write disagrees with the update value of false, so reading false a frame later
            // shows that the behaviour writes again on each update.
            animator.SetBool("Jumping", true);
            world.Frames(1);
            Assert.False(animator.GetBool("Jumping"));

            // The exit value of true differs from the held false, so it shows only once the fade
            // of about six frames has ended.
            world.Enter(animator, "Ground");
            world.Frames(10);
            Assert.True(animator.GetBool("Jumping"));
        }
    }

    [Fact]
    public void Jump_state_keeps_Jumping_true_while_it_plays_and_clears_it_when_left()
    {
        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        {
            world.Enter(animator, "Jump");
            world.Frames(3);
            // Without this competing write, the enter value alone could keep the bool true and the
            // check would say nothing about updates.
            animator.SetBool("Jumping", false);
            world.Frames(1);
            Assert.True(animator.GetBool("Jumping"));

            world.Enter(animator, "Ground", 0.1f);
            // Still true during the fade out of the jump state.
            Assert.True(animator.GetBool("Jumping"));
            world.Frames(10);
            Assert.False(animator.GetBool("Jumping"));
        }
    }

    [Fact]
    public void All_three_values_true_keep_the_bool_true_after_the_state_until_another_writer_changes_it()
    {
        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        {
            world.Enter(animator, "Action");
            world.Frames(5);
            world.Enter(animator, "Ground");
            world.Frames(30);
            Assert.True(animator.GetBool("Interacting"));

            // Action has been left by now, so its update no longer puts true back and this false
            // lasts for all 30 frames.
            animator.SetBool("Interacting", false);
            world.Frames(30);
            Assert.False(animator.GetBool("Interacting"));
        }
    }

    [Fact]
    public void SetBool_defaults_to_StickToGround_and_false_values()
    {
        var behaviour = new m_AnimatorSetBool();
        Assert.Equal("StickToGround", behaviour.BoolString);
        Assert.False(behaviour.BoolEnterValue || behaviour.BoolUpdate || behaviour.BoolExitValue);

        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        {
            // The bool is raised first because an untouched one would read false even if the
            // behaviour wrote nothing.
            animator.SetBool("StickToGround", true);
            world.Enter(animator, "Defaults");
            Assert.False(animator.GetBool("StickToGround"));
        }
    }

    [Fact]
    public void ExitBool_clears_its_bool_only_when_the_state_is_left()
    {
        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        {
            animator.SetBool("IsAttacking", true);
            world.Enter(animator, "Attack");
            world.Frames(5);
            Assert.True(animator.GetBool("IsAttacking"));
            // A zero-length fade leaves Attack within the single step that Enter runs, so no extra
            // frames are needed.
            world.Enter(animator, "Ground", 0f);
            Assert.False(animator.GetBool("IsAttacking"));
        }
    }

    [Fact]
    public void ExitBool_with_an_empty_name_warns_once_and_breaks_nothing()
    {
        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        using (LogCapture log = world.Log.Capture())
        {
            var behaviour = new m_AnimatorExitBool();
            Assert.Equal(string.Empty, behaviour.BoolString);
            // The exit callback is called directly, twice, to show that the second call adds no
            // second warning. The expected text quotes the object and controller names given in
            // the fixture, so renaming either there breaks this count.
            behaviour.OnStateExit(animator, default, 0);
            behaviour.OnStateExit(animator, default, 0);
            Assert.Equal(1, log.Count("Animator on \"Gorilla\": controller \"block\" has no parameter \"\"; ignored."));
        }
    }
}
