using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The meshes and materials character body parts are drawn with, one per shape and size and one per colour and
/// surface, made on first sight and reused, so rigs batch with each other and cost no allocation per frame.
/// Spheres are ellipsoids of the part's three diameters. Surfaces shade as their material: fur is mottled with a
/// sheen along the silhouette, cloth shows a fine weave, skin a faint sheen, metal a highlight.
/// </summary>
internal sealed class BodyShapes
{
    private readonly Dictionary<(PrimitiveKind Kind, Vector3 Size), Mesh> _meshes = new();
    private readonly Dictionary<(Rgba Colour, BodySurface Surface), Material> _materials = new();

    public Mesh Mesh(PrimitiveKind kind, Vector3 size)
    {
        if (!_meshes.TryGetValue((kind, size), out Mesh? mesh))
        {
            // Detail follows size: a finger-sized part needs few segments, a chest many.
            float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            int segments = extent < 0.08f ? 8 : extent < 0.3f ? 12 : 16;
            mesh = kind switch
            {
                PrimitiveKind.Sphere => new Mesh(MeshShape.Sphere, size, segments),
                PrimitiveKind.Capsule => new Mesh(MeshShape.Capsule, size, segments),
                _ => Platform.Rendering.Mesh.Box(size),
            };
            _meshes.Add((kind, size), mesh);
        }

        return mesh;
    }

    public Material Material(Rgba colour, BodySurface surface)
    {
        if (!_materials.TryGetValue((colour, surface), out Material? material))
        {
            var c = new Color(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
            material = new Material(c)
            {
                Name = $"Body #{colour.R:X2}{colour.G:X2}{colour.B:X2} {surface}",
                Transparent = colour.A < 255,
            };
            switch (surface)
            {
                case BodySurface.Fur:
                    material.Texture = ProceduralTexture.Noise;
                    material.TextureColor = Lighten(c, 0.1f);
                    material.TextureScale = 7f;
                    material.SetFloat("_Rim", 0.35f);
                    break;
                case BodySurface.Cloth:
                    material.Texture = ProceduralTexture.Checker;
                    material.TextureColor = Lighten(c, -0.12f);
                    material.TextureScale = 5f;
                    material.SetFloat("_Rim", 0.22f);
                    break;
                case BodySurface.Skin:
                    material.SetFloat("_Rim", 0.18f);
                    material.SetFloat("_Specular", 0.12f);
                    break;
                case BodySurface.Metal:
                    material.SetFloat("_Rim", 0.1f);
                    material.SetFloat("_Specular", 0.85f);
                    break;
            }

            _materials.Add((colour, surface), material);
        }

        return material;
    }

    /// <summary>The colour moved toward white (positive) or black (negative) by a fraction.</summary>
    private static Color Lighten(Color c, float amount) => amount >= 0f
        ? new Color(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A)
        : new Color(c.R * (1f + amount), c.G * (1f + amount), c.B * (1f + amount), c.A);
}
