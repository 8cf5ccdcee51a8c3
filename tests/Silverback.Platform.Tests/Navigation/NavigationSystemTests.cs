/*
 * Runs navigation agents over time and checks where they end up, how they share space and what the
 * system reports about them. An AgentTestKit wraps a world around a baked mesh. Tests set
 * destinations, advance time by stepping the world or by calling Navigation.Simulate directly, and
 * then read the agents' state. Follower and Mover build a character steered by an agent on a child
 * object, while the last two helpers choose start and goal points that can reach each other.
 */
using System.Numerics;
using Silverback.Platform.Navigation;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Navigation;

public class NavigationSystemTests
{
    /// <summary>
    /// Baked once for the class. The block covers x and z 25 to 35 on ground of 60 x 60, and the
    /// coordinates in the tests rely on that.
    /// </summary>
    private static readonly NavMeshData Block = NavTestLevels.BlockInMiddle();

    /// <summary>
    /// A character that walks by itself and carries a planning agent on a child object, the way the
    /// game's navigation mover uses it: every physics step it snaps the agent back onto itself (warping
    /// it when more than 0.5 away), asks for the destination and moves by the agent's velocity until the
    /// agent reports arrival.
    /// </summary>
    private sealed class Follower : Component
    {
        public NavMeshAgent Agent = null!;
        public Vector3 Target;
        public float StoppingDistance = 2f;
        public int Warps;
        /// <summary>
        /// Worked out afresh in each physics step, so it can fall back to false; a test that needs
        /// a lasting arrival must look again later.
        /// </summary>
        public bool Reached;

        protected internal override void FixedUpdate()
        {
            float dt = Time.FixedDeltaTime;
            var agentTransform = Agent.Transform;
            // The agent is brought back to the body before its state is read, so planning starts
            // from where the character really stands.
            if (Vector3.Distance(Transform.Position, agentTransform.Position) > 0.5f)
            {
                Agent.Warp(Transform.Position);
                Warps++;
            }
            else
            {
                agentTransform.Position = Transform.Position;
            }
            Agent.IsStopped = false;
            Agent.SetDestination(Target);
            Agent.StoppingDistance = StoppingDistance;
            // Distance alone is not enough. A pending path has no settled distance yet, a moving
            // agent has not stopped, and a partial path can end close by without leading to the
            // target, so the status must be complete as well.
            Reached = !Agent.PathPending
                && Agent.RemainingDistance <= Agent.StoppingDistance
                && (!Agent.HasPath || Agent.Velocity.LengthSquared() == 0f)
                && Agent.PathStatus == NavMeshPathStatus.PathComplete;
            // The character is slower than its agent, so the agent runs ahead and is pulled back.
            var move = Reached ? Vector3.Zero : Agent.Velocity * 0.8f;
            // Once Reached is true the move is exactly zero, which lets a test demand an unchanged
            // position without tolerance.
            Transform.Position += move * dt;
        }
    }

    /// <summary>
    /// The caller owns the returned kit and must dispose it.
    /// </summary>
    private static (AgentTestKit Kit, Follower Follower) Mover(Vector3 start, Vector3 target, float stoppingDistance)
    {
        var kit = new AgentTestKit(Block);
        var body = kit.World.CreateObject("companion");
        body.Transform.Position = start;
        var child = kit.World.CreateObject("agent");
        child.Transform.Position = start;
        var agent = child.AddComponent<NavMeshAgent>();
        child.Transform.SetParent(body.Transform, true);
        agent.UpdateRotation = false;
        // Agent is null until the next lines set it, and FixedUpdate uses it at once, so the world
        // must not be stepped before the fields are filled.
        var follower = body.AddComponent<Follower>();
        follower.Agent = agent;
        follower.Target = target;
        follower.StoppingDistance = stoppingDistance;
        return (kit, follower);
    }

    [Fact]
    public void Character_carrying_an_agent_reaches_its_target_round_the_block_and_stands_still()
    {
        // Start and target face each other at z 30, so the straight line between them runs through
        // the middle of the block.
        var (kit, follower) = Mover(new Vector3(20f, 0f, 30f), new Vector3(40f, 0f, 30f), 2f);
        using (kit)
        {
            bool insideBlock = false;
            // Gives up after 1800 frames. The callback watches the body on the way, since a
            // shortcut through the block would not show in the final position.
            int frames = kit.StepUntil(() => follower.Reached, 60 * 30, () =>
            {
                var p = follower.Transform.Position;
                insideBlock |= p.X > 25f && p.X < 35f && p.Z > 25f && p.Z < 35f;
            });

            Assert.True(frames > 0, $"never reached; body at {follower.Transform.Position}");
            Assert.False(insideBlock);
            var end = follower.Transform.Position;
            // Another 60 frames show that arrival is stable: the body must neither drift nor set
            // off again.
            kit.World.StepFrames(60);
            Assert.True(follower.Reached);
            Assert.Equal(end, follower.Transform.Position);
            // It stops about the stopping distance short, measured along the path.
            Assert.InRange(follower.Agent.RemainingDistance, 1.2f, 2.0f);
        }
    }

