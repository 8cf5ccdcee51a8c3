/*
 * Checks which colliders NavigationGeometry.Collect turns into input for a navigation bake. One
 * scene mixes shapes that should be taken with a moving body, a trigger and a masked layer that
 * should not, and the counts and bounds of the input tell them apart.
 */
using System.Numerics;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

public class NavigationGeometryTests
{
    [Fact]
    public void Static_solid_colliders_on_the_mask_become_bake_input_and_the_rest_stay_out()
    {
        using World world = TestWorld.Create();
        world.FlatTerrain(height: 1f, resolution: 9, size: 16f);
        world.Box("Wall", new Vector3(2f, 2f, 0f), new Vector3(1f, 2f, 4f));
        GameObject ramp = world.CreateObject("Ramp");
        ramp.AddComponent<MeshCollider>().Mesh = new TriangleMesh(
            new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 1f) }, new[] { 0, 1, 2 });
        world.Sphere("Rock", new Vector3(-3f, 1f, 0f), 0.5f);
        world.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One, body: true);         // moves: not walkable ground
        GameObject zone = world.Box("Zone", new Vector3(0f, 1f, 4f), Vector3.One);    // trigger: not geometry
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        GameObject hidden = world.Box("Hidden", new Vector3(5f, 1f, 5f), Vector3.One);
        hidden.Layer = 7;

        var input = new NavBakeInput();
        // The mask has every bit set except 7, which drops only the hidden box.
        int added = NavigationGeometry.Collect(world.Physics, input, layerMask: ~(1 << 7));

        Assert.Equal(4, added); // terrain, wall, ramp, rock
        Assert.Equal(1, input.HeightFieldCount);
        // The rock goes in as a box of twelve triangles, while the terrain is counted as a height
        // field and adds none.
        Assert.Equal(12 + 1 + 12, input.TriangleCount); // two boxes of twelve triangles and the ramp's one
        // The terrain is the widest shape: 16 units centred on the origin.
        Assert.Equal(-8f, input.BoundsMin.X, 1e-4f);
        Assert.Equal(8f, input.BoundsMax.X, 1e-4f);
    }
}
