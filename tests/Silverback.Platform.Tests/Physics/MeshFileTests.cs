/*
 * Checks how a mesh collider gets its triangles from an OBJ file under the world's content folder,
 * and what happens when the file is malformed, missing or outside that folder. The collider tests
 * write real files and probe the result with a ray, while the parser test calls ObjMeshReader
 * directly on text. Parse errors surface as exceptions there, but a collider that cannot load its
 * file only logs a warning and takes no part in queries.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Physics;

public class MeshFileTests
{
    /// <summary>
    /// The content folder is handed back so that a test can write files into it before a collider
    /// asks for them.
    /// </summary>
    private static World WorldWithContent(out string root)
    {
        root = TestWorld.NewDataDir();
        return new World(new WorldOptions { Seed = 1, DataDirectory = TestWorld.NewDataDir(), ContentRoot = root });
    }

    [Fact]
    public void A_mesh_collider_reads_its_triangles_from_an_obj_file_in_the_content_folder()
    {
        using World world = WorldWithContent(out string root);
        Directory.CreateDirectory(Path.Combine(root, "meshes"));
        File.WriteAllText(Path.Combine(root, "meshes", "ramp.obj"), """
            # a 4 x 4 square at height 1, as one quad and with the usual texture and normal indices
            v 0 1 0
            v 4 1 0
            v 4 1 4
            v 0 1 4
            vt 0 0
            vn 0 1 0
            f 1/1/1 2/1/1 3/1/1 -1/1/1
            """);
        GameObject go = world.CreateObject("Ramp");
        // The object is inactive while the collider is added and its private field is set, so
        // activation happens with the file name already in place.
        go.SetActive(false);
        var mesh = go.AddComponent<MeshCollider>();
        typeof(MeshCollider).GetField("meshFile", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(mesh, "meshes/ramp.obj");
        go.SetActive(true);

        // The point x = 1, z = 3 lies outside the triangle of the first three vertices, so the hit
        // also proves that index -1 was read as the latest vertex, the fourth.
        Assert.True(world.Physics.Raycast(new Vector3(1f, 5f, 3f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(4f, hit.Distance, 1e-4f);
        Assert.Equal(2, mesh.Mesh!.TriangleCount);
    }

    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2 3\n", "bad.obj:3: face refers to vertex 3, but only 2 are defined so far")]
    [InlineData("v 0 zero 0\n", "bad.obj:1: vertex coordinate \"zero\" is not a finite number")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "bad.obj:3: a face needs at least 3 vertices, got 2")]
    [InlineData("v 0 0 0\n", "bad.obj:1: the file has no faces")]
    public void Broken_obj_files_are_reported_with_file_line_and_problem(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => ObjMeshReader.Read(new StringReader(text), "bad.obj"));
        Assert.Equal(expected + ".", e.Message);
    }

    [Theory]
    [InlineData("../outside.obj", "lies outside the content folder")]
    [InlineData("missing.obj", "could not be read")]
    public void A_mesh_file_outside_the_content_folder_or_missing_leaves_the_collider_out(string file, string expected)
    {
        using World world = WorldWithContent(out string root);
        // This file exists and its triangle covers the ray below, so only the check on its
        // location can keep it out.
        File.WriteAllText(Path.Combine(root, "..", "outside.obj"), "v 0 0 0\nv 1 0 0\nv 0 0 1\nf 1 2 3\n");
        using LogCapture log = world.Log.Capture();
        GameObject go = world.CreateObject("Thing");
        go.AddComponent<MeshCollider>().MeshFile = file;
        Assert.False(world.Physics.Raycast(new Vector3(0.2f, 5f, 0.2f), -Vector3.UnitY, out _));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(expected));
    }
}
