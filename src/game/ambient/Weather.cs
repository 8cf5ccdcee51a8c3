using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Rendering;

namespace Silverback;

/// <summary>
/// Rain, snow or drifting spores that are everywhere the player looks: the particle system on this object is kept
/// above the camera (<see cref="Offset"/>), so a small emitter fills the view instead of one covering the map. The
/// particles fall in world space, so turning the camera does not drag the falling drops with it.
/// <see cref="Intensity"/> scales the emission; 0 stops new drops and lets the last ones land.
/// </summary>
public sealed class Weather : Component
{
    public ParticleSystem? Particles;

    /// <summary>Where the emitter sits relative to the camera, in world units.</summary>
    public Vector3 Offset = new(0f, 9f, 0f);

    /// <summary>Drops per second at full intensity.</summary>
    public float Rate = 600f;

    /// <summary>0..1, how hard it is raining.</summary>
    public float Intensity = 1f;

    /// <summary>The drops lean with the wind by this many units of sideways drift per unit of strength.</summary>
    public Wind? Wind;

    public float WindDrift = 3f;

    protected override void Awake()
    {
        Particles ??= GetComponent<ParticleSystem>();
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Camera.Main is { } camera && Live.Is(camera))
        {
            Vector3 lead = Vector3.Zero;
            if (Wind is { } w && Live.Is(w))
            {
                // Emit upwind so the slanting drops still land around the camera.
                lead = -w.Heading * (w.Current * Ambient.Finite(WindDrift, 0f));
            }

            Transform.Position = camera.Transform.Position + Ambient.Finite(Offset) + lead;
        }

        if (Particles is { } p && Live.Is(p))
        {
            p.EmissionRate = Math.Max(Ambient.Finite(Rate, 0f), 0f) * Math.Clamp(Ambient.Finite(Intensity, 0f), 0f, 1f);
        }
    }
}
