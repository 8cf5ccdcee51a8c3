/*
 * Checks that the terrain renderer draws the same surface the terrain component holds. The
 * renderer takes its mesh from the Terrain on its own object, reuses it while nothing changes, and
 * gives it a new key after the terrain is configured again.
 */
using System.Numerics;
using Silverback.Platform.Rendering;
using Silverback.Platform.Terrains;

namespace Silverback.Platform.Tests.Rendering;

public class TerrainRendererTests
{
    [Fact]
    public void TheDrawnSurfaceIsTheTerrainsOwnGridAndFollowsItsChanges()
    {
        using World world = TestWorld.Create();
        GameObject go = world.CreateObject("Ground");
        Terrain terrain = go.AddComponent<Terrain>();
        terrain.Configure(new Vector3(30f, 6f, 30f), 16, seed: 3);
        TerrainRenderer renderer = go.AddComponent<TerrainRenderer>();
        Assert.Equal(1, world.GetSystem<RenderRegistry>().TerrainRenderers.Count);

        Mesh mesh = renderer.CurrentMesh()!;
        HeightField field = mesh.ResolveHeightField()!;
        HeightGrid grid = terrain.Grid;
        // Steps of 5 visit 0, 5, 10 and 15, so both borders are compared as well as the inside.
        for (int z = 0; z < 16; z += 5)
        {
            for (int x = 0; x < 16; x += 5)
            {
                Assert.Equal(grid[x, z], field.WorldHeight(x, z), 4);
            }
        }

        // The drawn triangles meet the collider's surface at any point, not only at samples.
        Assert.Equal(grid.SampleHeight(7.3f, 11.9f), field.SampleWorldHeight(7.3f, 11.9f), 2);
        MeshKey before = mesh.Key;
        // Asking again without a change must not rebuild anything, or each frame would upload the
        // mesh anew.
        Assert.Same(mesh, renderer.CurrentMesh());
        Assert.Equal(before, renderer.CurrentMesh()!.Key);

        terrain.Configure(new Vector3(30f, 6f, 30f), 16, seed: 4);
        Assert.NotEqual(before, renderer.CurrentMesh()!.Key);
        // A changed key alone could go with old heights, so a sample is compared too.
        Assert.Equal(terrain.Grid[8, 8], renderer.CurrentMesh()!.ResolveHeightField()!.WorldHeight(8, 8), 4);
    }

    [Fact]
    public void WithoutATerrainThereIsNothingToDraw()
    {
        using World world = TestWorld.Create();
        TerrainRenderer renderer = world.CreateObject("Lonely").AddComponent<TerrainRenderer>();
        Assert.Null(renderer.CurrentMesh());
    }
}
