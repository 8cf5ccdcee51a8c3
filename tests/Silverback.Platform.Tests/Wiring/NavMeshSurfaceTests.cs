/*
 * Checks that a navigation surface bakes a mesh from the scene's colliders on load, and that a
 * saved mesh is reused by a later world. Level builds the same small scene each time, varying only
 * the content folder and the baked file path. The reuse test therefore runs worlds one after
 * another over a shared content folder, and the order matters because the first must save before
 * the second loads.
 */
using System.Numerics;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.Wiring;

namespace Silverback.Platform.Tests.Wiring;

public class NavMeshSurfaceTests
{
    /// <summary>A 30 x 30 floor with a wall across the middle that leaves a gap at one end.</summary>
    private static World Level(string contentRoot, string bakedFile)
    {
        // The tests query the world straight after Level returns without stepping it, so the scene
        // has to be loaded by the time LoadScene returns.
        World world = new(new WorldOptions { DataDirectory = TestWorld.NewDataDir(), ContentRoot = contentRoot, SynchronousSceneReading = true });
        world.Scenes.Register("Level", ctx =>
        {
            var floor = ctx.CreateObject("floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(30, 1, 30);
            // Half the thickness below zero puts the walkable top at y = 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            var wall = ctx.CreateObject("wall").AddComponent<BoxCollider>();
            wall.Size = new Vector3(24, 3, 1);
            // The wall covers x from -15 to 9 while the floor runs to 15, which leaves a gap 6
            // wide at the +X end.
            wall.Transform.Position = new Vector3(-3, 1.5f, 0);
            var surface = ctx.CreateObject("navigation").AddComponent<NavMeshSurface>();
            surface.BakedFile = bakedFile;
        });
        world.Scenes.LoadScene("Level");
        return world;
    }

    [Fact]
    public void Scene_geometry_is_baked_on_load_and_paths_go_round_the_wall()
    {
        using World world = Level(TestWorld.NewDataDir(), "");
        NavigationSystem nav = world.GetSystem<NavigationSystem>();
        Assert.NotNull(nav.Mesh);
        var path = new NavMeshPath();
        // Start and goal face each other across the wall at x = -5, so a straight line is blocked.
        Assert.True(nav.CalculatePath(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Contains(path.Corners.ToArray(), c => c.X > 8.5f); // through the gap at the +X end
    }

    [Fact]
    public void A_saved_mesh_is_used_while_the_geometry_is_unchanged_and_refused_paths_stay_inside_content()
    {
        string content = TestWorld.NewDataDir();
        NavMeshSurface surface;
        using (World first = Level(content, "navigation/level.nav"))
        {
            surface = first.FindObjectOfType<NavMeshSurface>()!;
            // No file has been saved in this content folder yet, so the mesh came from the
            // geometry.
            Assert.False(surface.LastBuildFromFile);
            surface.SaveBaked();
        }
        Assert.True(File.Exists(Path.Combine(content, "navigation", "level.nav")));
        using (World second = Level(content, "navigation/level.nav"))
            Assert.True(second.FindObjectOfType<NavMeshSurface>()!.LastBuildFromFile);

        using World outside = Level(content, "../elsewhere.nav");
        using LogCapture log = outside.Log.Capture();
        // A path that leaves the content folder is refused with a logged error, not an exception,
        // and nothing is written.
        outside.FindObjectOfType<NavMeshSurface>()!.SaveBaked();
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("not inside the content folder"));
        Assert.False(File.Exists(Path.Combine(content, "..", "elsewhere.nav")));
    }
}
