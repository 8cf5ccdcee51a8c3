/*
 * Checks how navigation agents plan, walk, avoid each other and react to bad input. Each test
 * builds an AgentTestKit around one of the small test levels, or none, places agents, sets
 * destinations and steps frames, then compares positions, path state and logged warnings.
 * SetDestination only asks for a path, and the planning and walking happen in the following world
 * steps, so path results are read after at least one step. Warning counts matter as much as
 * movement: a repeated problem must be logged once, not per call or per frame.
 */
using System.Numerics;
using Silverback.Platform.Navigation;

namespace Silverback.Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// Built once and used by many tests, each in its own world, so no test may change them.
    /// </summary>
    private static readonly NavMeshData Block = NavTestLevels.BlockInMiddle();
    private static readonly NavMeshData Wall = NavTestLevels.WallWithGap();

    /// <summary>
    /// Distance on the ground plane. Height is left out so that a difference in Y does not count as
    /// being short of the goal.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The straight line from x = 20 to x = 40 at z = 30 runs through the middle of the block,
    /// which fills 25 to 35 on both axes, so the agent can only arrive by going round.
    /// </summary>
    [Fact]
    public void Agent_walks_round_the_block_to_its_destination_and_comes_to_rest()
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("walker", new Vector3(20f, 0f, 30f));
        var goal = new Vector3(40f, 0f, 30f);
        Assert.True(agent.SetDestination(goal));

        bool enteredBlock = false;
        // Zero velocity alone would also fit an agent that never set off, so the path and the
        // remaining distance are checked with it.
        int frames = kit.StepUntil(() => agent.HasPath && agent.Velocity == Vector3.Zero && agent.RemainingDistance < 0.05f, 60 * 20, () =>
        {
            var p = agent.Transform.Position;
            // Once set, the flag stays set, so a single frame inside the block is enough to fail
            // the test.
            enteredBlock |= p.X > 25f && p.X < 35f && p.Z > 25f && p.Z < 35f;
        });

        Assert.True(frames > 0, "agent did not arrive within 20 s");
        Assert.False(enteredBlock);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.05f, $"stopped at {agent.Transform.Position}");
        // About 24.6 units at 3.5 per second with acceleration and braking: 7 to 9 seconds.
        Assert.InRange(frames / 60f, 6.5f, 10f);
    }

    /// <summary>
    /// The goal lies 15 units away. With a stopping distance of 5 the agent must rest between 4.75
    /// and 5.02 from it: braking may carry it slightly too close, but it may hardly stop short.
    /// With 0 the lower bound has no effect, as a distance is not negative.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Agent_stops_at_its_stopping_distance_with_zero_velocity(float stoppingDistance)
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("stopper", new Vector3(5f, 0f, 5f), speed: 5f);
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(5f, 0f, 20f);
        agent.SetDestination(goal);

        int frames = kit.StepUntil(() => !agent.PathPending && agent.Velocity == Vector3.Zero, 60 * 10);
        // Half a second more shows that the agent stays at rest and does not creep or swing about
        // the stopping point.
        kit.World.StepFrames(30);

        Assert.True(frames > 1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        float left = Flat(agent.Transform.Position, goal);
        Assert.InRange(left, stoppingDistance - 0.25f, stoppingDistance + 0.02f);
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.25f, stoppingDistance + 0.02f);
        // Arriving does not clear the path, so HasPath cannot be used to ask whether an agent is
        // still under way.
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    [Fact]
    public void Remaining_distance_is_measured_along_the_path_not_straight()
    {
        using var kit = new AgentTestKit(Wall);
        var agent = kit.Agent("detour", new Vector3(20f, 0f, 40f));
        var goal = new Vector3(40f, 0f, 40f);
        agent.SetDestination(goal);
        // The request is only queued at this point. The step below does the planning and clears
        // the flag.
        Assert.True(agent.PathPending);

        kit.World.Step(TestWorld.Frame);

        Assert.False(agent.PathPending);
        // The agent planned from where it stood and has moved a hair since.
        var path = new NavMeshPath();
        // Plans again from the starting point, giving an independent length to hold the agent's
        // figure against.
        Assert.True(kit.Navigation.CalculatePath(new Vector3(20f, 0f, 40f), goal, NavArea.AllAreas, path));
        Assert.InRange(agent.RemainingDistance, path.Length - 0.05f, path.Length + 0.001f);
        Assert.True(agent.RemainingDistance > 70f, $"remaining {agent.RemainingDistance} should follow the detour round the wall (straight line is 20)");

        // The distance left must shrink as the agent walks, by about what it covers: at most 3.5 *
        // 2 = 7 units.
        float before = agent.RemainingDistance;
        kit.World.StepFrames(120);
        float walked = before - agent.RemainingDistance;
        // Two seconds at up to 3.5 per second (accelerating first).
        Assert.InRange(walked, 5f, 7.1f);
    }

    /// <summary>
    /// The target on top of the island cannot be walked to, so the agent gets a path to the nearest
    /// place it can reach and follows it to the end.
    /// </summary>
    [Fact]
    public void Destination_on_an_island_gives_a_partial_path_that_is_followed_and_warned_about_once()
    {
        using var kit = new AgentTestKit(NavTestLevels.Island());
        var agent = kit.Agent("climber", new Vector3(5f, 0f, 5f));
        // Takes the target from the mesh itself, so the failure to reach it comes from the missing
        // connection and not from a point off the mesh.
        Assert.True(kit.Navigation.SamplePosition(new Vector3(20f, 4f, 20f), out var top, 0.5f, NavArea.AllAreas));

        agent.SetDestination(top.Position);
        kit.World.Step(TestWorld.Frame);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Assert.True(agent.HasPath);

        kit.StepUntil(() => agent.Velocity == Vector3.Zero, 60 * 15);
        // Asking again for the same unreachable place must plan the same partial path without a
        // second warning.
        agent.SetDestination(top.Position);
        kit.World.StepFrames(5);

        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        var p = agent.Transform.Position;
        // The larger of the two axis offsets measures distance in squares round (20, 20), so the
        // agent may stop at any side of the island and still fall in the range.
        Assert.InRange(MathF.Max(MathF.Abs(p.X - 20f), MathF.Abs(p.Z - 20f)), 3.3f, 3.8f);
        Assert.Equal(1, kit.Warnings("cannot be reached"));
    }

    /// <summary>
    /// Follows one agent off the mesh, onto it by Warp, off again when its transform is moved, and
    /// back on. Two refused destinations give one warning.
    /// </summary>
    [Fact]
    public void Agent_placed_off_the_mesh_is_not_on_it_until_warped()
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("lost", new Vector3(30f, 0f, 30f)); // inside the block

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 6f)));
        kit.World.StepFrames(3);
        Assert.Equal(new Vector3(30f, 0f, 30f), agent.Transform.Position);
        Assert.Equal(1, kit.Warnings("is not close enough to the navigation mesh"));
        Assert.Equal(1, kit.Warnings("cannot set a destination"));

        // A failed warp, whether too far from the mesh or not a number, returns false and leaves
        // the agent off the mesh.
        Assert.False(agent.Warp(new Vector3(500f, 0f, 500f)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.Warp(new Vector3(float.NaN, 0f, 0f)));

        Assert.True(agent.Warp(new Vector3(10f, 0.3f, 12f)));
        Assert.True(agent.IsOnNavMesh);
        // Warp puts the agent on the mesh surface, so the 0.3 of height in the request is gone.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 12f), agent.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // This destination is still remembered below, after the agent has lost its path.
        Assert.True(agent.SetDestination(new Vector3(10f, 0f, 20f)));

        // Carried back into the block by someone else, it drops off the mesh and its path with it...
        agent.Transform.Position = new Vector3(30f, 0f, 30f);
        kit.World.Step(TestWorld.Frame);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        // ...and set down on open ground again, it is back on and heads for its destination.
        agent.Transform.Position = new Vector3(10f, 0f, 12f);
        kit.World.StepFrames(2);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.HasPath);
        // The goal at z = 20 lies ahead of z = 12, so a positive Z velocity shows the agent took
        // up its old destination without being asked again.
        Assert.True(agent.Velocity.Z > 0f);
    }

    /// <summary>
    /// The warp lands beyond the block, 5 units from the goal. A remaining distance of about 5
    /// after one step shows a new path was planned, as the old one led round the block.
    /// </summary>
    [Fact]
    public void Warp_keeps_the_destination_and_plans_from_the_new_place()
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("jumper", new Vector3(5f, 0f, 30f));
        var goal = new Vector3(55f, 0f, 30f);
        agent.SetDestination(goal);
        kit.World.StepFrames(60);
        Assert.True(agent.Velocity.Length() > 1f);

        Assert.True(agent.Warp(new Vector3(50f, 0f, 30f)));

        // The speed is dropped within Warp itself, before any step, so the agent does not slide on
        // from its new place.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        kit.World.Step(TestWorld.Frame);
        Assert.False(agent.PathPending);
        Assert.InRange(agent.RemainingDistance, 4.8f, 5.05f);
        Assert.True(kit.StepUntil(() => Flat(agent.Transform.Position, goal) < 0.05f, 60 * 5) > 0);
    }

    /// <summary>
    /// Each row holds the start and goal of the first agent, then those of the second. In the
    /// right-angle row both have 5 units to the crossing point at (15, 0, 15) and the same speed,
    /// so without avoidance they would meet there.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Crossings => new()
    {
        // head on along the same line
        { new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 10f), new Vector3(20f, 0f, 10f), new Vector3(10f, 0f, 10f) },
        // at right angles through the same point
        { new Vector3(10f, 0f, 15f), new Vector3(20f, 0f, 15f), new Vector3(15f, 0f, 10f), new Vector3(15f, 0f, 20f) },
        // nearly head on, slightly offset
        { new Vector3(10f, 0f, 10f), new Vector3(20f, 0f, 10.2f), new Vector3(20f, 0f, 10.2f), new Vector3(10f, 0f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Two_crossing_agents_never_overlap_and_both_arrive(Vector3 fromA, Vector3 toA, Vector3 fromB, Vector3 toB)
    {
        using var kit = new AgentTestKit(Block);
        var a = kit.Agent("a", fromA);
        var b = kit.Agent("b", fromB);
        a.SetDestination(toA);
        b.SetDestination(toB);

        float closest = float.MaxValue;
        // The callback runs after each frame and before the arrival check, so the closest approach
        // covers the last frame too. Both agents must be at their goals in the same frame.
        int frames = kit.StepUntil(() => Flat(a.Transform.Position, toA) < 0.1f && Flat(b.Transform.Position, toB) < 0.1f, 60 * 20,
            () => closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position)));

        Assert.True(frames > 0, $"agents did not both arrive: a at {a.Transform.Position}, b at {b.Transform.Position}");
        // Two discs overlap when their centres are nearer than the sum of their radii; 0.02 is
        // allowed for the size of a step.
        Assert.True(closest >= a.Radius + b.Radius - 0.02f, $"agents came within {closest} of each other");
    }

    /// <summary>
    /// Stopping must hold the agent without forgetting its route: the path stays, the distance left
    /// does not change while stopped, and clearing the flag is enough to finish the walk.
    /// </summary>
    [Fact]
    public void Stop_flag_brakes_to_rest_and_keeps_the_path()
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("pauser", new Vector3(5f, 0f, 5f));
        var goal = new Vector3(5f, 0f, 50f);
        agent.SetDestination(goal);
        kit.World.StepFrames(60);
        // Makes sure the agent is near its full speed of 3.5, so that the stop really has to brake
        // it.
        Assert.True(agent.Velocity.Length() > 3f);

        agent.IsStopped = true;
        kit.World.StepFrames(60);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        float remaining = agent.RemainingDistance;
        kit.World.StepFrames(30);
        Assert.Equal(remaining, agent.RemainingDistance, 3);

        agent.IsStopped = false;
        Assert.True(kit.StepUntil(() => Flat(agent.Transform.Position, goal) < 0.05f, 60 * 20) > 0);
    }

    /// <summary>
    /// Three agents far apart share one world, so their switches are tested without avoidance
    /// playing a part.
    /// </summary>
    [Fact]
    public void Planning_only_agent_leaves_its_object_alone_and_rotation_follows_its_switch()
    {
        using var kit = new AgentTestKit(Block);
        var planner = kit.Agent("planner", new Vector3(5f, 0f, 5f));
        planner.UpdatePosition = false;
        var turner = kit.Agent("turner", new Vector3(5f, 0f, 55f));
        var fixedFacing = kit.Agent("fixed", new Vector3(55f, 0f, 55f));
        fixedFacing.UpdateRotation = false;

        planner.SetDestination(new Vector3(15f, 0f, 5f));
        turner.SetDestination(new Vector3(15f, 0f, 55f));   // heading +x
        fixedFacing.SetDestination(new Vector3(45f, 0f, 55f));
        kit.World.StepFrames(90);

        // The planner's object must not move at all, hence the exact comparison. Its simulated
        // position does move on, and a caller can read it from NextPosition.
        Assert.Equal(new Vector3(5f, 0f, 5f), planner.Transform.Position);
        Assert.True(planner.NextPosition.X > 7f, $"simulated position {planner.NextPosition} should have moved on");
        Assert.True(turner.Transform.Forward.X > 0.99f, $"forward {turner.Transform.Forward}");
        // This agent walks towards -x and has covered over 2 units, so an unchanged rotation comes
        // from the switch and not from standing still.
        Assert.Equal(Quaternion.Identity, fixedFacing.Transform.Rotation);
        Assert.True(fixedFacing.Transform.Position.X < 53f);
    }

    [Fact]
    public void Agent_on_a_child_object_follows_when_its_object_is_moved_by_someone_else()
    {
        using var kit = new AgentTestKit(Block);
        var body = kit.World.CreateObject("body");
        body.Transform.Position = new Vector3(5f, 0f, 5f);
        var child = kit.World.CreateObject("agent");
        child.Transform.Position = new Vector3(5f, 0f, 5f);
        var agent = child.AddComponent<NavMeshAgent>();
        // Passing true keeps the child's world position when it gets its parent.
        child.Transform.SetParent(body.Transform, true);
        agent.UpdateRotation = false;
        agent.SetDestination(new Vector3(5f, 0f, 50f));

        // The body moves on its own; the agent object is snapped back onto it every frame.
        for (int i = 0; i < 60; i++)
        {
            body.Transform.Position += new Vector3(0.05f, 0f, 0f);
            // Throws away the agent's own progress from the last frame, so the simulation has to
            // take the object's place as its new position each time.
            child.Transform.Position = body.Transform.Position;
            kit.World.Step(TestWorld.Frame);
        }

        Assert.True(agent.IsOnNavMesh);
        var p = agent.NextPosition;
        // The body moves 60 * 0.05 = 3 units from x = 5, so the agent must be at about 8. A
        // simulation that ignored the outside moves would have stayed near 5.
        Assert.InRange(p.X, 7.9f, 8.1f);
        Assert.True(agent.Velocity.Z > 0f, "agent keeps heading for its destination");
    }

    /// <summary>
    /// With no destination set, the given velocity is all that moves the agent: 6 per second for
    /// 0.1 s takes it from 10 to 10.6.
    /// </summary>
    [Fact]
    public void Set_velocity_moves_the_agent_by_it_for_one_update()
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("pushed", new Vector3(10f, 0f, 10f));
        agent.Velocity = new Vector3(6f, 0f, 0f);
        kit.World.Step(0.1f);
        Assert.InRange(agent.Transform.Position.X, 10.59f, 10.61f);
        Assert.Equal(6f, agent.Velocity.X, 3);
    }

    /// <summary>
    /// A missing mesh is a normal state: calls return false, steps go on, and one warning covers
    /// the refused destination and the frames after it.
    /// </summary>
    [Fact]
    public void Agents_without_a_mesh_stay_put_and_the_world_keeps_running()
    {
        using var kit = new AgentTestKit(null);
        var agent = kit.Agent("nowhere", new Vector3(1f, 0f, 1f));
        Assert.False(agent.SetDestination(Vector3.Zero));
        kit.World.StepFrames(5);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 10f, NavMesh.AllAreas));
        Assert.False(hit.Hit);
        Assert.Equal(1, kit.Warnings("no navigation mesh"));

        kit.Navigation.SetNavMesh(Block);
        // The agent that was already waiting is taken onto the new mesh by SetNavMesh itself, with
        // no step between.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(1f, 0f, 10f)));
    }

    /// <summary>
    /// A bad value in either coordinate must be refused before it touches the current goal. The
    /// setter for Speed ignores it too, so the default of 3.5 stays. The two refused destinations
    /// share one warning.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_finite_destination_is_refused_and_keeps_the_old_one(float bad)
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("steady", new Vector3(5f, 0f, 5f));
        var goal = new Vector3(5f, 0f, 15f);
        agent.SetDestination(goal);
        kit.World.Step(TestWorld.Frame);

        Assert.False(agent.SetDestination(new Vector3(bad, 0f, 0f)));
        Assert.False(agent.SetDestination(new Vector3(0f, bad, 0f)));
        agent.Speed = bad;
        kit.World.StepFrames(5);

        Assert.Equal(goal, agent.Destination);
        Assert.Equal(3.5f, agent.Speed);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(1, kit.Warnings("is not a point"));
    }

    /// <summary>
    /// The values get past the property setters, so the agent itself has to catch them when it uses
    /// them. Each bad field is named once with its value, as in "stoppingDistance -1".
    /// </summary>
    [Theory]
    [InlineData("speed", float.NaN)]
    [InlineData("acceleration", float.PositiveInfinity)]
    [InlineData("stoppingDistance", -1f)]
    [InlineData("radius", float.NaN)]
    public void Bad_settings_from_scene_data_fall_back_to_defaults_instead_of_poisoning_the_agent(string field, float bad)
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("configured", new Vector3(5f, 0f, 5f));
        // The scene loader writes settings straight into the fields, past the property checks.
        SerializedFields.Find(typeof(NavMeshAgent), field)!.SetValue(agent, bad);
        var goal = new Vector3(5f, 0f, 15f);
        agent.SetDestination(goal);

        // Coming within 0.05 of the goal also shows that the default stopping distance is small
        // enough not to hold the agent back.
        Assert.True(kit.StepUntil(() => Flat(agent.Transform.Position, goal) < 0.05f, 60 * 10) > 0, $"agent at {agent.Transform.Position}");
        Assert.True(MathX.IsFinite(agent.Velocity));
        Assert.Equal(1, kit.Warnings($"{field} {bad}"));
    }

    /// <summary>
    /// The guard stands at x = 10, half-way along the straight line from 5 to 15, so the walker
    /// must leave that line to get past. The guard has no destination and is stopped, so all the
    /// giving way falls to the walker.
    /// </summary>
    [Fact]
    public void Walker_goes_round_an_agent_standing_in_its_way()
    {
        using var kit = new AgentTestKit(Block);
        var standing = kit.Agent("guard", new Vector3(10f, 0f, 15f));
        standing.IsStopped = true;
        var walker = kit.Agent("walker", new Vector3(5f, 0f, 15f));
        var goal = new Vector3(15f, 0f, 15f);
        walker.SetDestination(goal);

        float closest = float.MaxValue;
        int frames = kit.StepUntil(() => Flat(walker.Transform.Position, goal) < 0.05f, 60 * 10,
            () => closest = MathF.Min(closest, Flat(walker.Transform.Position, standing.Transform.Position)));

        Assert.True(frames > 0, $"walker stuck at {walker.Transform.Position}");
        // Holds for the closest frame of the whole walk, not just for the end.
        Assert.True(closest >= 0.98f, $"walker came within {closest} of the standing agent");
    }
}
