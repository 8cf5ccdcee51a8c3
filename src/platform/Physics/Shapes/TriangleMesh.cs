using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// Triangle geometry for a static mesh collider: local-space vertices and three indices per triangle.
/// The constructor validates the data; degenerate triangles are kept here and skipped by the collider.
/// </summary>
public sealed class TriangleMesh
{
    public TriangleMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh index count {indices.Length} is not a multiple of 3.", nameof(indices));
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!MathX.IsFinite(vertices[i]))
                throw new ArgumentException($"Mesh vertex {i} is not finite: {vertices[i]}.", nameof(vertices));
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException(
                    $"Mesh index {i} (triangle {i / 3}) is {indices[i]}, outside 0..{vertices.Length - 1}.",
                    nameof(indices));
            }
        }
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}
