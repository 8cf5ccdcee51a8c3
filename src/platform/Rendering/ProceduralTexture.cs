namespace Silverback.Platform.Rendering;

/// <summary>The textures a material can ask for; each is generated, not loaded.</summary>
public enum ProceduralTexture
{
    None,
    Checker,
    Stripes,
    Noise,
    Grass,
    Rock,
    Bark,
    Gradient,

    /// <summary>Arrows pointing along u, one per unit: the guidance line's pattern.</summary>
    Chevrons,
}
