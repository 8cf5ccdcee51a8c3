/*
 * Generates a repeatable level and picks test points on a mesh baked from it. Build uses Height
 * both for the terrain samples and for the ground under each obstacle, so the boxes follow the
 * same surface. PointPairs draws candidates through RandomPoint until it has enough. Build and
 * PointPairs each seed their own generator, so adding or reordering random draws changes
 * everything drawn afterwards.
 */
using System.Numerics;
using Silverback.Platform.Navigation;

namespace Silverback.Bench;

/// <summary>
/// A level like the story's: 250 x 250 units of rolling terrain with a few hundred static obstacles
/// (crates, rocks, wall pieces) at random turns. Seeded, so every run benchmarks the same level.
/// </summary>
internal static class NavigationBenchLevel
{
    public const float Size = 250f;
    public const int Obstacles = 300;

    public static NavBakeInput Build(int seed = 42)
    {
        var rng = new Random(seed);
        var input = new NavBakeInput();
        // 251 samples over 250 units are exactly one unit apart, so the grid indices double as
        // world coordinates for Height.
        const int samples = 251;
        var heights = new float[samples * samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
                heights[z * samples + x] = Height(x, z);
        }

        input.AddHeightField(Vector3.Zero, new Vector2(Size, Size), samples, samples, heights);

        for (int i = 0; i < Obstacles; i++)
        {
            float x = 5f + rng.NextSingle() * (Size - 10f);
            float z = 5f + rng.NextSingle() * (Size - 10f);
            // Every fifth obstacle is a wall, 60 of 300: 0.8 thick, 3 high and 6 to 16 long.
            bool wall = i % 5 == 0;
            var half = wall
                ? new Vector3(0.4f, 1.5f, 3f + rng.NextSingle() * 5f)
                : new Vector3(0.5f + rng.NextSingle() * 2.5f, 0.5f + rng.NextSingle() * 1.5f, 0.5f + rng.NextSingle() * 2.5f);
            float ground = Height(x, z);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI);
            // The base sits 0.3 below the ground at the box's centre, so a wall rises 2.7 above
            // it.
            input.AddBox(new Vector3(x, ground + half.Y - 0.3f, z), half, rotation, i % 3 == 0 ? NavArea.NotWalkable : NavArea.Walkable);
        }
        return input;
    }

    /// <summary>
    /// The amplitudes bound the result to within 3.7 of zero.
    /// </summary>
    private static float Height(float x, float z)
        => 2.5f * MathF.Sin(x * 0.035f) * MathF.Cos(z * 0.028f) + 1.2f * MathF.Sin((x + z) * 0.07f);

    /// <summary>Random pairs of points on the mesh at least <paramref name="minDistance"/> apart.</summary>
    public static (Vector3 Start, Vector3 End)[] PointPairs(NavMeshData mesh, int count, float minDistance, int seed = 7)
    {
        var rng = new Random(seed);
        var query = new NavMeshQuery(mesh);
        var pairs = new (Vector3, Vector3)[count];
        int n = 0;
        // Ends only when the array is full, so minDistance must be attainable on the mesh; the
        // level's diagonal is about 353 units.
        while (n < count)
        {
            if (!RandomPoint(query, rng, out var a) || !RandomPoint(query, rng, out var b)) continue;
            if (Vector3.Distance(a, b) < minDistance) continue;
            pairs[n++] = (a, b);
        }
        return pairs;
    }

    /// <summary>
    /// The point is meaningful only when this returns true, that is, when the mesh was found within
    /// the search distance.
    /// </summary>
    public static bool RandomPoint(NavMeshQuery query, Random rng, out Vector3 point)
    {
        var p = new Vector3(rng.NextSingle() * Size, 3f, rng.NextSingle() * Size);
        bool ok = query.SamplePosition(p, 6f, NavArea.AllAreas, out var hit);
        point = hit.Position;
        return ok;
    }
}
