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
    private float _intensity = 1f;
    private float _shadowStrength = 0.8f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : _intensity;
    }

    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark shadows are, 0 (none) to 1 (ambient only).</summary>
    public float ShadowStrength
    {
        get => _shadowStrength;
        set => _shadowStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _shadowStrength;
    }

    /// <summary>Half the side of the square around the camera's focus that the shadow map covers, in world units.</summary>
    public float ShadowDistance { get; set; } = 40f;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected override void OnEnable() => World.GetSystem<RenderRegistry>().Lights.Add(this);

    protected override void OnDisable() => World.GetSystem<RenderRegistry>().Lights.Remove(this);
}
