using System.Numerics;
using Silverback.Platform.Navigation;

namespace Silverback.Platform.Tests.Navigation;

/// <summary>Small baked levels shared by the navigation tests.</summary>
internal static class NavTestLevels
{
    public static readonly NavBakeSettings Settings = new();

    /// <summary>Flat ground of size x size starting at the origin, at height 0.</summary>
    public static NavBakeInput Ground(float size)
    {
        var input = new NavBakeInput();
        input.AddHeightField(Vector3.Zero, new Vector2(size, size), 2, 2, new float[4]);
        return input;
    }

    /// <summary>60 x 60 ground with a 10 x 10 block (3 high, its roof not walkable) in the middle.</summary>
    public static NavMeshData BlockInMiddle()
    {
        var input = Ground(60f);
        input.AddBox(new Vector3(30f, 1.5f, 30f), new Vector3(5f, 1.5f, 5f), Quaternion.Identity, NavArea.NotWalkable);
        return NavMeshBuilder.Bake(input, Settings);
    }

    /// <summary>
    /// 60 x 60 ground split by a wall along x = 30 that leaves a 4-wide gap at its south end (z 0..4),
    /// so going from west to east means walking round the wall's end.
    /// </summary>
    public static NavMeshData WallWithGap()
    {
        var input = Ground(60f);
        input.AddBox(new Vector3(30f, 1.5f, 32f), new Vector3(0.5f, 1.5f, 28f), Quaternion.Identity);
        return NavMeshBuilder.Bake(input, Settings);
    }

    /// <summary>Ground with a tall crate whose top is an island nobody can reach.</summary>
    public static NavMeshData Island()
    {
        var input = Ground(40f);
        input.AddBox(new Vector3(20f, 2f, 20f), new Vector3(3f, 2f, 3f), Quaternion.Identity);
        return NavMeshBuilder.Bake(input, Settings);
    }

    /// <summary>
    /// 100 x 100 of rolling ground with 60 crates and wall pieces at random turns (some with walkable
    /// tops, some not): a small version of a real level.
    /// </summary>
    public static NavMeshData Cluttered(int seed)
    {
        var rng = new Random(seed);
        const int samples = 51;
        var heights = new float[samples * samples];
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
                heights[z * samples + x] = 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f);
        }

        var input = new NavBakeInput();
        input.AddHeightField(Vector3.Zero, new Vector2(100f, 100f), samples, samples, heights);
        for (int i = 0; i < 60; i++)
        {
            var half = i % 4 == 0
                ? new Vector3(0.3f, 1.5f, 2f + rng.NextSingle() * 3f)
                : new Vector3(0.5f + rng.NextSingle() * 2f, 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle() * 2f);
            var centre = new Vector3(5f + rng.NextSingle() * 90f, half.Y - 0.5f + 1.5f, 5f + rng.NextSingle() * 90f);
            input.AddBox(centre, half, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI),
                i % 2 == 0 ? NavArea.NotWalkable : NavArea.Walkable);
        }
        return NavMeshBuilder.Bake(input, Settings);
    }

    /// <summary>True when the segment a-b passes through the axis-aligned XZ rectangle [min, max].</summary>
    public static bool SegmentCrossesRect(Vector3 a, Vector3 b, Vector2 min, Vector2 max)
    {
        // Slab clipping of the segment against the rectangle.
        float t0 = 0f, t1 = 1f;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return Clip(-dx, a.X - min.X, ref t0, ref t1) && Clip(dx, max.X - a.X, ref t0, ref t1)
            && Clip(-dz, a.Z - min.Y, ref t0, ref t1) && Clip(dz, max.Y - a.Z, ref t0, ref t1)
            && t1 - t0 > 1e-5f;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q >= 0f;
        float r = q / p;
        if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
        else { if (r < t0) return false; if (r < t1) t1 = r; }
        return true;
    }
}
