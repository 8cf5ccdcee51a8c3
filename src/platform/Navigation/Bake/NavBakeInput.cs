using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// The walkable and blocking geometry of a scene in world space, gathered before a bake:
/// height-field terrains, boxes and triangle meshes, each tagged with a navigation area.
/// Every method validates what it is given and throws <see cref="ArgumentException"/> naming the
/// source and the bad value, so a broken collider never turns into a silently broken mesh.
/// </summary>
public sealed class NavBakeInput
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly List<byte> _triangleAreas = new();
    private readonly List<HeightFieldSource> _heightFields = new();
    private readonly List<int> _solidFirstTriangle = new();
    private Vector3 _min = new(float.PositiveInfinity);
    private Vector3 _max = new(float.NegativeInfinity);

    internal IReadOnlyList<Vector3> Vertices => _vertices;
    internal IReadOnlyList<int> Indices => _indices;
    internal IReadOnlyList<byte> TriangleAreas => _triangleAreas;
    internal IReadOnlyList<HeightFieldSource> HeightFields => _heightFields;

    /// <summary>First triangle of each box; a box's twelve triangles are filled as one solid.</summary>
    internal IReadOnlyList<int> SolidFirstTriangle => _solidFirstTriangle;

    public int TriangleCount => _triangleAreas.Count;
    public int HeightFieldCount => _heightFields.Count;
    public bool IsEmpty => _triangleAreas.Count == 0 && _heightFields.Count == 0;
    public Vector3 BoundsMin => _min;
    public Vector3 BoundsMax => _max;

    /// <summary>
    /// Adds a terrain: <paramref name="samplesX"/> x <paramref name="samplesZ"/> heights laid row by row
    /// (index = z * samplesX + x) over a rectangle of <paramref name="size"/> (x, z) starting at
    /// <paramref name="origin"/>; each height is added to origin.Y.
    /// </summary>
    public void AddHeightField(Vector3 origin, Vector2 size, int samplesX, int samplesZ, ReadOnlySpan<float> heights, byte area = NavArea.Walkable)
    {
        string where = $"height field {_heightFields.Count}";
        RequireFinite(origin, where, "origin");
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size.X <= 0f || size.Y <= 0f)
            throw new ArgumentException($"Navigation input {where}: size must be positive and finite, got {size}.");
        if (samplesX < 2 || samplesZ < 2)
            throw new ArgumentException($"Navigation input {where}: needs at least 2 x 2 samples, got {samplesX} x {samplesZ}.");
        if ((long)samplesX * samplesZ != heights.Length)
            throw new ArgumentException($"Navigation input {where}: expected {samplesX} x {samplesZ} = {(long)samplesX * samplesZ} heights, got {heights.Length}.");
        RequireArea(area, where);

        var copy = heights.ToArray();
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int i = 0; i < copy.Length; i++)
        {
            float h = copy[i];
            if (!float.IsFinite(h))
                throw new ArgumentException($"Navigation input {where}: height at x {i % samplesX}, z {i / samplesX} is {h}.");
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        _heightFields.Add(new HeightFieldSource(origin, size, samplesX, samplesZ, copy, area));
        Grow(new Vector3(origin.X, origin.Y + lo, origin.Z));
        Grow(new Vector3(origin.X + size.X, origin.Y + hi, origin.Z + size.Y));
    }

    /// <summary>Adds an oriented box (a static box collider): solid from its bottom to its top.</summary>
    public void AddBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, byte area = NavArea.Walkable)
    {
        string where = $"box at triangle {TriangleCount}";
        RequireFinite(center, where, "center");
        RequireFinite(halfExtents, where, "half extents");
        if (halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f)
            throw new ArgumentException($"Navigation input {where}: half extents must not be negative, got {halfExtents}.");
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-6f)
            throw new ArgumentException($"Navigation input {where}: rotation {rotation} is not a valid rotation.");
        RequireArea(area, where);
        rotation = Quaternion.Normalize(rotation);

        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3(
                (i & 1) != 0 ? halfExtents.X : -halfExtents.X,
                (i & 2) != 0 ? halfExtents.Y : -halfExtents.Y,
                (i & 4) != 0 ? halfExtents.Z : -halfExtents.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }
        ReadOnlySpan<int> faces = stackalloc int[]
        {
            0, 1, 3, 0, 3, 2, // -z
            4, 6, 7, 4, 7, 5, // +z
            0, 4, 5, 0, 5, 1, // -y
            2, 3, 7, 2, 7, 6, // +y
            0, 2, 6, 0, 6, 4, // -x
            1, 5, 7, 1, 7, 3, // +x
        };
        _solidFirstTriangle.Add(TriangleCount);
        AddTriangles(corners, faces, area);
    }

    /// <summary>Adds a triangle mesh whose vertices are already in world space.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, byte area = NavArea.Walkable)
        => AddTriangles(vertices, indices, Matrix4x4.Identity, area);

    /// <summary>Adds a triangle mesh, transforming its vertices by <paramref name="localToWorld"/>.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 localToWorld, byte area = NavArea.Walkable)
    {
        string where = $"mesh at triangle {TriangleCount}";
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Navigation input {where}: index count {indices.Length} is not a multiple of 3.");
        RequireArea(area, where);
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Navigation input {where}: index {i} is {indices[i]}, outside 0..{vertices.Length - 1}.");
        }

        int baseVertex = _vertices.Count;
        for (int i = 0; i < vertices.Length; i++)
        {
            var world = Vector3.Transform(vertices[i], localToWorld);
            if (!float.IsFinite(world.X) || !float.IsFinite(world.Y) || !float.IsFinite(world.Z))
                throw new ArgumentException($"Navigation input {where}: vertex {i} is {world}.");
            _vertices.Add(world);
        }
        for (int i = 0; i < indices.Length; i += 3)
        {
            _indices.Add(baseVertex + indices[i]);
            _indices.Add(baseVertex + indices[i + 1]);
            _indices.Add(baseVertex + indices[i + 2]);
            _triangleAreas.Add(area);
            Grow(_vertices[baseVertex + indices[i]]);
            Grow(_vertices[baseVertex + indices[i + 1]]);
            Grow(_vertices[baseVertex + indices[i + 2]]);
        }
    }

    /// <summary>
    /// A fingerprint of the geometry (FNV-1a over every value), stored in a baked mesh so a saved
    /// mesh can be recognised as stale when the scene's geometry changed.
    /// </summary>
    public ulong ComputeHash()
    {
        ulong h = 14695981039346656037UL;
        foreach (var v in _vertices) { Mix(ref h, v.X); Mix(ref h, v.Y); Mix(ref h, v.Z); }
        foreach (int i in _indices) Mix(ref h, i);
        foreach (byte a in _triangleAreas) Mix(ref h, a);
        foreach (int t in _solidFirstTriangle) Mix(ref h, t);
        foreach (var f in _heightFields)
        {
            Mix(ref h, f.Origin.X); Mix(ref h, f.Origin.Y); Mix(ref h, f.Origin.Z);
            Mix(ref h, f.Size.X); Mix(ref h, f.Size.Y); Mix(ref h, f.SamplesX); Mix(ref h, f.SamplesZ); Mix(ref h, f.Area);
            foreach (float s in f.Heights) Mix(ref h, s);
        }
        return h;
    }

    private static void Mix(ref ulong h, float value) => Mix(ref h, BitConverter.SingleToInt32Bits(value));

    private static void Mix(ref ulong h, int value)
    {
        for (int b = 0; b < 4; b++)
        {
            h ^= (byte)(value >> (8 * b));
            h *= 1099511628211UL;
        }
    }

    private void Grow(Vector3 p)
    {
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
    }

    private static void RequireFinite(Vector3 v, string where, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"Navigation input {where}: {what} is {v}.");
    }

    private static void RequireArea(byte area, string where)
    {
        if (area >= NavArea.MaxAreas)
            throw new ArgumentException($"Navigation input {where}: area {area} is outside 0..{NavArea.MaxAreas - 1}.");
    }
}

