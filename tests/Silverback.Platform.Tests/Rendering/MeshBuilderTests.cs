/*
 * Checks the triangle data built from mesh descriptions and height fields. Closed shapes are
 * tested for winding, normals and extent, flat ones for facing up, and terrain chunks for matching
 * borders at equal and reduced detail. Triangles are read as index triples into parallel position
 * and normal arrays, and the cross product of two edges gives a face's direction. Descriptions
 * also carry a key that must be equal for equal meshes and change when a height field is edited.
 */
using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each row is a shape, its full size and its segment count. The rows include uneven axes, an
    /// odd segment count and a capsule whose height of 1 is less than its width of 2, where there
    /// is no room for a straight middle part.
    /// </summary>
    public static TheoryData<MeshShape, Vector3, int> Shapes => new()
    {
        { MeshShape.Box, new Vector3(2f, 1f, 3f), 16 },
        { MeshShape.Sphere, new Vector3(2f, 2f, 2f), 16 },
        { MeshShape.Sphere, new Vector3(1f, 3f, 2f), 7 },
        { MeshShape.Capsule, new Vector3(1f, 3f, 1f), 12 },
        { MeshShape.Capsule, new Vector3(2f, 1f, 2f), 8 },
        { MeshShape.Cylinder, new Vector3(1.5f, 4f, 1.5f), 10 },
        { MeshShape.Cone, new Vector3(2f, 3f, 2f), 12 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardsAndFillTheirSize(MeshShape shape, Vector3 size, int segments)
    {
        MeshData data = MeshBuilder.Build(new Mesh(shape, size, segments));

        Assert.Equal(0, data.Indices.Length % 3);
        // Checked first, so that a bad index fails here with its value and not as an array error
        // in the loop.
        Assert.All(data.Indices, i => Assert.InRange(i, 0, data.VertexCount - 1));
        int faces = 0;
        for (int t = 0; t < data.Indices.Length; t += 3)
        {
            Vector3 a = data.Positions[data.Indices[t]];
            Vector3 b = data.Positions[data.Indices[t + 1]];
            Vector3 c = data.Positions[data.Indices[t + 2]];
            // Points to the side from which a, b, c run counter-clockwise, and its length is twice
            // the triangle's area.
            Vector3 n = Vector3.Cross(b - a, c - a);

            // Poles, tips and cap centres get one triangle per segment: none is left without area.
            Assert.True(n.LengthSquared() > 1e-12f, $"{shape} triangle {t / 3} has no area");

            // Every shape is convex and centred on the origin: a face's normal points away from it.
            Vector3 centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"{shape} triangle {t / 3} faces inwards");
            Vector3 averageNormal = data.Normals[data.Indices[t]] + data.Normals[data.Indices[t + 1]] + data.Normals[data.Indices[t + 2]];
            // Lighting uses the vertex normals and culling the winding, so the two must agree. The
            // sum is enough, since only its direction matters.
            Assert.True(Vector3.Dot(averageNormal, n) > 0f, $"{shape} triangle {t / 3} has normals against its winding");
            faces++;
        }

        // Twelve is the count for a box, two triangles on each of six sides, and guards against a
        // loop that checked almost nothing.
        Assert.True(faces >= 12);
        Assert.All(data.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // A polygon with n sides reaches its circle's radius at the corners and cos(pi / n) of it between them.
        (Vector3 min, Vector3 max) = data.Bounds();
        Vector3 half = size / 2f;
        // Halving the segments gives a lower bound loose enough for each row: 16 segments give
        // cos(pi / 8) = 0.924, and 7 give 7 / 2 = 3 and cos(pi / 3) = 0.5. The minimum of 2 keeps
        // the divisor from reaching zero.
        float inner = MathF.Cos(MathF.PI / Math.Max(segments / 2, 2));
        for (int axis = 0; axis < 3; axis++)
        {
            Assert.InRange(max[axis], half[axis] * inner - 1e-4f, half[axis] + 1e-4f);
            Assert.InRange(-min[axis], half[axis] * inner - 1e-4f, half[axis] + 1e-4f);
        }
    }

    [Fact]
    public void PlaneAndWaterFaceUpAndSpanTheirSize()
    {
        foreach (Mesh mesh in new[] { Mesh.Plane(10f, 4f), Mesh.Water(10f, 4f, 8) })
        {
            MeshData data = MeshBuilder.Build(mesh);
            for (int t = 0; t < data.Indices.Length; t += 3)
            {
                Vector3 a = data.Positions[data.Indices[t]];
                Vector3 n = Vector3.Cross(data.Positions[data.Indices[t + 1]] - a, data.Positions[data.Indices[t + 2]] - a);
                Assert.True(n.Y > 0f);
            }

            (Vector3 min, Vector3 max) = data.Bounds();
            AssertClose(new Vector3(-5f, 0f, -2f), min, 1e-4f);
            AssertClose(new Vector3(5f, 0f, 2f), max, 1e-4f);
        }

        // Eight segments per side need nine vertices per side: 9 * 9 = 81.
        Assert.Equal(81, MeshBuilder.Build(Mesh.Water(10f, 4f, 8)).VertexCount);
    }

    [Fact]
    public void BadSizesAndDetailAreUsedAsSafeValues()
    {
        var mesh = new Mesh(MeshShape.Sphere, new Vector3(float.NaN, -2f, 0f), 1000);
        // Each bad component, NaN, negative or zero, is replaced by 1 on its own.
        Assert.Equal(Vector3.One, mesh.SafeSize);
        // The requested 1000 is capped.
        Assert.Equal(256, mesh.SafeSegments);
        MeshData data = MeshBuilder.Build(mesh);
        Assert.All(data.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
    }

    [Fact]
    public void EqualDescriptionsShareAKeyAndHeightEditsChangeIt()
    {
        Assert.Equal(Mesh.Box(new Vector3(1f, 2f, 3f)).Key, Mesh.Box(new Vector3(1f, 2f, 3f)).Key);
        Assert.NotEqual(Mesh.Box(new Vector3(1f, 2f, 3f)).Key, Mesh.Box(new Vector3(1f, 2f, 4f)).Key);
        var field = new HeightField(4, 4, new Vector3(3f, 1f, 3f));
        var terrain = Mesh.Terrain(field);
        MeshKey before = terrain.Key;
        field.SetHeight(1, 1, 0.5f);
        // The mesh object is the same one; its key has to follow the field's content, or a cache
        // by key would keep showing the old surface.
        Assert.NotEqual(before, terrain.Key);
    }

    [Fact]
    public void HeightFieldChunksMeetWithoutSeams()
    {
        var field = new HeightField(9, 9, new Vector3(16f, 4f, 16f));
        field.FillRollingHills(3);
        // The last four arguments are the first cell in x and z, then the cell counts. 4 by 8
        // cells give 5 by 9 vertices, and the second chunk starts at the column where this one
        // ends.
        MeshData left = MeshBuilder.HeightFieldChunk(field, 0, 0, 4, 8);
        MeshData right = MeshBuilder.HeightFieldChunk(field, 4, 0, 4, 8);

        // The right edge of the left chunk and the left edge of the right chunk are the same samples.
        for (int j = 0; j < 9; j++)
        {
            // Rows hold 5 vertices, so j * 5 + 4 is the last of row j and j * 5 the first.
            int l = j * 5 + 4;
            int r = j * 5;
            Assert.Equal(left.Positions[l], right.Positions[r]);
            // Equal normals require border slopes to be taken from the whole field. Slopes cut off
            // at the chunk's edge would differ on the two sides and show as a lighting seam.
            Assert.Equal(left.Normals[l], right.Normals[r]);
        }

        for (int t = 0; t < left.Indices.Length; t += 3)
        {
            Vector3 a = left.Positions[left.Indices[t]];
            Vector3 n = Vector3.Cross(left.Positions[left.Indices[t + 1]] - a, left.Positions[left.Indices[t + 2]] - a);
            Assert.True(n.Y > 0f, "terrain faces up");
        }
    }

    [Fact]
    public void CoarseChunksSampleTheSameSurfaceAndHangSkirtsBelowEveryEdge()
    {
        var field = new HeightField(10, 10, new Vector3(9f, 5f, 9f));
        field.FillRollingHills(8);
        MeshData fine = MeshBuilder.HeightFieldChunk(field, 0, 0, 9, 9, step: 1);
        MeshData coarse = MeshBuilder.HeightFieldChunk(field, 0, 0, 9, 9, step: 4, skirtDepth: 0.5f);

        // Steps of 4 over 9 cells: samples 0, 4, 8 and the edge 9, so the chunk still reaches its border.
        const int grid = 4 * 4;
        var fineSet = new HashSet<Vector3>(fine.Positions);
        for (int v = 0; v < grid; v++)
        {
            // The match is exact, so a coarse vertex must be a real sample and not an interpolated
            // point.
            Assert.Contains(coarse.Positions[v], fineSet);
        }

        (Vector3 min, Vector3 max) = fine.Bounds();
        Assert.Equal(9f, coarse.Bounds().Max.X, 4);
        Assert.Equal(9f, coarse.Bounds().Max.Z, 4);
        // Each of the four edges has its own run of 4 skirt vertices, so corners occur twice: 2 *
        // (4 + 4) = 16. They come after the 16 grid vertices.
        Assert.Equal(2 * (4 + 4), coarse.VertexCount - grid);
        for (int v = grid; v < coarse.VertexCount; v++)
        {
            Vector3 p = coarse.Positions[v];
            Assert.True(p.X == 0f || p.Z == 0f || MathF.Abs(p.X - 9f) < 1e-4f || MathF.Abs(p.Z - 9f) < 1e-4f, "skirt vertices lie on the border");
            // A skirt hangs its full depth below the surface at the same x and z, hiding gaps
            // beside a neighbour of other detail.
            Assert.Equal(field.SampleWorldHeight(p.X, p.Z) - 0.5f, p.Y, 3);
        }

        Assert.True(min.Y >= 0f && max.Y <= 5f);
    }

    [Theory]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(0, 0, 0, 4)]
    [InlineData(6, 0, 4, 4)]
    public void ChunksOutsideTheFieldAreRefused(int x, int z, int w, int h)
    {
        // Nine samples make eight cells, so a start at 6 with a width of 4 would reach cell 10.
        var field = new HeightField(9, 9, new Vector3(8f, 1f, 8f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.HeightFieldChunk(field, x, z, w, h));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        // Compares by distance with a tolerance, as corner positions are computed in floating
        // point.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
