using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>
/// Builds CPU geometry for procedural meshes. Triangles wind counter-clockwise seen from outside in a
/// right-handed frame (the cross product of the first two edges points outwards); shapes are centred on
/// their object except height fields, which start at the object and span +x and +z.
/// </summary>
public static class MeshBuilder
{
    /// <summary>The most vertices one GPU mesh may hold (16-bit indices).</summary>
    public const int MaxVerticesPerMesh = 65535;

    public static MeshData Build(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3 s = mesh.SafeSize;
        int n = mesh.SafeSegments;
        switch (mesh.Shape)
        {
            case MeshShape.Box:
                return Box(s);
            case MeshShape.Sphere:
                return Scaled(Revolution(SphereProfile(n), n), s);
            case MeshShape.Capsule:
                return Capsule(s, n);
            case MeshShape.Cylinder:
                return Scaled(Revolution(CylinderProfile(), n), s);
            case MeshShape.Cone:
                return Scaled(Revolution(ConeProfile(), n), s);
            case MeshShape.Plane:
                return Grid(s.X, s.Z, 1);
            case MeshShape.WaterSurface:
                return Grid(s.X, s.Z, n);
            case MeshShape.HeightField:
                HeightField field = mesh.ResolveHeightField()
                    ?? throw new InvalidOperationException("a height-field mesh has no height field");
                return HeightFieldChunk(field, 0, 0, field.SamplesX - 1, field.SamplesZ - 1);
            default:
                throw new ArgumentOutOfRangeException(nameof(mesh), mesh.Shape, "unknown mesh shape");
        }
    }

    /// <summary>
    /// Geometry of the cells [cellX, cellX + cellsX) x [cellZ, cellZ + cellsZ) of a height field, sampled
    /// every <paramref name="step"/> cells (coarser copies for distant chunks), with normals taken from the
    /// whole field so chunk seams shade without a visible edge. A positive <paramref name="skirtDepth"/>
    /// hangs a double-sided strip of that depth below every edge, hiding cracks between chunks drawn at
    /// different steps.
    /// </summary>
    public static MeshData HeightFieldChunk(HeightField field, int cellX, int cellZ, int cellsX, int cellsZ, int step = 1, float skirtDepth = 0f)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (cellX < 0 || cellZ < 0 || cellsX < 1 || cellsZ < 1 || cellX + cellsX > field.SamplesX - 1 || cellZ + cellsZ > field.SamplesZ - 1)
        {
            throw new ArgumentOutOfRangeException(nameof(cellX), $"chunk ({cellX}, {cellZ}) + ({cellsX}, {cellsZ}) lies outside a {field.SamplesX - 1} x {field.SamplesZ - 1} cell field");
        }

