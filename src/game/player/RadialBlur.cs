using Silverback.Platform.Rendering;

namespace Silverback;

/// <summary>
/// The hit flash: after the camera has rendered, the picture is drawn through the radial-blur material with
/// "_EffectAmount" = <see cref="blurAMount"/> and "_Samples" = <see cref="samples"/>. At zero strength the pass
/// is skipped.
/// </summary>
public sealed class RadialBlur : ImageEffect
{
    public float blurAMount = 0.1f;
    public float samples = 6f;
    public Material? blurMaterial;

    private const string EffectAmountProperty = "_EffectAmount";
    private const string SamplesProperty = "_Samples";

    public override Material? EffectMaterial => blurAMount > 0f ? blurMaterial : null;

    public override void OnRenderImage()
    {
        if (blurMaterial is null) return;
        blurMaterial.SetFloat(EffectAmountProperty, blurAMount);
        blurMaterial.SetFloat(SamplesProperty, samples);
    }
}