    /// <summary>
    /// The stopping distance of 8 is chosen to tempt a false arrival. The target is the block's
    /// centre, 5 from its faces, so a body waiting at the rim can be within 8 of it, and the path
    /// status has to keep Reached false.
    /// </summary>
    [Fact]
    public void Target_on_an_unreachable_spot_never_counts_as_reached()
    {
        // Inside the block: the path can only end at the block's rim, so it stays partial.
        var (kit, follower) = Mover(new Vector3(20f, 0f, 20f), new Vector3(30f, 0f, 30f), 8f);
        using (kit)
        {
            kit.World.StepFrames(60 * 10);
            Assert.Equal(NavMeshPathStatus.PathPartial, follower.Agent.PathStatus);
            Assert.False(follower.Reached);
        }
    }

    [Fact]
    public void Fifty_agents_crossing_the_middle_never_overlap_all_arrive_and_allocate_nothing()
    {
        using var kit = new AgentTestKit(NavMeshBuilder.Bake(NavTestLevels.Ground(80f), NavTestLevels.Settings));
        var agents = new NavMeshAgent[50];
        var centre = new Vector3(40f, 0f, 40f);
        for (int i = 0; i < agents.Length; i++)
        {
            // Spreads the agents evenly on a circle of radius 15, 7.2 degrees apart, with goals on
            // the opposite side. Agent 0 goes from (55, 40) to (25, 40), and the straight routes
            // all cross at the centre.
            float a = i * MathF.Tau / agents.Length;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            agents[i] = kit.Agent($"agent {i}", centre + dir * 15f);
            agents[i].SetDestination(centre - dir * 15f);
        }
        // These frames run before measuring, so that work done only at the start of a route does
        // not count as steady allocation.
        for (int f = 0; f < 120; f++) kit.Navigation.Simulate(TestWorld.Frame);

        long allocated = AllocationMeter.Quietest(() =>
        {
            for (int f = 0; f < 120; f++) kit.Navigation.Simulate(TestWorld.Frame);
        });

        Assert.Equal(0, allocated);

        // Through the crush in the middle and out the other side, nobody overlaps anybody.
        float closest = float.MaxValue;
        // Agents are compared in pairs after each frame, 50 x 49 / 2 = 1225 of them, and closest
        // keeps the smallest distance seen, so an overlap lasting a single frame still fails the
        // test.
        for (int f = 0; f < 900; f++)
        {
            kit.Navigation.Simulate(TestWorld.Frame);
            for (int i = 0; i < agents.Length; i++)
            {
                for (int j = i + 1; j < agents.Length; j++)
                {
                    // Measured on the XZ plane, so a difference in height cannot hide an overlap.
                    closest = MathF.Min(closest, Vector2.Distance(
                        new Vector2(agents[i].NextPosition.X, agents[i].NextPosition.Z), new Vector2(agents[j].NextPosition.X, agents[j].NextPosition.Z)));
                }
            }
        }
        Assert.True(closest > 0.98f, $"two agents overlapped: {closest} apart");
        int arrived = agents.Count(a => a.RemainingDistance < 0.5f);
        Assert.True(arrived == agents.Length, $"only {arrived} of 50 got through");
    }

    [Fact]
    public void Path_requests_beyond_the_budget_wait_for_the_next_update()
    {
        using var kit = new AgentTestKit(Block);
        // With five requests and two per update, the queue empties as 2, 4, 5. The first step
        // serves agents 0 and 1 in order of asking, and the third serves the last one.
        kit.Navigation.MaxPathsPerUpdate = 2;
        var agents = new NavMeshAgent[5];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = kit.Agent($"queued {i}", new Vector3(5f + 2f * i, 0f, 5f));
            agents[i].SetDestination(new Vector3(5f + 2f * i, 0f, 50f));
        }

