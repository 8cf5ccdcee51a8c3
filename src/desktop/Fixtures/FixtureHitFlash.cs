/*
 * Update raises or fades one amount, which decides whether EffectMaterial offers the blur and
 * which OnRenderImage copies into the material.
 */
using Silverback.Platform;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Fixtures;

/// <summary>Flashes a radial blur over the picture when "Fire1" goes down and lets it fade, like a hit.</summary>
public sealed class FixtureHitFlash : ImageEffect
{
    public float Strength = 0.35f;
    public float FadeSeconds = 0.6f;

    private readonly Material _blur = new(Color.White, Material.RadialBlurShader) { Name = "Radial Blur" };
    private float _amount;

    public override Material? EffectMaterial => _amount > 0f ? _blur : null;

    public override void OnRenderImage()
    {
        _blur.SetFloat("_EffectAmount", _amount);
        _blur.SetFloat("_Samples", 10f);
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(VirtualInput.Fire1))
        {
            _amount = Strength;
        }
        else if (_amount > 0f)
        {
            // Falls in a straight line from Strength to zero over FadeSeconds, in unscaled time;
            // the 0.01 floor prevents division by zero.
            _amount = Math.Max(0f, _amount - Strength * Time.UnscaledDeltaTime / Math.Max(FadeSeconds, 0.01f));
        }
    }
}
