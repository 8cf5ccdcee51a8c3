/*
 * Checks how the mover steers a character with a path planned by an agent on a child object.
 * MoverLevel supplies the mesh, floor, character and target; a test sets the target, runs frames
 * and compares ReachDestination, the agent's path and the character's forward amount. Arrival
 * needs a complete path as well as a short remaining one, and losing the target or the agent must
 * bring the character to a stand. Tests that only concern the agent or the target leave locomotion
 * out with walking: false.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Navigation;

namespace Silverback.Game.Tests.Opponents;

/// <summary>The mover: arrival along the path, partial paths, keeping the agent on the character, targets.</summary>
public class MoverTests
{
    [Fact]
    public void A_target_one_point_nine_along_an_open_path_is_reached_and_the_character_gets_no_move()
    {
        using var level = new MoverLevel(new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 11.9f));
        level.Mover.SetTarget(level.Target);

        level.Frames(20);

        Assert.Equal(NavMeshPathStatus.PathComplete, level.Agent.PathStatus);
        Assert.Equal(1.9f, level.Agent.RemainingDistance, 2);
        // 1.9 is already within the mover's default stopping distance, so it counts as arrived
        // from the start and the character stays where it is.
        Assert.True(level.Mover.ReachDestination());
        Assert.Equal(0f, level.Locomotion!.ForwardAmount);
        Assert.True(Vector3.Distance(level.Position, new Vector3(10f, 0f, 10f)) < 0.05f);
    }

    [Fact]
    public void A_target_near_in_a_straight_line_but_far_along_the_path_is_walked_to()
    {
        // A thin wall along x = 30 leaves a gap only at its south end.
        using var level = new MoverLevel(new Vector3(29.2f, 0f, 40f), new Vector3(30.8f, 0f, 40f),
            g => g.AddBox(new Vector3(30f, 1.5f, 32f), new Vector3(0.1f, 1.5f, 28f), Quaternion.Identity));
        level.Mover.SetTarget(level.Target);

        level.Frames(90);

        Assert.True(level.Agent.RemainingDistance > 10f);
        Assert.False(level.Mover.ReachDestination());
        Assert.True(level.Locomotion!.ForwardAmount > 0f);
        Assert.True(level.Position.Z < 38f, $"the character should head south round the wall, at {level.Position}");
    }

    [Fact]
    public void A_target_that_can_only_be_reached_partly_never_counts_as_reached()
    {
        // The crate's top is an island: the path ends at the crate's foot, well within the stopping distance.
        using var level = new MoverLevel(new Vector3(15f, 0f, 20f), new Vector3(20f, 4f, 20f),
            g => g.AddBox(new Vector3(20f, 2f, 20f), new Vector3(3f, 2f, 3f), Quaternion.Identity));
        // The crate covers x from 17 to 23 and the start is at x = 15, so what is left of the path
        // stays below 5 throughout.
        level.Mover.StoppingDistance = 5f;
        level.Mover.SetTarget(level.Target);
        level.Frames(3); // a frame of 1/60 s may run no physics step, so the first request comes a little later

        for (int i = 0; i < 120; i++)
        {
            level.Frames(1);
            // Checked in each frame, since a single frame that counted as arrived would be enough
            // to stop the character.
            Assert.False(level.Mover.ReachDestination(), $"frame {i}: {level.Agent.PathStatus}, {level.Agent.RemainingDistance} left");
        }
        Assert.Equal(NavMeshPathStatus.PathPartial, level.Agent.PathStatus);
        // The distance alone would count as arrival, so it is the partial path that made the
        // answer false.
        Assert.True(level.Agent.RemainingDistance <= 5f);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    public void An_agent_up_to_half_a_unit_away_is_moved_onto_the_character_and_beyond_that_warped(float offset, bool warped)
    {
        // The character floats 0.3 above the mesh: a move puts the agent's object at its height, a warp on the mesh.
        using var level = new MoverLevel(new Vector3(20f, 0.3f, 20f), new Vector3(40f, 0f, 40f), walking: false);
        // The probe samples during the physics step, so it sees where the mover put the agent
        // before anything later in the frame can move it.
        var probe = level.World.CreateObject("Probe").AddComponent<AgentPlacementProbe>();
        probe.Agent = level.Agent;
        level.Frames(2);

        level.Agent.Transform.Position = new Vector3(20f + offset, 0.3f, 20f);
        // Drops the samples from the warm-up frames, so that Seen[0] belongs to the step after the
        // shift.
        probe.Seen.Clear();
        level.World.Step(0.02f);

        Vector3 seen = probe.Seen[0];
        // Both ways bring the agent back to x = 20; only the height tells them apart, 0.3 for a
        // move and 0 for a warp.
        Assert.Equal(20f, seen.X, 4);
        Assert.Equal(warped ? 0f : 0.3f, seen.Y, 4);
    }

    [Fact]
    public void Without_a_target_the_character_stands_and_with_one_it_walks_there()
    {
        using var level = new MoverLevel(new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 30f));
        level.Frames(30);
        Assert.Null(level.Mover.target);
        Assert.Equal(0f, level.Locomotion!.ForwardAmount);
        Assert.True(Vector3.Distance(level.Position, new Vector3(10f, 0f, 10f)) < 0.05f);

        level.Mover.SetTarget(level.Target);
        // 300 frames are about 5 s, enough for the 20 units to the target.
        level.Frames(300);
        Assert.True(level.Mover.ReachDestination());
        // The character runs faster than the agent brakes, so it ends a little inside the stopping distance.
        Assert.InRange(Vector3.Distance(level.Position, level.Target.Position), 0.5f, 2.1f);

        // A target that moves away restarts the walk at once.
        level.Target.Position = new Vector3(10f, 0f, 50f);
        level.Frames(5);
        Assert.False(level.Mover.ReachDestination());
        Assert.True(level.Locomotion.ForwardAmount > 0f);

        GameObject.Destroy(level.Target.GameObject);
        // A destroyed target must count as no target, so the walk just restarted has to end.
        level.Frames(5);
        Assert.Equal(0f, level.Locomotion.ForwardAmount);
        Assert.Empty(level.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_character_whose_agent_is_destroyed_mid_walk_stops_instead_of_walking_on()
    {
        using var level = new MoverLevel(new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 40f));
        level.Mover.SetTarget(level.Target);
        level.Frames(60);
        Assert.True(level.Locomotion!.ForwardAmount > 0f);

        // Only the agent's child object goes; the character and its mover live on and have to cope
        // without a path.
        GameObject.Destroy(level.Agent.GameObject);
        level.Frames(5);
        Assert.Equal(0f, level.Locomotion.ForwardAmount);
        Vector3 stoodAt = level.Position;
        level.Frames(60);
        // The 0.3 allows for a short glide after the forward amount has dropped to 0, but not for
        // a second of walking.
        Assert.True(Vector3.Distance(level.Position, stoodAt) < 0.3f, $"kept going to {level.Position} from {stoodAt}");
        Assert.Empty(level.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_player_search_waits_for_the_dispatcher_and_then_targets_its_player()
    {
        using var level = new MoverLevel(new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 30f), walking: false);
        // There is no GameManager yet, so the search finds nothing and has to go on in later
        // frames.
        level.Frames(5);
        Assert.Null(level.Mover.target);

        GameObject player = level.World.CreateObject("Gorilla");
        Animator animator = player.AddComponent<Animator>();
        // The manager holds the player as an Animator; the mover takes that component's transform
        // as its target.
        level.World.CreateObject("GameManager").AddComponent<GameManager>().Player = animator;
        level.Frames(2);

        Assert.Same(player.Transform, level.Mover.target);

        level.Mover.SetTarget(level.Target);
        // An explicit call replaces the target at once, with no frame in between.
        level.Mover.SetTargetPlayer();
        Assert.Same(player.Transform, level.Mover.target);
    }

    [Fact]
    public void Set_up_keeps_the_agent_on_its_own_child_planning_only()
    {
        using var level = new MoverLevel(new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 30f), walking: false);
        level.Frames(1);

        Assert.Same(level.Agent, level.Mover.agent);
        Assert.Same(level.Character.Transform, level.Agent.Transform.Parent);
        // The agent must not turn its own object, but it may still move it.
        Assert.False(level.Agent.UpdateRotation);
        Assert.True(level.Agent.UpdatePosition);
    }

    /// <summary>
    /// The bearing runs clockwise from +Z, giving (sin, 0, cos), and a local angle has the
    /// character's yaw added. In the third row 90 + 90 = 180 degrees, which is (0, 0, -1); the
    /// first row is global and takes 90 as it stands.
    /// </summary>
    [Theory]
    [InlineData(90f, true, 0f, 1f, 0f)]
    [InlineData(0f, false, 90f, 1f, 0f)]
    [InlineData(90f, false, 90f, 0f, -1f)]
    [InlineData(-90f, false, 0f, -1f, 0f)]
    public void Dir_from_angel_gives_the_bearing_on_the_ground_plane(float angle, bool global, float yaw, float x, float z)
    {
        using var level = new MoverLevel(new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 30f), walking: false);
        level.Character.Transform.Rotation = MathX.Euler(0f, yaw, 0f);

        Vector3 d = level.Mover.DirFromAngel(angle, global);

        Assert.Equal(x, d.X, 4);
        Assert.Equal(0f, d.Y);
        Assert.Equal(z, d.Z, 4);
    }
}
