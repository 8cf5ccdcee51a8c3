using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The GPU copy of one mesh description: one or more raylib meshes (height fields are cut into chunks
/// that fit 16-bit indices and can be culled one by one), each with a local bounding sphere.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    /// <summary>Cells per side of one height-field chunk.</summary>
    public const int ChunkCells = 32;

    /// <summary>Sampling steps of a height-field chunk's detail levels, finest first.</summary>
    private static readonly int[] LodSteps = [1, 2, 4, 8];

    private GpuMesh(Raylib_cs.Mesh[] parts, Vector4[] bounds, int lods, int triangles, bool terrain)
    {
        Parts = parts;
        Bounds = bounds;
        Lods = lods;
        TriangleCount = triangles;
        IsTerrain = terrain;
    }

    /// <summary>Height-field chunks choose detail by distance relative to the chunk; objects by their size on screen.</summary>
    public bool IsTerrain { get; }

    /// <summary>Chunk-major: part (chunk, level) is at chunk * <see cref="Lods"/> + level.</summary>
    public Raylib_cs.Mesh[] Parts { get; }

    /// <summary>Per chunk: local centre (xyz) and radius (w).</summary>
    public Vector4[] Bounds { get; }

    public int ChunkCount => Bounds.Length;

    /// <summary>Detail levels per chunk (1 for ordinary meshes).</summary>
    public int Lods { get; }

    /// <summary>The detail level for a chunk whose nearest point is <paramref name="distance"/> away: finer when near.</summary>
    public int LevelFor(float distance, float radius) => DetailLevel(IsTerrain, Lods, distance, radius);

    /// <summary>
    /// Terrain chunks drop detail by distance relative to the chunk's own size; objects by how large they
    /// look (radius over distance): full detail above a twenty-fifth, half above an eightieth, else a quarter.
    /// </summary>
    public static int DetailLevel(bool terrain, int lods, float distance, float radius)
    {
        if (lods <= 1 || !float.IsFinite(distance) || !float.IsFinite(radius))
        {
            return 0;
        }

        int level;
        if (terrain)
        {
            float d = Math.Max(distance - radius, 0f) / Math.Max(radius, 1e-3f);
            level = d < 0.25f ? 0 : d < 0.8f ? 1 : d < 2f ? 2 : 3;
        }
        else
        {
            float size = radius / Math.Max(distance, 1e-3f);
            level = size > 0.04f ? 0 : size > 0.012f ? 1 : 2;
        }

        return Math.Min(level, lods - 1);
    }

    public int TriangleCount { get; }

    public static GpuMesh Upload(Platform.Rendering.Mesh description)
    {
        if (description.Shape == MeshShape.HeightField && description.ResolveHeightField() is { } field)
        {
            var parts = new List<Raylib_cs.Mesh>();
            var bounds = new List<Vector4>();
            int triangles = 0;
            int cellsX = field.SamplesX - 1;
            int cellsZ = field.SamplesZ - 1;
            float skirt = Math.Max(field.CellX, field.CellZ) * 2f + field.Size.Y * 0.02f;
            for (int z = 0; z < cellsZ; z += ChunkCells)
            {
                for (int x = 0; x < cellsX; x += ChunkCells)
                {
                    int w = Math.Min(ChunkCells, cellsX - x);
                    int h = Math.Min(ChunkCells, cellsZ - z);
                    foreach (int step in LodSteps)
                    {
                        MeshData data = MeshBuilder.HeightFieldChunk(field, x, z, w, h, step, skirt);
                        parts.Add(ToGpu(data));
                        if (step == 1)
                        {
                            bounds.Add(SphereOf(data));
                            triangles += data.TriangleCount;
                        }
                    }
                }
            }

            return new GpuMesh([.. parts], [.. bounds], LodSteps.Length, triangles, terrain: true);
        }

        MeshData full = MeshBuilder.Build(description);
        if (!IsCurved(description.Shape) || description.SafeSegments < 8)
        {
            return new GpuMesh([ToGpu(full)], [SphereOf(full)], 1, full.TriangleCount, terrain: false);
        }

        // Curved shapes also get half and quarter detail for when they are small on screen.
        int segments = description.SafeSegments;
        var half = new Platform.Rendering.Mesh(description.Shape, description.SafeSize, Math.Max(segments / 2, 6));
        var quarter = new Platform.Rendering.Mesh(description.Shape, description.SafeSize, Math.Max(segments / 4, 6));
        Raylib_cs.Mesh[] levels = [ToGpu(full), ToGpu(MeshBuilder.Build(half)), ToGpu(MeshBuilder.Build(quarter))];
        return new GpuMesh(levels, [SphereOf(full)], levels.Length, full.TriangleCount, terrain: false);
    }

    private static bool IsCurved(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder or MeshShape.Cone;

    public void Dispose()
    {
        foreach (Raylib_cs.Mesh m in Parts)
        {
            Raylib.UnloadMesh(m);
        }
    }

    private static Vector4 SphereOf(MeshData data)
    {
        (Vector3 min, Vector3 max) = data.Bounds();
        Vector3 centre = (min + max) * 0.5f;
        return new Vector4(centre, Vector3.Distance(min, max) * 0.5f);
    }

    private static unsafe Raylib_cs.Mesh ToGpu(MeshData data)
    {
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> vertices = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        Span<Vector2> uvs = mesh.TexCoordsAs<Vector2>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        data.Positions.CopyTo(vertices);
        data.Normals.CopyTo(normals);
        data.Uvs.CopyTo(uvs);
        for (int i = 0; i < data.Indices.Length; i++)
        {
            indices[i] = (ushort)data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
