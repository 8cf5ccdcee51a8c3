using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The meshes and materials character body parts are drawn with, one per shape and size and one per
/// colour, made on first sight and reused, so rigs batch with each other and cost no allocation per frame.
/// </summary>
internal sealed class BodyShapes
{
    private readonly Dictionary<(PrimitiveKind Kind, Vector3 Size), Mesh> _meshes = new();
    private readonly Dictionary<Rgba, Material> _materials = new();

    public Mesh Mesh(PrimitiveKind kind, Vector3 size)
    {
        if (!_meshes.TryGetValue((kind, size), out Mesh? mesh))
        {
            mesh = kind switch
            {
                PrimitiveKind.Sphere => Platform.Rendering.Mesh.Sphere(size.X, 12),
                PrimitiveKind.Capsule => Platform.Rendering.Mesh.Capsule(size.X, size.Y, 10),
                _ => Platform.Rendering.Mesh.Box(size),
            };
            _meshes.Add((kind, size), mesh);
        }

        return mesh;
    }

    public Material Material(Rgba colour)
    {
        if (!_materials.TryGetValue(colour, out Material? material))
        {
            material = new Material(new Color(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f))
            {
                Name = $"Body #{colour.R:X2}{colour.G:X2}{colour.B:X2}",
                Transparent = colour.A < 255,
            };
            _materials.Add(colour, material);
        }

        return material;
    }
}
