using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The wind of a scene: a steady <see cref="Strength"/> with gusts that rise and fall over <see cref="GustPeriod"/>
/// seconds, blowing toward <see cref="Direction"/> degrees (0 = +Z, 90 = +X). Trees, grass and water read
/// <see cref="Current"/> each frame, so one object sets the mood of the whole scene.
/// </summary>
public sealed class Wind : Component
{
    /// <summary>Steady strength, 0 (still air) .. 1 (a gale).</summary>
    public float Strength = 0.3f;

    /// <summary>How far gusts lift the strength above the steady value, as a fraction of it.</summary>
    public float Gustiness = 0.5f;

    public float GustPeriod = 7f;

    public float Direction = 45f;

    /// <summary>This frame's strength, gusts included, never negative.</summary>
    public float Current { get; private set; }

    /// <summary>Unit vector on the ground plane the wind blows toward.</summary>
    public Vector3 Heading
    {
        get
        {
            float radians = Direction * (MathF.PI / 180f);
            return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        }
    }

    protected override void Awake() => Current = Sample(0f);

    protected override void Update() => Current = Sample(Time.Time);

    /// <summary>The strength at time <paramref name="t"/>: two unrelated slow waves, so gusts never repeat exactly.</summary>
    public float Sample(float t)
    {
        float steady = Ambient.Finite(Strength, 0f);
        float period = Math.Max(Ambient.Finite(GustPeriod, 7f), 0.1f);
        float phase = t * (2f * MathF.PI / period);
        // 0..1 gust envelope: the square of a blend of two waves keeps calm stretches between gusts.
        float wave = 0.5f + 0.35f * MathF.Sin(phase) + 0.15f * MathF.Sin(phase * 2.7f + 1.3f);
        float gust = wave * wave;
        return Math.Max(steady * (1f + Ambient.Finite(Gustiness, 0f) * gust), 0f);
    }
}
