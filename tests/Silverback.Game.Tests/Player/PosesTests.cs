/*
 * Checks how the poses component hands its number to the animator: a value from 1 to 12 goes
 * through as it is, any other tested value is replaced by a random one, and the number is written
 * just once. The field has to be set between AddComponent and the first frame, because that frame
 * is when the component reads it.
 */
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Player;

public class PosesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(12)]
    public void A_pose_from_1_to_12_is_kept_and_given_to_the_animator(int pose)
    {
        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        {
            poses p = animator.GameObject.AddComponent<poses>();
            p.pose = pose;
            world.Frames(1);
            Assert.Equal(pose, p.pose);
            Assert.Equal(pose, animator.GetInteger("pose"));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(13)]
    [InlineData(400)]
    public void A_pose_outside_1_to_12_becomes_a_random_pose_from_1_to_11(int pose)
    {
        var seen = new HashSet<int>();
        // One world gives one draw, so many seeds are needed to see the spread.
        for (int seed = 0; seed < 60; seed++)
        {
            (World world, Animator animator) = StateBehaviourFixture.Create(seed);
            using (world)
            {
                poses p = animator.GameObject.AddComponent<poses>();
                p.pose = pose;
                world.Frames(1);
                Assert.InRange(p.pose, 1, 11);
                Assert.Equal(p.pose, animator.GetInteger("pose"));
                seen.Add(p.pose);
            }
        }

        // The draw covers the range (never 12).
        Assert.True(seen.Count >= 9, $"only {seen.Count} different poses drawn");
        Assert.DoesNotContain(12, seen);
    }

    [Fact]
    public void Poses_acts_once_when_it_starts()
    {
        (World world, Animator animator) = StateBehaviourFixture.Create();
        using (world)
        {
            poses p = animator.GameObject.AddComponent<poses>();
            p.pose = 5;
            world.Frames(1);
            // Overwriting the parameter exposes any later write: the component's own pose is still
            // 5, so a repeat would bring 5 back.
            animator.SetInteger("pose", 2);
            world.Frames(5);
            Assert.Equal(2, animator.GetInteger("pose"));
        }
    }

    [Fact]
    public void Poses_without_an_animator_warns_instead_of_failing()
    {
        var world = StateBehaviourFixture.EmptyWorld();
        using (world)
        using (LogCapture log = world.Log.Capture())
        {
            GameObject statue = world.CreateObject("Statue");
            statue.AddComponent<poses>().pose = 3;
            world.Step(StateBehaviourFixture.Frame);
            // The pose is in range, so the missing animator is the cause of the warning, which
            // names both the object and the pose.
            Assert.True(log.Contains("poses on \"Statue\": no animator on the object; pose 3 not shown.", LogLevel.Warning));
        }
    }
}
