using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>
/// A procedural mesh description: which shape, at what size and detail. The host turns it into GPU
/// geometry once and shares it between every renderer whose description is equal (<see cref="Key"/>).
/// Size means: box edges; sphere diameter per axis; capsule, cylinder and cone diameter (x, z) and
/// height (y); plane and water extent in x and z. Height fields take their size from the field.
/// Scene data writes a mesh inline as a mapping of its fields; a height field can be described there
/// by <see cref="HillSamples"/> and <see cref="HillSeed"/> (generated rolling hills) instead of data.
/// </summary>
[Serializable]
public sealed class Mesh
{
    public MeshShape Shape;

    /// <summary>The shape's size; components that are not finite and positive are used as 1.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Detail of curved shapes and water grids, used clamped to 3..256.</summary>
    public int Segments = 16;

    /// <summary>The heights of a <see cref="MeshShape.HeightField"/> mesh.</summary>
    [NonSerialized]
    public HeightField? HeightField;

    /// <summary>With no <see cref="HeightField"/>: samples per side (2..1024) of generated hills spread over <see cref="Size"/>.</summary>
    public int HillSamples;

    public int HillSeed = 1;

    /// <summary>Hills across the field.</summary>
    public float HillFrequency = 3f;

    public Mesh()
    {
    }

    public Mesh(MeshShape shape, Vector3 size, int segments = 16)
    {
        Shape = shape;
        Size = size;
        Segments = segments;
    }

    /// <summary>The size as built: each component finite and positive.</summary>
    public Vector3 SafeSize => new(Positive(Size.X), Positive(Size.Y), Positive(Size.Z));

    public int SafeSegments => Math.Clamp(Segments, 3, 256);

    /// <summary>A value that is equal for descriptions that produce the same geometry.</summary>
    public MeshKey Key
    {
        get
        {
            HeightField? heights = Shape == MeshShape.HeightField ? ResolveHeightField() : null;
            return new(Shape, SafeSize, SafeSegments, heights, heights?.Version ?? 0);
        }
    }

    /// <summary>The height field: the one set, or the hills described by the hill fields (made once), or null.</summary>
    public HeightField? ResolveHeightField()
    {
        if (HeightField is null && HillSamples >= 2)
        {
            int n = Math.Min(HillSamples, 1024);
            HeightField = new HeightField(n, n, SafeSize);
            HeightField.FillRollingHills(HillSeed, float.IsFinite(HillFrequency) && HillFrequency > 0f ? HillFrequency : 3f);
        }

        return HeightField;
    }

    public static Mesh Box(Vector3 size) => new(MeshShape.Box, size);

    public static Mesh Sphere(float diameter, int segments = 16) => new(MeshShape.Sphere, new Vector3(diameter), segments);

    public static Mesh Capsule(float diameter, float height, int segments = 16) => new(MeshShape.Capsule, new Vector3(diameter, height, diameter), segments);

    public static Mesh Cylinder(float diameter, float height, int segments = 16) => new(MeshShape.Cylinder, new Vector3(diameter, height, diameter), segments);

    public static Mesh Cone(float diameter, float height, int segments = 16) => new(MeshShape.Cone, new Vector3(diameter, height, diameter), segments);

    public static Mesh Plane(float sizeX, float sizeZ) => new(MeshShape.Plane, new Vector3(sizeX, 1f, sizeZ));

    public static Mesh Water(float sizeX, float sizeZ, int segments = 32) => new(MeshShape.WaterSurface, new Vector3(sizeX, 1f, sizeZ), segments);

    public static Mesh Terrain(HeightField field) => new() { Shape = MeshShape.HeightField, HeightField = field };

    private static float Positive(float v) => float.IsFinite(v) && v > 0f ? v : 1f;
}

/// <summary>Identity of a mesh's geometry, used to share and batch GPU meshes.</summary>
public readonly record struct MeshKey(MeshShape Shape, Vector3 Size, int Segments, HeightField? Field, int FieldVersion);
