using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>
/// A grid of heights (row-major, <see cref="SamplesX"/> by <see cref="SamplesZ"/>) spread over
/// <see cref="Size"/> in x and z, with heights in 0..1 scaled by <see cref="Size"/>.Y. The grid's
/// origin is its object's position; it spans +x and +z from there.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int samplesX, int samplesZ, Vector3 size)
    {
        if (samplesX < 2 || samplesZ < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(samplesX), $"a height field needs at least 2 x 2 samples, got {samplesX} x {samplesZ}");
        }

        if (!(size.X > 0f) || !(size.Z > 0f) || !float.IsFinite(size.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"a height field needs a positive finite size, got {size}");
        }

        SamplesX = samplesX;
        SamplesZ = samplesZ;
        Size = size;
        _heights = new float[samplesX * samplesZ];
    }

    public int SamplesX { get; }

    public int SamplesZ { get; }

    public Vector3 Size { get; }

    /// <summary>Changes whenever a height changes, so drawn copies know to rebuild.</summary>
    public int Version { get; private set; }

    public float CellX => Size.X / (SamplesX - 1);

    public float CellZ => Size.Z / (SamplesZ - 1);

    /// <summary>The normalised height at a sample.</summary>
    public float this[int x, int z] => _heights[z * SamplesX + x];

    /// <summary>Sets a normalised height; NaN and infinities are stored as 0.</summary>
    public void SetHeight(int x, int z, float height)
    {
        _heights[z * SamplesX + x] = float.IsFinite(height) ? height : 0f;
        Version++;
    }

    /// <summary>Replaces every height (row by row, z outer) in one change; values that are not finite are stored as 0.</summary>
    public void SetHeights(ReadOnlySpan<float> heights)
    {
        if (heights.Length != _heights.Length)
        {
            throw new ArgumentException($"expected {_heights.Length} heights ({SamplesX} x {SamplesZ}), got {heights.Length}", nameof(heights));
        }

        for (int i = 0; i < heights.Length; i++)
        {
            _heights[i] = float.IsFinite(heights[i]) ? heights[i] : 0f;
        }

        Version++;
    }

    /// <summary>Height in world units above the origin at a sample.</summary>
    public float WorldHeight(int x, int z) => _heights[z * SamplesX + x] * Size.Y;

    /// <summary>Bilinear world height at a local (x, z) position; outside the grid the edge is extended.</summary>
    public float SampleWorldHeight(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / CellX, 0f, SamplesX - 1);
        float fz = Math.Clamp(localZ / CellZ, 0f, SamplesZ - 1);
        int x0 = Math.Min((int)fx, SamplesX - 2);
        int z0 = Math.Min((int)fz, SamplesZ - 2);
        float tx = fx - x0;
        float tz = fz - z0;
        float h00 = WorldHeight(x0, z0);
        float h10 = WorldHeight(x0 + 1, z0);
        float h01 = WorldHeight(x0, z0 + 1);
        float h11 = WorldHeight(x0 + 1, z0 + 1);
        float a = h00 + (h10 - h00) * tx;
        float b = h01 + (h11 - h01) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>Fills the grid with smooth rolling hills from a seed (a deterministic value noise).</summary>
    public void FillRollingHills(int seed, float frequency = 3f)
    {
        for (int z = 0; z < SamplesZ; z++)
        {
            for (int x = 0; x < SamplesX; x++)
            {
                float u = (float)x / (SamplesX - 1) * frequency;
                float v = (float)z / (SamplesZ - 1) * frequency;
                float h = 0.6f * ValueNoise.Smooth(u, v, seed) + 0.3f * ValueNoise.Smooth(u * 2.1f, v * 2.1f, seed + 1)
                    + 0.1f * ValueNoise.Smooth(u * 4.3f, v * 4.3f, seed + 2);
                _heights[z * SamplesX + x] = h;
            }
        }

        Version++;
    }
}
