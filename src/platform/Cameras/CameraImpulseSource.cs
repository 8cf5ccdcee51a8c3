namespace Silverback.Platform.Cameras;

/// <summary>
/// Makes camera shakes with its configured signal. Every brain adds the shakes that are running on top of the
/// view it shows; each shake fades out by itself.
/// </summary>
public sealed class CameraImpulseSource : Component
{
    public ImpulseSignal Signal = new();

    /// <summary>Strength of this source's shakes (1 = the signal as configured).</summary>
    public float Gain = 1f;

    /// <summary>Run the shake in real time, so it also plays while the game is slowed or paused.</summary>
    public bool IgnoreTimeScale;

    /// <summary>Starts a shake at this source's gain.</summary>
    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>Starts a shake at <paramref name="force"/> times this source's gain.</summary>
    public void GenerateImpulse(float force)
    {
        float gain = (float.IsFinite(Gain) ? Gain : 0f) * (float.IsFinite(force) ? force : 0f);
        if (Signal is null)
        {
            Log.Warning($"{this}: no impulse signal configured; no shake");
            return;
        }
        if (gain == 0f) return;
        World.GetSystem<CameraSystem>().Impulses.Add(Signal, gain, IgnoreTimeScale);
    }
}
