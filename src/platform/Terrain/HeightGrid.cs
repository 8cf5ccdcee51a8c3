using System.Numerics;

namespace Silverback.Platform.Terrains;

/// <summary>
/// A regular grid of heights over a rectangle, in world units relative to the terrain's origin corner.
/// Sample (x, z) lies at (x * CellSizeX, height, z * CellSizeZ). Each cell is split along its diagonal from
/// sample (x, z) to (x + 1, z + 1); collision, navigation and the drawn mesh all use this one split.
/// </summary>
public sealed class HeightGrid
{
    private readonly float[] _heights;

    public HeightGrid(int resolutionX, int resolutionZ, float sizeX, float sizeZ)
    {
        if (resolutionX < 2 || resolutionZ < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(resolutionX),
                $"Height grid resolution must be at least 2 x 2 samples, got {resolutionX} x {resolutionZ}.");
        }

        if (!(sizeX > 0f) || !(sizeZ > 0f) || !float.IsFinite(sizeX) || !float.IsFinite(sizeZ))
        {
            throw new ArgumentOutOfRangeException(nameof(sizeX),
                $"Height grid size must be positive and finite, got {sizeX} x {sizeZ}.");
        }

        ResolutionX = resolutionX;
        ResolutionZ = resolutionZ;
        SizeX = sizeX;
        SizeZ = sizeZ;
        CellSizeX = sizeX / (resolutionX - 1);
        CellSizeZ = sizeZ / (resolutionZ - 1);
        _heights = new float[resolutionX * resolutionZ];
    }

    public int ResolutionX { get; }
    public int ResolutionZ { get; }
    public float SizeX { get; }
    public float SizeZ { get; }
    public float CellSizeX { get; }
    public float CellSizeZ { get; }
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    /// <summary>Changes whenever the heights change, so collision and meshes know to rebuild.</summary>
    public int Version { get; private set; }

    public float this[int x, int z] => _heights[z * ResolutionX + x];

    /// <summary>The heights row by row (z outer, x inner); read-only view.</summary>
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Replaces every height. Non-finite values are rejected with the index of the first one.</summary>
    public void SetHeights(ReadOnlySpan<float> heights)
    {
        if (heights.Length != _heights.Length)
        {
            throw new ArgumentException(
                $"Height grid of {ResolutionX} x {ResolutionZ} needs {_heights.Length} heights, got {heights.Length}.",
                nameof(heights));
        }

        for (int i = 0; i < heights.Length; i++)
        {
            if (!float.IsFinite(heights[i]))
            {
                throw new ArgumentException(
                    $"Height at sample ({i % ResolutionX}, {i / ResolutionX}) is {heights[i]}; heights must be finite.",
                    nameof(heights));
            }
        }
        heights.CopyTo(_heights);
        Refresh();
    }

    private void Refresh()
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (float h in _heights)
        {
            if (h < min) min = h;
            if (h > max) max = h;
        }
        MinHeight = min;
        MaxHeight = max;
        Version++;
    }

    /// <summary>Height of the surface above local point (x, z), clamped to the grid's edges.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float fx, out float fz);
        return Interpolate(cx, cz, fx, fz);
    }

    /// <summary>Upward unit normal of the triangle under local point (x, z), clamped to the grid's edges.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float fx, out float fz);
        GetTriangle(cx, cz, fz >= fx ? 0 : 1, out Vector3 a, out Vector3 b, out Vector3 c);
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    /// <summary>Whether local point (x, z) lies over the grid.</summary>
    public bool Covers(float x, float z) => x >= 0f && z >= 0f && x <= SizeX && z <= SizeZ;

    internal void Locate(float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        float gx = Math.Clamp(x / CellSizeX, 0f, ResolutionX - 1);
        float gz = Math.Clamp(z / CellSizeZ, 0f, ResolutionZ - 1);
        cx = Math.Min((int)gx, ResolutionX - 2);
        cz = Math.Min((int)gz, ResolutionZ - 2);
        fx = gx - cx;
        fz = gz - cz;
    }

    internal float Interpolate(int cx, int cz, float fx, float fz)
    {
        float h00 = this[cx, cz], h10 = this[cx + 1, cz], h01 = this[cx, cz + 1], h11 = this[cx + 1, cz + 1];
        return fz >= fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fz
            : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
    }

    /// <summary>
    /// Triangle <paramref name="half"/> (0 or 1) of cell (cx, cz) in local coordinates, wound so its normal
    /// points up: half 0 is (x,z), (x,z+1), (x+1,z+1); half 1 is (x,z), (x+1,z+1), (x+1,z).
    /// </summary>
    public void GetTriangle(int cx, int cz, int half, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        float x0 = cx * CellSizeX, x1 = (cx + 1) * CellSizeX, z0 = cz * CellSizeZ, z1 = (cz + 1) * CellSizeZ;
        a = new Vector3(x0, this[cx, cz], z0);
        if (half == 0)
        {
            b = new Vector3(x0, this[cx, cz + 1], z1);
            c = new Vector3(x1, this[cx + 1, cz + 1], z1);
        }
        else
        {
            b = new Vector3(x1, this[cx + 1, cz + 1], z1);
            c = new Vector3(x1, this[cx + 1, cz], z0);
        }
    }
}
