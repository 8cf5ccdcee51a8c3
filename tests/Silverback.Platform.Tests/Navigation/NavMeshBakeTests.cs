/*
 * Bakes small hand-made levels and probes the resulting surface to pin down what counts as
 * walkable. A test fills a NavBakeInput, sends it through Bake, then asks the query for nearby
 * points or for a path. Slopes, ledges, clearances and margins are judged under the shared
 * NavTestLevels.Settings, so changing those defaults can shift the expected numbers here. Refused
 * input and the source hash are checked on the input and the builder directly.
 */
using System.Numerics;
using Silverback.Platform.Navigation;

namespace Silverback.Platform.Tests.Navigation;

public class NavMeshBakeTests
{
    private static NavMeshQuery Bake(NavBakeInput input) => new(NavMeshBuilder.Bake(input, NavTestLevels.Settings));

    /// <summary>
    /// A hit means only that some mesh lies within the given distance of p. Keep that distance
    /// smaller than the gap to the next walkable spot, or a blocked point will pass as walkable.
    /// </summary>
    private static bool OnMesh(NavMeshQuery q, Vector3 p, float within = 0.2f) => q.SamplePosition(p, within, NavArea.AllAreas, out _);

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(47f, false)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_maximum_are_walkable(float degrees, bool walkable)
    {
        // A 20 x 20 ramp rising along x; sample its middle on the surface.
        float rise = 20f * MathF.Tan(degrees * MathF.PI / 180f);
        var input = new NavBakeInput();
        // Heights run along x first, then z, so { 0, rise, 0, rise } is low at x 0 and high at x
        // 20 on both rows. At 44 degrees rise is about 19.3, at 47 about 21.4.
        input.AddHeightField(Vector3.Zero, new Vector2(20f, 20f), 2, 2, new[] { 0f, rise, 0f, rise });
        var q = Bake(input);
        Assert.Equal(walkable, OnMesh(q, new Vector3(10f, rise / 2f, 10f), 0.3f));
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Ledges_within_step_height_join_the_ground_and_higher_ones_make_islands(float ledge, bool joined)
    {
        var input = NavTestLevels.Ground(30f);
        // Centre and half height are both ledge / 2, so the box stands on the ground and its top
        // is exactly at the ledge height: 0.3 gives a box from 0 to 0.3.
        input.AddBox(new Vector3(15f, ledge / 2f, 15f), new Vector3(4f, ledge / 2f, 4f), Quaternion.Identity);
        var q = Bake(input);
        var path = new NavMeshPath();

        Assert.True(OnMesh(q, new Vector3(15f, ledge, 15f)), "top of the ledge is walkable");
        // The call returns true even when the ledge cannot be reached, because a partial path is
        // still a path. Only the status tells the two cases apart.
        Assert.True(q.CalculatePath(new Vector3(3f, 0f, 3f), new Vector3(15f, ledge, 15f), NavArea.AllAreas, path));
        Assert.Equal(joined ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.5f, true)]
    public void Ground_under_a_slab_needs_agent_height_of_clearance(float slabBottom, bool walkableBelow)
    {
        var input = NavTestLevels.Ground(30f);
        // With a half height of 0.25 the underside sits at slabBottom and the top 0.5 above it:
        // 1.5 gives a slab from 1.5 to 2.0.
        input.AddBox(new Vector3(15f, slabBottom + 0.25f, 15f), new Vector3(6f, 0.25f, 6f), Quaternion.Identity);
        var q = Bake(input);

        Assert.Equal(walkableBelow, OnMesh(q, new Vector3(15f, 0f, 15f), 0.2f));
        // The slab's top is a floor of its own above the same spot, found from above.
        Assert.True(q.SamplePosition(new Vector3(15f, slabBottom + 0.6f, 15f), 0.2f, NavArea.AllAreas, out var top));
        Assert.Equal(slabBottom + 0.5f, top.Position.Y, 1);
    }

    [Fact]
    public void Walkable_area_keeps_the_agent_radius_from_walls_and_edges()
    {
        var input = NavTestLevels.Ground(20f);
        // The box covers x 9 to 11. Marking it NotWalkable keeps its roof from answering the
        // samples taken beside it.
        input.AddBox(new Vector3(10f, 1f, 10f), new Vector3(1f, 1f, 1f), Quaternion.Identity, NavArea.NotWalkable);
        var q = Bake(input);
        float r = NavTestLevels.Settings.AgentRadius;

        // The point is 0.1 from the ground's edge at x 0, inside the margin, so the nearest mesh
        // must be at x = r.
        Assert.True(q.SamplePosition(new Vector3(0.1f, 0f, 5f), 2f, NavArea.AllAreas, out var nearEdge));
        Assert.Equal(r, nearEdge.Position.X, 2);
        Assert.True(q.SamplePosition(new Vector3(8.8f, 0f, 10f), 2f, NavArea.AllAreas, out var nearBox));
        Assert.Equal(9f - r, nearBox.Position.X, 2);
        // The mesh ends at 9 - r, which is r - 0.2 away from x 8.8. A search of 0.1 therefore
        // finds nothing as long as the radius is above 0.3.
        Assert.False(OnMesh(q, new Vector3(8.8f, 0f, 10f), 0.1f));
    }

    [Fact]
    public void Thin_wall_mesh_blocks_paths()
    {
        // A vertical quad 0.05 thick in effect (a single surface), thinner than a cell.
        var input = NavTestLevels.Ground(30f);
        // The wall runs from z 0 to 25 on ground 30 deep, so the only way past it is the strip
        // beyond z 25.
        var quad = new[] { new Vector3(15f, 0f, 0f), new Vector3(15f, 0f, 25f), new Vector3(15f, 3f, 25f), new Vector3(15f, 3f, 0f) };
        input.AddTriangles(quad, new[] { 0, 1, 2, 0, 2, 3 });
        var q = Bake(input);
        var path = new NavMeshPath();

        Assert.True(q.CalculatePath(new Vector3(10f, 0f, 5f), new Vector3(20f, 0f, 5f), NavArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The direct line is 10 long. Going by the wall's end takes at least 2 x sqrt(5² + 20²),
        // about 41.2, so 40 separates the two routes.
        Assert.True(path.Length > 40f, $"path of {path.Length} must go round the wall's end at z 25");
        for (int i = 1; i < path.CornerCount; i++)
            Assert.False(NavTestLevels.SegmentCrossesRect(path.Corners[i - 1], path.Corners[i], new Vector2(14.9f, 0f), new Vector2(15.1f, 25f)));
    }

    [Fact]
    public void Rotated_box_blocks_its_own_footprint_only()
    {
        var input = NavTestLevels.Ground(30f);
        // Turned by 45 degrees, the box reaches 3 x sqrt(2), about 4.24, along x and z. The probe
        // at 3.9 is inside that tip, while the one at (2.7, 2.7) lies about 0.8 outside the
        // slanted face.
        input.AddBox(new Vector3(15f, 1f, 15f), new Vector3(3f, 1f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), NavArea.NotWalkable);
        var q = Bake(input);

        Assert.False(OnMesh(q, new Vector3(15f, 0f, 15f), 0.3f));
        Assert.False(OnMesh(q, new Vector3(15f + 3.9f, 0f, 15f), 0.3f), "inside the diamond along x");
        // Where an unrotated box's corner would stand, the diamond leaves open ground.
        Assert.True(OnMesh(q, new Vector3(15f + 2.7f, 0f, 15f + 2.7f), 0.05f));
    }

    [Fact]
    public void Bridge_over_ground_gives_two_floors_and_each_is_found_from_its_own_height()
    {
        var input = NavTestLevels.Ground(40f);
        input.AddBox(new Vector3(20f, 3.25f, 20f), new Vector3(15f, 0.25f, 2f), Quaternion.Identity);
        var q = Bake(input);

        // The floors are at 0 and 3.5, so a search of 1 from 0.2 or from 3.7 can reach just one of
        // them.
        Assert.True(q.SamplePosition(new Vector3(20f, 0.2f, 20f), 1f, NavArea.AllAreas, out var low));
        Assert.True(q.SamplePosition(new Vector3(20f, 3.7f, 20f), 1f, NavArea.AllAreas, out var high));
        Assert.Equal(0f, low.Position.Y, 1);
        Assert.Equal(3.5f, high.Position.Y, 1);
    }

    [Fact]
    public void Bad_input_is_refused_with_what_and_where()
    {
        // The same input takes the refused height fields, triangles and box, so the final IsEmpty
        // check covers them together.
        var input = new NavBakeInput();
        var nan = Assert.Throws<ArgumentException>(() =>
            input.AddHeightField(Vector3.Zero, new Vector2(10f, 10f), 2, 2, new[] { 0f, float.NaN, 0f, 0f }));
        Assert.Contains("height field 0", nan.Message);
        Assert.Contains("x 1, z 0", nan.Message);

        var count = Assert.Throws<ArgumentException>(() => input.AddHeightField(Vector3.Zero, new Vector2(10f, 10f), 3, 3, new float[4]));
        Assert.Contains("expected 3 x 3 = 9 heights, got 4", count.Message);

        // Three vertices allow indices 0 to 2. The message must give both the position in the
        // index list (2) and the bad value (3).
        var index = Assert.Throws<ArgumentException>(() => input.AddTriangles(new[] { Vector3.Zero, Vector3.One, Vector3.UnitX }, new[] { 0, 1, 3 }));
        Assert.Contains("index 2 is 3", index.Message);

        var box = Assert.Throws<ArgumentException>(() => input.AddBox(Vector3.Zero, new Vector3(1f, -1f, 1f), Quaternion.Identity));
        Assert.Contains("half extents", box.Message);

        var settings = Assert.Throws<ArgumentException>(() => NavMeshBuilder.Bake(NavTestLevels.Ground(5f), new NavBakeSettings { CellSize = 0f }));
        Assert.Contains(nameof(NavBakeSettings.CellSize), settings.Message);

        // NaN makes ordered comparisons false, so a check written only as "too small or too large"
        // would let it through.
        var slope = Assert.Throws<ArgumentException>(() => NavMeshBuilder.Bake(NavTestLevels.Ground(5f), new NavBakeSettings { MaxSlopeDegrees = float.NaN }));
        Assert.Contains(nameof(NavBakeSettings.MaxSlopeDegrees), slope.Message);

        Assert.True(input.IsEmpty, "refused geometry is not kept");
    }

    [Fact]
    public void Degenerate_triangles_do_not_block_the_ground()
    {
        var input = NavTestLevels.Ground(20f);
        // Collinear corners (a sliver collapsed to a line) hanging across the level at head height.
        input.AddTriangles(new[] { new Vector3(-5f, 1f, 10f), new Vector3(10f, 1f, 10f), new Vector3(25f, 1f, 10f) }, new[] { 0, 1, 2 }, NavArea.NotWalkable);
        var q = Bake(input);
        var path = new NavMeshPath();
        // The collapsed triangle spans the whole width of the ground at z 10. If it blocked any
        // floor there would be no way round, and the path could not be complete and exactly 10
        // long.
        Assert.True(q.CalculatePath(new Vector3(10f, 0f, 5f), new Vector3(10f, 0f, 15f), NavArea.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(10f, path.Length, 2);
    }

    [Fact]
    public void Source_hash_tells_changed_geometry_apart()
    {
        var a = NavTestLevels.Ground(20f);
        var b = NavTestLevels.Ground(20f);
        // Two separately built inputs must agree, so the hash has to depend on content and not on
        // object identity.
        Assert.Equal(a.ComputeHash(), b.ComputeHash());
        b.AddBox(new Vector3(5f, 0.5f, 5f), new Vector3(0.5f), Quaternion.Identity);
        Assert.NotEqual(a.ComputeHash(), b.ComputeHash());
        Assert.Equal(b.ComputeHash(), NavMeshBuilder.Bake(b, NavTestLevels.Settings).SourceHash);
    }
}
