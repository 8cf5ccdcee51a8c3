using Silverback.Platform;
using Silverback.Platform.Rendering;

namespace Silverback;

/// <summary>
/// Mist that thickens and thins: the scene's fog density drifts around its authored value by <see cref="Amount"/>
/// (a fraction of it) over <see cref="Period"/> seconds, so banks of mist seem to roll through a swamp or a valley.
/// The authored density is taken on wake and is what the fog returns to when this component is switched off.
/// </summary>
public sealed class FogDrift : Component
{
    public RenderEnvironment? Environment;

    public float Amount = 0.3f;

    public float Period = 18f;

    private float _base;

    public float BaseDensity => _base;

    protected override void Awake()
    {
        Environment ??= GetComponent<RenderEnvironment>();
        _base = Environment is { } env ? Math.Max(Ambient.Finite(env.FogDensity, 0f), 0f) : 0f;
    }

    protected override void Update()
    {
        if (Environment is not { } env || !Live.Is(env))
        {
            return;
        }

        float period = Math.Max(Ambient.Finite(Period, 18f), 0.1f);
        float phase = Time.Time * (2f * MathF.PI / period);
        float drift = 0.7f * MathF.Sin(phase) + 0.3f * MathF.Sin(phase * 2.3f + 0.7f);
        float amount = Math.Clamp(Ambient.Finite(Amount, 0f), 0f, 1f);
        env.FogDensity = _base * (1f + amount * drift);
    }

    protected override void OnDisable()
    {
        if (Environment is { } env && Live.Is(env))
        {
            env.FogDensity = _base;
        }
    }
}
