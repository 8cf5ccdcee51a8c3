/*
 * Gives the physics tests short extension methods that build shapes and advance time. The shape
 * helpers create an object, place it, add a collider and, if asked, a Rigidbody; without one the
 * shape stays static. Seconds runs the world in fixed steps of Step, the same length that tests
 * use when they step by hand.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.Terrains;

namespace Silverback.Platform.Tests.Physics;

/// <summary>Builds small physics scenes: ground, walls, terrain and bodies of each shape.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>
    /// The mass counts only when a body is requested. The rotation is nullable because a default
    /// Quaternion is all zeros, not the identity, so null leaves the object's rotation alone.
    /// </summary>
    public static GameObject Box(this World world, string name, Vector3 position, Vector3 size, bool body = false,
        float mass = 1f, Quaternion? rotation = null)
    {
        GameObject go = world.CreateObject(name);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
        if (body) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    public static GameObject Sphere(this World world, string name, Vector3 position, float radius, bool body = false)
    {
        GameObject go = world.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>A standing capsule whose bottom is at the object's position (a character's pivot at its feet).</summary>
    public static GameObject Capsule(this World world, string name, Vector3 feet, float radius = 0.4f, float height = 1.8f,
        bool body = true)
    {
        GameObject go = world.CreateObject(name);
        go.Transform.Position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Raising the centre by half the height puts the bottom at the pivot: 0.9 for a height of
        // 1.8.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            // With rotation frozen the capsule cannot topple, so its pivot stays at its feet.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        return go;
    }

    /// <summary>A large static floor whose top face is at height <paramref name="top"/>.</summary>
    public static GameObject Floor(this World world, float top = 0f) =>
        world.Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(200f, 1f, 200f));

    public static Terrain FlatTerrain(this World world, float height = 2f, int resolution = 33, float size = 64f)
    {
        GameObject go = world.CreateObject("Terrain");
        // A terrain extends from its object's position towards +x and +z, so this shift centres it
        // on the origin.
        go.Transform.Position = new Vector3(-size / 2, 0f, -size / 2);
        var terrain = go.AddComponent<Terrain>();
        var heights = new float[resolution * resolution];
        Array.Fill(heights, 0.5f);
        // The samples are all 0.5, so the vertical size is doubled to bring the surface to the
        // requested height: 0.5 * 4 = 2.
        terrain.Configure(new Vector3(size, height * 2f, size), resolution, heights);
        go.AddComponent<TerrainCollider>();
        return terrain;
    }

    /// <summary>
    /// Unlike the flat terrain this one is not shifted, so it covers 0 to size on x and z.
    /// </summary>
    public static Terrain NoiseTerrain(this World world, int seed = 7, int resolution = 65, float size = 128f, float height = 12f)
    {
        GameObject go = world.CreateObject("Terrain");
        var terrain = go.AddComponent<Terrain>();
        terrain.Configure(new Vector3(size, height, size), resolution, seed);
        go.AddComponent<TerrainCollider>();
        return terrain;
    }

    public static void Seconds(this World world, float seconds)
    {
        // Time is rounded to whole steps, so a duration under half a step runs none.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) world.Step(Step);
    }

    public static Vector3 Up(this GameObject go) => go.Transform.Up;

    /// <summary>
    /// The operator only quiets the compiler: on an object without a Rigidbody this returns null
    /// and the caller fails on first use.
    /// </summary>
    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;
}
