namespace Silverback.Platform.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    None,
    Linear,
    Exponential,
}

/// <summary>
/// A scene's sky, ambient light and fog. The first enabled one is used; without one the host uses
/// these defaults.
/// </summary>
public sealed class RenderEnvironment : Component, IRenderListItem
{
    public Color SkyTop = new(0.28f, 0.5f, 0.85f);

    public Color SkyHorizon = new(0.75f, 0.85f, 0.95f);

    public Color Ground = new(0.42f, 0.45f, 0.4f);

    public Color Ambient = new(0.38f, 0.4f, 0.45f);

    public FogMode Fog = FogMode.Exponential;

    public Color FogColor = new(0.75f, 0.85f, 0.95f);

    public float FogDensity = 0.008f;

    public float FogStart = 30f;

    public float FogEnd = 300f;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>How much of a surface's colour fog replaces at a distance (0..1).</summary>
    public float FogAmount(float distance)
    {
        if (!(distance > 0f))
        {
            return 0f;
        }

        return Fog switch
        {
            FogMode.Linear => FogEnd > FogStart ? Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f) : (distance >= FogEnd ? 1f : 0f),
            FogMode.Exponential => 1f - MathF.Exp(-Math.Max(FogDensity, 0f) * distance),
            _ => 0f,
        };
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Environments.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Environments.Remove(this);
}
