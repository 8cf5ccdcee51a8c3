namespace Silverback.Platform.Rendering;

/// <summary>An image effect whose material is a setting: the picture is drawn through <see cref="Material"/> every frame.</summary>
public sealed class MaterialImageEffect : ImageEffect
{
    public Material? Material;

    public override Material? EffectMaterial => Material;
}