/// <summary>One terrain of a bake input; heights are relative to <see cref="Origin"/>.Y.</summary>
internal sealed record HeightFieldSource(Vector3 Origin, Vector2 Size, int SamplesX, int SamplesZ, float[] Heights, byte Area)
{
    /// <summary>Bilinear height and slope normal at a world (x, z) inside the field, or false outside it.</summary>
    public bool TrySample(float x, float z, out float height, out Vector3 normal)
    {
        float stepX = Size.X / (SamplesX - 1);
        float stepZ = Size.Y / (SamplesZ - 1);
        float gx = (x - Origin.X) / stepX;
        float gz = (z - Origin.Z) / stepZ;
        if (gx < 0f || gz < 0f || gx > SamplesX - 1 || gz > SamplesZ - 1)
        {
            height = 0f;
            normal = Vector3.UnitY;
            return false;
        }
        int ix = Math.Min((int)gx, SamplesX - 2);
        int iz = Math.Min((int)gz, SamplesZ - 2);
        float fx = gx - ix, fz = gz - iz;
        float h00 = Heights[iz * SamplesX + ix];
        float h10 = Heights[iz * SamplesX + ix + 1];
        float h01 = Heights[(iz + 1) * SamplesX + ix];
        float h11 = Heights[(iz + 1) * SamplesX + ix + 1];
        float h0 = h00 + (h10 - h00) * fx;
        float h1 = h01 + (h11 - h01) * fx;
        height = Origin.Y + h0 + (h1 - h0) * fz;
        float dhdx = ((h10 - h00) * (1f - fz) + (h11 - h01) * fz) / stepX;
        float dhdz = (h1 - h0) / stepZ;
        normal = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
        return true;
    }
}
