namespace Silverback.Platform.Rendering;

/// <summary>
/// A post-render effect on the camera's picture: after the world is drawn the host calls
/// <see cref="OnRenderImage"/> (to update the material's properties), then draws the picture through
/// <see cref="EffectMaterial"/>'s shader. Derive from it for effects such as a radial blur.
/// </summary>
public abstract class ImageEffect : Component, IRenderListItem
{
    /// <summary>The material whose shader processes the picture; null skips the effect.</summary>
    public abstract Material? EffectMaterial { get; }

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>Called once per drawn frame before the picture goes through the material.</summary>
    public virtual void OnRenderImage()
    {
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().ImageEffects.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().ImageEffects.Remove(this);
}
