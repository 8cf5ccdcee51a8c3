namespace Silverback.Platform.Rendering;

/// <summary>Shadow casting of a light.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>A directional light (the sun): it shines along its object's forward (+z) direction.</summary>
public sealed class Light : Component, IRenderListItem
{
    public Color Color = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness, used clamped to 0..8.</summary>
    public float Intensity = 1f;

    public LightShadows Shadows = LightShadows.Soft;

    /// <summary>How dark shadows are, 0 (none) to 1 (ambient only).</summary>
    public float ShadowStrength = 0.8f;

    /// <summary>Half the side of the square around the camera's focus that the shadow map covers, in world units.</summary>
    public float ShadowDistance = 40f;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Lights.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Lights.Remove(this);
}
