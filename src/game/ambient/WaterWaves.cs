using Silverback.Platform;
using Silverback.Platform.Rendering;

namespace Silverback;

/// <summary>
/// Moves a water surface: the renderer's water shader rolls its waves by time, and this swells their height
/// ("_WaveHeight" of the surface's own material) with a slow breathing rhythm and with the scene's wind, so a pond
/// lies nearly still on a calm morning and chops under a storm. The material is copied on wake so two pools that
/// share a material file swell independently.
/// </summary>
public sealed class WaterWaves : Component
{
    public const string WaveHeightProperty = "_WaveHeight";

    /// <summary>Wave height in still air, in world units.</summary>
    public float Height = 0.06f;

    /// <summary>Fraction of <see cref="Height"/> the swell adds and takes away.</summary>
    public float Swell = 0.35f;

    public float SwellPeriod = 6f;

    /// <summary>Extra height per unit of wind strength.</summary>
    public float WindHeight = 0.12f;

    /// <summary>The scene's wind; without one the water only swells.</summary>
    public Wind? Wind;

    /// <summary>Shifts the swell so neighbouring pools do not rise in step.</summary>
    public float Phase;

    private Material? _material;

    /// <summary>The height written this frame (what the renderer draws).</summary>
    public float CurrentHeight { get; private set; }

    protected override void Awake()
    {
        MeshRenderer? surface = GetComponent<MeshRenderer>();
        if (surface?.Material is { } shared)
        {
            _material = shared.Clone();
            surface.Material = _material;
        }

        Apply(0f);
    }

    protected override void Update() => Apply(Time.Time);

    private void Apply(float t)
    {
        float period = Math.Max(Ambient.Finite(SwellPeriod, 6f), 0.1f);
        float swell = 1f + Ambient.Finite(Swell, 0f) * MathF.Sin(t * (2f * MathF.PI / period) + Ambient.Finite(Phase, 0f));
        float wind = Wind is { } w && Live.Is(w) ? w.Current : 0f;
        CurrentHeight = Math.Clamp(Ambient.Finite(Height, 0f) * swell + Ambient.Finite(WindHeight, 0f) * wind, 0f, 2f);
        _material?.SetFloat(WaveHeightProperty, CurrentHeight);
    }
}
