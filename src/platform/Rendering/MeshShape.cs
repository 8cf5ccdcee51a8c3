namespace Silverback.Platform.Rendering;

/// <summary>The procedural shapes a <see cref="Mesh"/> can describe.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    HeightField,
    WaterSurface,
}
