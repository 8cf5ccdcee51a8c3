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
    public const int ChunkCells = 64;

    private GpuMesh(Raylib_cs.Mesh[] parts, Vector4[] bounds, int triangles)
    {
        Parts = parts;
        Bounds = bounds;
        TriangleCount = triangles;
    }

    public Raylib_cs.Mesh[] Parts { get; }

    /// <summary>Per part: local centre (xyz) and radius (w).</summary>
    public Vector4[] Bounds { get; }

    public int TriangleCount { get; }

    public static GpuMesh Upload(Platform.Rendering.Mesh description)
    {
        if (description.Shape == MeshShape.HeightField && description.HeightField is { } field)
        {
            var parts = new List<Raylib_cs.Mesh>();
            var bounds = new List<Vector4>();
            int triangles = 0;
            int cellsX = field.SamplesX - 1;
            int cellsZ = field.SamplesZ - 1;
            for (int z = 0; z < cellsZ; z += ChunkCells)
            {
                for (int x = 0; x < cellsX; x += ChunkCells)
                {
                    MeshData data = MeshBuilder.HeightFieldChunk(field, x, z, Math.Min(ChunkCells, cellsX - x), Math.Min(ChunkCells, cellsZ - z));
                    parts.Add(ToGpu(data));
                    bounds.Add(SphereOf(data));
                    triangles += data.TriangleCount;
                }
            }

            return new GpuMesh([.. parts], [.. bounds], triangles);
        }

        MeshData single = MeshBuilder.Build(description);
        return new GpuMesh([ToGpu(single)], [SphereOf(single)], single.TriangleCount);
    }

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
