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
}
