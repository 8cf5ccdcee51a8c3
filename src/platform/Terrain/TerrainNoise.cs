namespace Silverback.Platform.Terrains;

/// <summary>
/// Seeded gradient noise summed over octaves (fractal noise). Depends only on its inputs and our own hash,
/// so a seed gives the same landscape on every machine and run.
/// </summary>
public static class TerrainNoise
{
    /// <summary>
    /// Fills <paramref name="output"/> (row by row, z outer) with noise in 0..1 for a grid of
    /// <paramref name="resolutionX"/> x <paramref name="resolutionZ"/> samples spanning the given size.
    /// </summary>
    public static void Generate(Span<float> output, int resolutionX, int resolutionZ, float sizeX, float sizeZ,
        int seed, int octaves, float featureSize, float persistence)
    {
        if (output.Length != resolutionX * resolutionZ)
            throw new ArgumentException("output does not match the resolution", nameof(output));
        octaves = Math.Clamp(octaves, 1, 12);
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int z = 0; z < resolutionZ; z++)
        {
            for (int x = 0; x < resolutionX; x++)
            {
                float wx = sizeX * x / (resolutionX - 1), wz = sizeZ * z / (resolutionZ - 1);
                float sum = 0f, amplitude = 1f, frequency = 1f / featureSize;
                for (int o = 0; o < octaves; o++)
                {
                    sum += amplitude * Gradient(wx * frequency, wz * frequency, seed + o * 1013);
                    amplitude *= persistence;
                    frequency *= 2f;
                }
                output[z * resolutionX + x] = sum;
                if (sum < min) min = sum;
                if (sum > max) max = sum;
            }
        }
        // Stretch to the full 0..1 range so the terrain's height setting is its real relief.
        float range = max - min;
        for (int i = 0; i < output.Length; i++)
            output[i] = range > 1e-9f ? (output[i] - min) / range : 0.5f;
    }

    /// <summary>Two-dimensional gradient noise in about -1..1.</summary>
    public static float Gradient(float x, float z, int seed)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float u = Fade(fx), v = Fade(fz);
        float n00 = Dot(Hash(x0, z0, seed), fx, fz);
        float n10 = Dot(Hash(x0 + 1, z0, seed), fx - 1f, fz);
        float n01 = Dot(Hash(x0, z0 + 1, seed), fx, fz - 1f);
        float n11 = Dot(Hash(x0 + 1, z0 + 1, seed), fx - 1f, fz - 1f);
        float a = n00 + (n10 - n00) * u;
        float b = n01 + (n11 - n01) * u;
        return (a + (b - a) * v) * 1.41421356f;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Dot(uint hash, float x, float z)
    {
        // Eight gradient directions around the circle.
        switch (hash & 7)
        {
            case 0: return x + z;
            case 1: return x - z;
            case 2: return -x + z;
            case 3: return -x - z;
            case 4: return x * 1.41421356f;
            case 5: return -x * 1.41421356f;
            case 6: return z * 1.41421356f;
            default: return -z * 1.41421356f;
        }
    }

    private static uint Hash(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)z * 0xC2B2AE3Du;
            h *= 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x165667B1u;
            h ^= h >> 13;
            return h;
        }
    }
}
