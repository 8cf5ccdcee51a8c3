/*
 * Checks that a terrain's height grid, its drawn mesh and its collider agree, and that bad input
 * is rejected or replaced. Terrains are generated from a seed or filled with explicit heights
 * through Configure, then probed by reading the grid, by casting rays straight down and by walking
 * the mesh triangles. Explicit heights are fractions that get multiplied by the Y size, so
 * expected values depend on both.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.Terrains;

namespace Silverback.Platform.Tests.Physics;

public class TerrainTests
{
    [Fact]
    public void The_same_seed_gives_the_same_landscape_and_another_seed_a_different_one()
    {
        using World world = TestWorld.Create();
        Terrain a = world.NoiseTerrain(seed: 11);
        Terrain b = world.NoiseTerrain(seed: 11);
        Terrain c = world.NoiseTerrain(seed: 12);
        Assert.True(a.Grid.Heights.SequenceEqual(b.Grid.Heights));
        Assert.False(a.Grid.Heights.SequenceEqual(c.Grid.Heights));
        // Noise spans the whole height setting and varies across the grid.
        Assert.Equal(0f, a.Grid.MinHeight, 1e-4f);
        Assert.Equal(12f, a.Grid.MaxHeight, 1e-4f);
    }

    [Fact]
    public void Collider_mesh_and_height_samples_describe_one_surface()
    {
        using World world = TestWorld.Create();
        Terrain terrain = world.NoiseTerrain(seed: 4, resolution: 33, size: 64f);
        // Moving the 64 wide terrain by -32 centres it on the origin, so the random points between
        // -30 and 30 are over it. The offset also shows whether each query takes the transform
        // into account.
        terrain.Transform.Position = new Vector3(-32f, -3f, -32f);
        TerrainMesh mesh = terrain.Mesh;
        Assert.Equal(33 * 33, mesh.Positions.Length);
        // 33 samples a side enclose 32 cells, and each cell is two triangles of three indices,
        // 6144 in total.
        Assert.Equal(32 * 32 * 6, mesh.Indices.Length);

        // A fixed seed keeps the probe points the same from run to run, so a failure can be
        // repeated.
        var random = new Random(3);
        for (int n = 0; n < 100; n++)
        {
            var p = new Vector3(random.NextSingle() * 60f - 30f, 50f, random.NextSingle() * 60f - 30f);
            Assert.True(world.Physics.Raycast(p, -Vector3.UnitY, out RaycastHit hit));
            Assert.Equal(terrain.SurfacePoint(p).Y, hit.Point.Y, 1e-3f);
            Assert.True(MeshHeight(mesh, terrain.Transform.Position, p, out float meshY));
            Assert.Equal(meshY, hit.Point.Y, 1e-3f);
        }
    }

    /// <summary>Height of the drawn mesh under p, by testing its triangles.</summary>
    private static bool MeshHeight(TerrainMesh mesh, Vector3 origin, Vector3 p, out float y)
    {
        // The origin is merely added to each vertex, so the result holds for a terrain that has
        // been moved but not for one that is rotated or scaled.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]] + origin, b = mesh.Positions[mesh.Indices[i + 1]] + origin,
                c = mesh.Positions[mesh.Indices[i + 2]] + origin;
            if (RayTriangle.Intersect(p, -Vector3.UnitY, a, b, c, 1000f, doubleSided: true, out float t, out _))
            {
                // The ray direction has length 1 and points straight down, so t is the drop from p
                // to the surface.
                y = p.Y - t;
                return true;
            }
        }
        y = 0f;
        return false;
    }

    [Fact]
    public void Explicit_heights_are_scaled_by_the_height_setting_and_validated()
    {
        using World world = TestWorld.Create();
        GameObject go = world.CreateObject("Hill");
        var terrain = go.AddComponent<Terrain>();
        // Samples run along X first, so index 1 is sample (1, 0), and 0.5 * 4 gives 2 there. At
        // the centre both diagonals average 0.5, so the sampled height is 2 whichever way the cell
        // is split.
        terrain.Configure(new Vector3(10f, 4f, 10f), 2, new[] { 0f, 0.5f, 0.5f, 1f });
        Assert.Equal(2f, terrain.Grid[1, 0]);
        Assert.Equal(4f, terrain.Grid[1, 1]);
        Assert.Equal(2f, terrain.SampleHeight(new Vector3(5f, 0f, 5f)), 1e-5f);

        var wrongCount = Assert.Throws<InvalidOperationException>(() => terrain.Configure(new Vector3(10f, 4f, 10f), 3, new[] { 0f }));
        Assert.Contains("1 heights given, a resolution of 3 needs 9", wrongCount.Message);
        var notFinite = Assert.Throws<InvalidOperationException>(() =>
            terrain.Configure(new Vector3(10f, 4f, 10f), 2, new[] { 0f, float.NaN, 0f, 0f }));
        Assert.Contains("height 1 (sample 1, 0) is NaN", notFinite.Message);
    }

    [Fact]
    public void Bad_size_or_resolution_falls_back_with_a_warning()
    {
        using World world = TestWorld.Create();
        using LogCapture log = world.Log.Capture();
        var terrain = world.CreateObject("Odd").AddComponent<Terrain>();
        // Both the X and Z sizes and the resolution are unusable here, yet only two warnings are
        // expected for the three bad numbers.
        terrain.Configure(new Vector3(-5f, 10f, 0f), 1, seed: 2);
        Assert.Equal(129, terrain.Grid.ResolutionX);
        Assert.Equal(100f, terrain.Grid.SizeX);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains("Terrain \"Odd\"")));
    }

    [Fact]
    public void Changing_the_heights_moves_the_collider_with_them()
    {
        using World world = TestWorld.Create();
        Terrain terrain = world.FlatTerrain(height: 2f, resolution: 5, size: 8f);
        Assert.True(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(2f, hit.Point.Y, 1e-4f);
        var heights = new float[25];
        Array.Fill(heights, 0.25f);
        // 25 heights match the 5 by 5 grid, and 0.25 * 4 puts the new surface at 1.
        terrain.Configure(new Vector3(8f, 4f, 8f), 5, heights);
        // The ray is cast after one step, so the test requires the collider to follow by the next
        // step and not within Configure itself.
        world.Step(PhysicsFixture.Step);
        Assert.True(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(1f, hit.Point.Y, 1e-4f);
    }
}
