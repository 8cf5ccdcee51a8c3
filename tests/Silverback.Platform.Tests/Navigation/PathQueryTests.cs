/*
 * Checks path finding and nearest-point sampling on navigation meshes baked from small test
 * levels. Each test makes its own query, asks for a path or a sample, and compares the status,
 * corners, length or hit with numbers worked out from the level's geometry. Two levels are baked
 * once into static fields that several tests share, so no test may change them; the other levels
 * are baked inside the test that needs them. The last test also walks an agent over its mesh, so
 * that the area mask is checked in movement as well as in the query.
 */
using System.Numerics;
using Silverback.Platform.Navigation;

namespace Silverback.Platform.Tests.Navigation;

public class PathQueryTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; an instance field
    /// would bake the level again for every theory row.
    /// </summary>
    private static readonly NavMeshData Block = NavTestLevels.BlockInMiddle();
    private static readonly NavMeshData Wall = NavTestLevels.WallWithGap();

    [Fact]
    public void Path_round_a_block_hugs_it_and_never_crosses_it()
    {
        var query = new NavMeshQuery(Block);
        var path = new NavMeshPath();
        var start = new Vector3(20f, 0f, 30f);
        var end = new Vector3(40f, 0f, 30f);

        Assert.True(query.CalculatePath(start, end, NavArea.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        AssertNearXZ(start, path.Corners[0]);
        AssertNearXZ(end, path.Corners[^1]);
        // Round one side of the block: two corners at its inflated corners, length 2 * sqrt(5.5^2 + 5.5^2) + 9 ~ 24.6.
        Assert.InRange(path.Length, 20f, 26f);
        // Starts at 1 because each segment joins a corner to the one before it. The rectangle is
        // the block's own footprint, 25..35, not the inflated one, so a path that touches the
        // inflated corners still passes.
        for (int i = 1; i < path.CornerCount; i++)
        {
            Assert.False(NavTestLevels.SegmentCrossesRect(path.Corners[i - 1], path.Corners[i], new Vector2(25f, 25f), new Vector2(35f, 35f)),
                $"segment {i} crosses the block");
        }
    }

    [Fact]
    public void Path_through_the_gap_is_shorter_than_round_the_level_and_stays_off_the_wall()
    {
        var query = new NavMeshQuery(Wall);
        var path = new NavMeshPath();
        var start = new Vector3(20f, 0f, 40f);
        var end = new Vector3(40f, 0f, 40f);

        // The straight line between the ends is only 20 long, so the lower length bound below also
        // rejects a path that cuts through the wall.
        Assert.True(query.CalculatePath(start, end, NavArea.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Down to the gap and back up: about 2 * sqrt(10^2 + 36^2) ~ 75; round the level's edge would be 100+.
        Assert.InRange(path.Length, 70f, 80f);
        for (int i = 1; i < path.CornerCount; i++)
        {
            // The wall covers z from 4 up to 60 here, which leaves the strip below z = 4 as the
            // only place where a segment may change sides.
            Assert.False(NavTestLevels.SegmentCrossesRect(path.Corners[i - 1], path.Corners[i], new Vector2(29.5f, 4f), new Vector2(30.5f, 60f)),
                $"segment {i} crosses the wall");
        }
        // The turn is round the wall's end, which the agent clears by its radius.
        Assert.Contains(path.Corners.ToArray(), c => c.Z < 4f && MathF.Abs(c.X - 30f) < 1.2f);
    }

    [Fact]
    public void Straight_path_over_open_ground_has_only_its_two_ends()
    {
        var query = new NavMeshQuery(Block);
        var path = new NavMeshPath();
        var end = new Vector3(55f, 0f, 10f);
        Assert.True(query.CalculatePath(new Vector3(5f, 0f, 5f), end, NavArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The line runs from z = 5 to z = 10, well short of the block at z = 25. Any third corner
        // would mean that an inner polygon edge of the mesh had been left in the path as a turn.
        Assert.Equal(2, path.CornerCount);
        AssertNearXZ(end, path.Corners[1]);
    }

    [Fact]
    public void End_on_an_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var mesh = NavTestLevels.Island();
        var query = new NavMeshQuery(mesh);
        var path = new NavMeshPath();
        var onTop = new Vector3(20f, 4f, 20f);
        // Proves that the crate top is on the mesh. The partial result below then comes from the
        // top being cut off from the ground, not from an end point that missed the mesh.
        Assert.True(query.SamplePosition(onTop, 0.5f, NavArea.AllAreas, out var top), "crate top is baked as an island");

        Assert.True(query.CalculatePath(new Vector3(5f, 0f, 5f), top.Position, NavArea.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var last = path.Corners[^1];
        // The path has to stop on the ground at height 0, not on the crate top at 4.
        Assert.InRange(last.Y, -0.2f, 0.2f);
        // The crate's footprint is 17..23, inflated by the radius: the nearest reachable ground is just outside it.
        float dx = MathF.Max(0f, MathF.Abs(last.X - 20f) - 3f);
        // Clamping each axis at zero gives the distance to the footprint's edge, not to its
        // centre. A last corner at (16.5, 20) gives dx = 3.5 - 3 = 0.5 and dz = 0, so a distance
        // of 0.5, which is in range.
        float dz = MathF.Max(0f, MathF.Abs(last.Z - 20f) - 3f);
        Assert.InRange(MathF.Sqrt(dx * dx + dz * dz), 0.4f, 0.9f);
    }

    /// <summary>
    /// The columns are start, end, expected status and expected return value. The two ends are
    /// treated differently: a start off the mesh gives no path, while a finite end off the mesh
    /// still gives a partial one. A non-finite number in either end gives no path.
    /// </summary>
    public static TheoryData<Vector3, Vector3, NavMeshPathStatus, bool> EdgeCases => new()
    {
        // start off the mesh (inside the block): no path
        { new Vector3(30f, 0f, 30f), new Vector3(5f, 0f, 5f), NavMeshPathStatus.PathInvalid, false },
        // start far outside the level
        { new Vector3(500f, 0f, 500f), new Vector3(5f, 0f, 5f), NavMeshPathStatus.PathInvalid, false },
        // start not a number
        { new Vector3(float.NaN, 0f, 5f), new Vector3(5f, 0f, 5f), NavMeshPathStatus.PathInvalid, false },
        // end not a number
        { new Vector3(5f, 0f, 5f), new Vector3(5f, float.PositiveInfinity, 5f), NavMeshPathStatus.PathInvalid, false },
        // end far outside the level: partial path to the nearest edge
        { new Vector3(5f, 0f, 5f), new Vector3(500f, 0f, 30f), NavMeshPathStatus.PathPartial, true },
        // end inside the block: partial path to its rim
        { new Vector3(5f, 0f, 5f), new Vector3(30f, 0f, 30f), NavMeshPathStatus.PathPartial, true },
        // end slightly above the ground: snapped, complete
        { new Vector3(5f, 0f, 5f), new Vector3(50f, 1.5f, 50f), NavMeshPathStatus.PathComplete, true },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Bad_or_unreachable_ends_give_defined_results(Vector3 start, Vector3 end, NavMeshPathStatus status, bool found)
    {
        var query = new NavMeshQuery(Block);
        var path = new NavMeshPath();
        // The return value and the status are separate answers: a partial path also returns true,
        // so a caller that must reach the end has to read the status.
        Assert.Equal(found, query.CalculatePath(start, end, NavArea.AllAreas, path));
        Assert.Equal(status, path.Status);
        if (!found)
        {
            Assert.Equal(0, path.CornerCount);
        }
        else
        {
            // Covers the last corner of partial paths too: it must be a point on the mesh within
            // 0.05, not the unreachable end that was asked for.
            foreach (var c in path.Corners)
                Assert.True(query.SamplePosition(c, 0.05f, NavArea.AllAreas, out _), $"corner {c} is on the mesh");
        }
    }

    [Fact]
    public void Empty_mesh_answers_nothing_found()
    {
        // Baking an input with no geometry must give a mesh that can be queried, not an exception.
        var query = new NavMeshQuery(NavMeshBuilder.Bake(new NavBakeInput(), NavTestLevels.Settings));
        var path = new NavMeshPath();
        Assert.False(query.CalculatePath(Vector3.Zero, Vector3.One, NavArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.False(query.SamplePosition(Vector3.Zero, 100f, NavArea.AllAreas, out var hit));
        Assert.False(hit.Hit);
        // A miss is reported with an infinite position, which can't be mistaken for a real point
        // such as the origin.
        Assert.True(float.IsPositiveInfinity(hit.Position.X));
    }

    [Theory]
    [InlineData(30f, 5f, 30f, 10f, true, 30f, 0f, 24.5f)]   // above the block, within reach of the ground beside it
    [InlineData(30f, 5f, 30f, 3f, false, 0f, 0f, 0f)]       // same point, radius too small
    [InlineData(10f, 0.5f, 10f, 1f, true, 10f, 0f, 10f)]    // just above open ground
    [InlineData(-20f, 0f, 10f, 5f, false, 0f, 0f, 0f)]      // beyond the level's edge
    [InlineData(-3f, 0f, 10f, 5f, true, 0.5f, 0f, 10f)]     // beyond the edge but within reach of the eroded rim
    public void Sample_position_finds_the_nearest_point_within_the_distance(float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        var query = new NavMeshQuery(Block);
        // Distance is measured in three dimensions. From (30, 5, 30) the rim at z = 24.5 is 5.5
        // away and 5 down, so sqrt(5.5^2 + 5^2) ~ 7.4: inside a radius of 10, outside 3. From x =
        // -3 the rim at 0.5 is 3.5 away, inside 5.
        bool hit = query.SamplePosition(new Vector3(x, y, z), radius, NavArea.AllAreas, out var result);
        Assert.Equal(found, hit);
        Assert.Equal(found, result.Hit);
        if (!found) return;
        Assert.InRange(result.Distance, 0f, radius);
        var expected = new Vector3(ex, ey, ez);
        // Picks out the row above the block's centre, whose answer is a tie. The larger of the two
        // offsets from the centre is 5.5 anywhere on the square rim: (24.5, 30) gives max(5.5, 0).
        if (x == 30f)
        {
            // Four sides are equally near; any of them is right.
            Assert.InRange(MathF.Max(MathF.Abs(result.Position.X - 30f), MathF.Abs(result.Position.Z - 30f)), 5.4f, 5.6f);
        }
        else
        {
            Assert.True(Vector3.Distance(expected, result.Position) < 0.1f, $"expected {expected}, got {result.Position}");
        }
    }

    /// <summary>
    /// Compares x and z separately, each to 0.01, and leaves height out, so a corner that the mesh
    /// puts a little above or below the asked point still passes.
    /// </summary>
    private static void AssertNearXZ(Vector3 expected, Vector3 actual)
        => Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Z - actual.Z) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Area_mask_keeps_paths_and_agents_off_excluded_ground()
    {
        // A strip of "mud" (area 3) across the level, with a way round it at its north end.
        const byte mud = 3;
        var input = NavTestLevels.Ground(40f);
        // The second vector holds half sizes, so the strip covers x 18..22 and z 0..30 and its top
        // is at 0.1. The rectangles checked below depend on these numbers.
        input.AddBox(new Vector3(20f, 0.05f, 15f), new Vector3(2f, 0.05f, 15f), Quaternion.Identity, mud);
        var mesh = NavMeshBuilder.Bake(input, NavTestLevels.Settings);
        var query = new NavMeshQuery(mesh);
        var path = new NavMeshPath();
        var start = new Vector3(10f, 0f, 10f);
        var end = new Vector3(30f, 0f, 10f);
        // Clears only the mud's bit, so all other areas stay walkable.
        int noMud = NavArea.AllAreas & ~NavArea.Mask(mud);

        Assert.True(query.CalculatePath(start, end, NavArea.AllAreas, path));
        // The baseline: with every area allowed the path goes straight across, 20 long. That shows
        // the mud can be walked on, so the detour below is due to the mask alone.
        Assert.InRange(path.Length, 19.9f, 20.5f);

        // Reuses the path object, so the second result must fully replace the first one's corners.
        Assert.True(query.CalculatePath(start, end, noMud, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Going round the strip's end at z = 30 takes about 2 * sqrt(8^2 + 20^2) + 4 ~ 47.
        Assert.True(path.Length > 40f, $"path of {path.Length} should go round the mud");
        // The rectangle is 0.1 smaller than the strip at its sides and far end, so a path that
        // runs along the border does not count as crossing it.
        for (int i = 1; i < path.CornerCount; i++)
            Assert.False(NavTestLevels.SegmentCrossesRect(path.Corners[i - 1], path.Corners[i], new Vector2(18.1f, 0f), new Vector2(21.9f, 29.9f)));

        using var kit = new AgentTestKit(mesh);
        var agent = kit.Agent("dainty", start);
        // Set before the destination, so that the path asked for there already leaves the mud out.
        agent.AreaMask = noMud;
        agent.SetDestination(end);
        bool stepped = false;
        int frames = kit.StepUntil(() => Vector3.Distance(agent.NextPosition, end) < 0.1f, 60 * 30, () =>
        {
            var p = agent.NextPosition;
            // Uses |= so that one position inside the strip is remembered even if the agent leaves
            // it again.
            stepped |= p.X > 18f && p.X < 22f && p.Z < 30f;
        });
        Assert.True(frames > 0);
        Assert.False(stepped, "agent walked through the mud");
    }
}