        kit.World.Step(TestWorld.Frame);
        Assert.Equal(new[] { false, false, true, true, true }, agents.Select(a => a.PathPending).ToArray());
        kit.World.Step(TestWorld.Frame);
        kit.World.Step(TestWorld.Frame);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }

    [Fact]
    public void Debug_view_holds_the_surface_outlines_portals_and_agent_paths()
    {
        using var kit = new AgentTestKit(Block);
        var agent = kit.Agent("shown", new Vector3(20f, 0f, 30f));
        agent.SetDestination(new Vector3(40f, 0f, 30f));
        kit.World.StepFrames(10);
        var view = new NavDebugView();

        kit.Navigation.BuildDebugView(view);

        // Triangles holds three vertex indices per triangle, TrianglePolygons one entry per
        // triangle. The next check then needs each mesh polygon to appear in at least one
        // triangle.
        Assert.Equal(view.Triangles.Count / 3, view.TrianglePolygons.Count);
        Assert.Equal(Block.PolygonCount, view.TrianglePolygons.Distinct().Count());
        Assert.All(view.Triangles, i => Assert.InRange(i, 0, view.Vertices.Count - 1));
        // Nothing is drawn over the block.
        Assert.DoesNotContain(view.Vertices, v => v.X > 25.01f && v.X < 34.99f && v.Z > 25.01f && v.Z < 34.99f);
        Assert.Contains(view.MeshLines, l => l.Kind == NavDebugLineKind.Portal);
        Assert.Contains(view.MeshLines, l => l.Kind == NavDebugLineKind.PolygonEdge);
        var pathLines = view.AgentLines.Where(l => l.Kind == NavDebugLineKind.Path).ToList();
        // A path of n corners is drawn as n - 1 lines, and the only agent here is the one shown.
        Assert.Equal(agent.PathCorners.Length - 1, pathLines.Count);
        Assert.Single(view.Agents);

        // Refilling reuses the surface built for the same mesh.
        int vertices = view.Vertices.Count;
        kit.Navigation.BuildDebugView(view);
        Assert.Equal(vertices, view.Vertices.Count);
    }

    [Fact]
    public void Class_wide_queries_use_the_current_world()
    {
        using var kit = new AgentTestKit(Block);
        // The static NavMesh calls take no world, so this kit's world must be made current before
        // them.
        kit.World.MakeCurrent();
        var path = new NavMeshPath();

        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 2f, 10f), out var hit, 3f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 2);
        Assert.True(NavMesh.CalculatePath(new Vector3(20f, 0f, 30f), new Vector3(40f, 0f, 30f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Passing the block takes two bends, so with start and end there are at least four
        // corners.
        Assert.True(path.CornerCount >= 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Agents_sent_round_a_cluttered_level_stay_on_it_and_get_where_they_can(int seed)
    {
        var mesh = NavTestLevels.Cluttered(seed);
        var query = new NavMeshQuery(mesh);
        // Crate tops can be islands of their own. Taking starts and goals from one component
        // guarantees a route between them, which is why complete paths can be demanded below.
        int ground = LargestComponent(mesh);
        var rng = new Random(seed);
        using var kit = new AgentTestKit(mesh);
        var agents = new List<NavMeshAgent>();
        // Draws points until 20 usable pairs are found. A failed start skips the goal draw, but
        // the seeded generator still gives the same pairs on each run.
        while (agents.Count < 20)
        {
            if (!OnGround(query, rng, ground, out var a) || !OnGround(query, rng, ground, out var b)) continue;
            var agent = kit.Agent($"agent {agents.Count}", a, speed: 5f);
            agent.SetDestination(b);
            agents.Add(agent);
        }

        kit.World.StepFrames(60 * 60);

        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            Assert.True(agent.IsOnNavMesh, $"agent {i} fell off the mesh");
            Assert.True(MathX.IsFinite(agent.Transform.Position) && MathX.IsFinite(agent.Velocity));
            // Uses a query separate from the kit to confirm the position, with only 0.05 of slack.
            Assert.True(query.SamplePosition(agent.Transform.Position, 0.05f, NavArea.AllAreas, out _), $"agent {i} at {agent.Transform.Position} is off the walkable surface");
            Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
            Assert.True(agent.RemainingDistance < 0.1f, $"agent {i} still {agent.RemainingDistance} from its goal at {agent.Transform.Position}");
        }
    }

    private static bool OnGround(NavMeshQuery query, Random rng, int component, out Vector3 point)
    {
        // Samples from height 0. The rolling ground stays within 1.5 of that, so a search of 3 can
        // reach it.
        var p = new Vector3(rng.NextSingle() * 100f, 0f, rng.NextSingle() * 100f);
        bool ok = query.SamplePosition(p, 3f, NavArea.AllAreas, out var hit) && query.Mesh.Polygons[hit.Polygon].Component == component;
        // Set even when the result is false, so callers must check the result before using the
        // point.
        point = hit.Position;
        return ok;
    }

    private static int LargestComponent(NavMeshData mesh)
    {
        var sizes = new int[mesh.ComponentCount];
        // Adds up covered cells, not polygon counts, since one large polygon can outweigh many
        // small ones. A rectangle from 2 to 5 by 1 to 3 adds 3 x 2 = 6.
        foreach (var p in mesh.Polygons) sizes[p.Component] += (p.X1 - p.X0) * (p.Z1 - p.Z0);
        // On a tie the lowest component number wins. A mesh without components would make Max
        // throw.
        return Array.IndexOf(sizes, sizes.Max());
    }
}