        if (step < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(step), $"step must be at least 1, got {step}");
        }

        int vx = (cellsX + step - 1) / step + 1;
        int vz = (cellsZ + step - 1) / step + 1;
        bool skirt = skirtDepth > 0f && float.IsFinite(skirtDepth);
        int edgeVertices = skirt ? 2 * (vx + vz) : 0;
        int gridVertices = vx * vz;
        if (gridVertices + edgeVertices > MaxVerticesPerMesh)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"a chunk of {vx} x {vz} vertices exceeds {MaxVerticesPerMesh}");
        }

        int skirtIndices = skirt ? 2 * ((vx - 1) * 2 + (vz - 1) * 2) * 6 : 0;
        var data = new MeshData(gridVertices + edgeVertices, (vx - 1) * (vz - 1) * 6 + skirtIndices);
        float cx = field.CellX;
        float cz = field.CellZ;
        for (int j = 0; j < vz; j++)
        {
            for (int i = 0; i < vx; i++)
            {
                int x = cellX + Math.Min(i * step, cellsX);
                int z = cellZ + Math.Min(j * step, cellsZ);
                int v = j * vx + i;
                data.Positions[v] = new Vector3(x * cx, field.WorldHeight(x, z), z * cz);
                data.Normals[v] = FieldNormal(field, x, z);
                data.Uvs[v] = new Vector2(x * cx, z * cz);
            }
        }

        GridIndices(data.Indices, vx, vz);
        if (skirt)
        {
            int t = (vx - 1) * (vz - 1) * 6;
            int next = gridVertices;
            // Bottom (j = 0), top (j = vz - 1), left (i = 0) and right (i = vx - 1) edges.
            next = Skirt(data, ref t, next, vx, 0, 1, skirtDepth);
            next = Skirt(data, ref t, next, vx, (vz - 1) * vx, 1, skirtDepth);
            next = Skirt(data, ref t, next, vz, 0, vx, skirtDepth);
            Skirt(data, ref t, next, vz, vx - 1, vx, skirtDepth);
        }

        return data;
    }

    /// <summary>The surface normal of a height field at a sample, from central differences.</summary>
    public static Vector3 FieldNormal(HeightField field, int x, int z)
    {
        int x0 = Math.Max(x - 1, 0);
        int x1 = Math.Min(x + 1, field.SamplesX - 1);
        int z0 = Math.Max(z - 1, 0);
        int z1 = Math.Min(z + 1, field.SamplesZ - 1);
        float dx = (x1 - x0) * field.CellX;
        float dz = (z1 - z0) * field.CellZ;
        float hl = field.WorldHeight(x0, z);
        float hr = field.WorldHeight(x1, z);
        float hd = field.WorldHeight(x, z0);
        float hu = field.WorldHeight(x, z1);
        return Vector3.Normalize(new Vector3((hl - hr) / dx, 1f, (hd - hu) / dz));
    }

    /// <summary>Adds a strip hanging below <paramref name="count"/> edge vertices (first, first + stride, ...), facing both ways.</summary>
    private static int Skirt(MeshData data, ref int t, int next, int count, int first, int stride, float depth)
    {
        for (int k = 0; k < count; k++)
        {
            int top = first + k * stride;
            data.Positions[next + k] = data.Positions[top] - new Vector3(0f, depth, 0f);
            data.Normals[next + k] = data.Normals[top];
            data.Uvs[next + k] = data.Uvs[top];
        }

        for (int k = 0; k < count - 1; k++)
        {
            int a = first + k * stride;
            int b = first + (k + 1) * stride;
            int c = next + k + 1;
            int d = next + k;
            ReadOnlySpan<int> quad = [a, b, c, a, c, d, a, c, b, a, d, c];
            foreach (int index in quad)
            {
                data.Indices[t++] = index;
            }
        }

        return next + count;
    }

    private static MeshData Box(Vector3 size)
    {
        var data = new MeshData(24, 36);
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        ReadOnlySpan<Vector3> tangents = [-Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, -Vector3.UnitX];
        for (int f = 0; f < 6; f++)
        {
            Vector3 nrm = normals[f];
            Vector3 u = tangents[f];
            Vector3 v = Vector3.Cross(nrm, u);
            int b = f * 4;
            data.Positions[b] = (nrm - u - v) * h;
            data.Positions[b + 1] = (nrm + u - v) * h;
            data.Positions[b + 2] = (nrm + u + v) * h;
            data.Positions[b + 3] = (nrm - u + v) * h;
            data.Uvs[b] = new Vector2(0f, 1f);
            data.Uvs[b + 1] = new Vector2(1f, 1f);
            data.Uvs[b + 2] = new Vector2(1f, 0f);
            data.Uvs[b + 3] = new Vector2(0f, 0f);
            for (int k = 0; k < 4; k++)
            {
                data.Normals[b + k] = nrm;
            }

            int t = f * 6;
            data.Indices[t] = b;
            data.Indices[t + 1] = b + 1;
            data.Indices[t + 2] = b + 2;
            data.Indices[t + 3] = b;
            data.Indices[t + 4] = b + 2;
            data.Indices[t + 5] = b + 3;
        }

        return data;
    }

    private static MeshData Capsule(Vector3 size, int segments)
    {
        // The hemispheres keep their roundness: radius from x, the straight part takes what height is left.
        // A capsule lower than it is wide becomes a squashed sphere of that height.
        float radius = size.X * 0.5f;
        float half = Math.Max(size.Y * 0.5f - radius, 0f);
        float squash = size.Y < size.X ? size.Y / size.X : 1f;
        int cap = Math.Max(segments / 4, 2);
        var profile = new List<ProfilePoint[]>(1);
        // Without a straight part the two hemispheres share their equator ring.
        int shared = half > 0f ? 0 : 1;
        var points = new ProfilePoint[cap * 2 + 2 - shared];
        for (int k = 0; k <= cap; k++)
        {
            float a = MathF.PI * 0.5f * k / cap;
            points[k] = new ProfilePoint(radius * MathF.Sin(a), half + radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a));
        }

        for (int k = shared; k <= cap; k++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * 0.5f * k / cap;
            points[cap + 1 + k - shared] = new ProfilePoint(radius * MathF.Sin(a), -half + radius * MathF.Cos(a), MathF.Sin(a), MathF.Cos(a));
        }

        profile.Add(points);
        MeshData data = Revolution(profile, segments);
        float zScale = size.Z / size.X;
        if (zScale != 1f || squash != 1f)
        {
            Scale(data, new Vector3(1f, squash, zScale));
        }

        return data;
    }

    private static List<ProfilePoint[]> SphereProfile(int segments)
    {
        int rings = Math.Max(segments / 2, 2);
        var points = new ProfilePoint[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float theta = MathF.PI * j / rings;
            float r = MathF.Sin(theta);
            float y = MathF.Cos(theta);
            points[j] = new ProfilePoint(r * 0.5f, y * 0.5f, r, y);
        }

        return [points];
    }

    private static List<ProfilePoint[]> CylinderProfile() =>
    [
        [new(0f, 0.5f, 0f, 1f), new(0.5f, 0.5f, 0f, 1f)],
        [new(0.5f, 0.5f, 1f, 0f), new(0.5f, -0.5f, 1f, 0f)],
        [new(0.5f, -0.5f, 0f, -1f), new(0f, -0.5f, 0f, -1f)],
    ];

    private static List<ProfilePoint[]> ConeProfile()
    {
        // Slant normal of a cone of radius 0.5 and height 1: perpendicular to the side line.
        var slant = Vector2.Normalize(new Vector2(1f, 0.5f));
        return
        [
            [new(0f, 0.5f, slant.X, slant.Y), new(0.5f, -0.5f, slant.X, slant.Y)],
            [new(0.5f, -0.5f, 0f, -1f), new(0f, -0.5f, 0f, -1f)],
        ];
    }

    /// <summary>A surface of revolution about y: each strip runs top to bottom and gets its own vertex rings.</summary>
    private static MeshData Revolution(List<ProfilePoint[]> strips, int segments)
    {
        // A ring of radius 0 (a pole, a cone's tip, a cap's centre) needs one triangle per segment, not two:
        // the other would have no area and still cost the rasteriser.
        int vertexCount = 0;
        int indexCount = 0;
        foreach (ProfilePoint[] strip in strips)
        {
            vertexCount += strip.Length * (segments + 1);
            for (int j = 0; j < strip.Length - 1; j++)
            {
                int triangles = (IsPole(strip[j]) ? 0 : 1) + (IsPole(strip[j + 1]) ? 0 : 1);
                indexCount += triangles * segments * 3;
            }
        }

        var data = new MeshData(vertexCount, indexCount);
        int v = 0;
        int t = 0;
        foreach (ProfilePoint[] strip in strips)
        {
            int first = v;
            for (int j = 0; j < strip.Length; j++)
            {
                ProfilePoint p = strip[j];
                for (int i = 0; i <= segments; i++)
                {
                    float phi = MathF.Tau * i / segments;
                    float c = MathF.Cos(phi);
                    float s = MathF.Sin(phi);
                    data.Positions[v] = new Vector3(p.Radius * c, p.Y, p.Radius * s);
                    data.Normals[v] = Vector3.Normalize(new Vector3(p.NormalRadial * c, p.NormalY, p.NormalRadial * s));
                    data.Uvs[v] = new Vector2((float)i / segments, (float)j / (strip.Length - 1));
                    v++;
                }
            }

            int row = segments + 1;
            for (int j = 0; j < strip.Length - 1; j++)
            {
                bool upperPole = IsPole(strip[j]);
                bool lowerPole = IsPole(strip[j + 1]);
                for (int i = 0; i < segments; i++)
                {
                    int a = first + j * row + i;
                    int b = a + 1;
                    int c = a + row + 1;
                    int d = a + row;
                    if (!upperPole)
                    {
                        data.Indices[t++] = a;
                        data.Indices[t++] = b;
                        data.Indices[t++] = c;
                    }

                    if (!lowerPole)
                    {
                        data.Indices[t++] = a;
                        data.Indices[t++] = c;
                        data.Indices[t++] = d;
                    }
                }
            }
        }

        return data;
    }

    private static bool IsPole(ProfilePoint p) => p.Radius < 1e-6f;

    /// <summary>A flat upward-facing grid centred on the origin, uv in world units.</summary>
    private static MeshData Grid(float sizeX, float sizeZ, int segments)
    {
        int vx = segments + 1;
        var data = new MeshData(vx * vx, segments * segments * 6);
        for (int j = 0; j < vx; j++)
        {
            for (int i = 0; i < vx; i++)
            {
                int v = j * vx + i;
                float x = (i / (float)segments - 0.5f) * sizeX;
                float z = (j / (float)segments - 0.5f) * sizeZ;
                data.Positions[v] = new Vector3(x, 0f, z);
                data.Normals[v] = Vector3.UnitY;
                data.Uvs[v] = new Vector2(x, z);
            }
        }

        GridIndices(data.Indices, vx, vx);
        return data;
    }

    /// <summary>Indices of an upward-facing grid whose vertex (i, j) lies at x = i, z = j.</summary>
    private static void GridIndices(int[] indices, int vx, int vz)
    {
        int t = 0;
        for (int j = 0; j < vz - 1; j++)
        {
            for (int i = 0; i < vx - 1; i++)
            {
                int a = j * vx + i;
                int b = a + vx;
                int c = b + 1;
                int d = a + 1;
                indices[t++] = a;
                indices[t++] = b;
                indices[t++] = c;
                indices[t++] = a;
                indices[t++] = c;
                indices[t++] = d;
            }
        }
    }

    private static MeshData Scaled(MeshData data, Vector3 scale)
    {
        Scale(data, scale);
        return data;
    }

    /// <summary>Scales positions; normals take the inverse scale so they stay perpendicular to the surface.</summary>
    private static void Scale(MeshData data, Vector3 scale)
    {
        var inverse = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        for (int i = 0; i < data.VertexCount; i++)
        {
            data.Positions[i] *= scale;
            Vector3 n = data.Normals[i] * inverse;
            float len = n.Length();
            data.Normals[i] = len > 0f ? n / len : Vector3.UnitY;
        }
    }

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY);
}
