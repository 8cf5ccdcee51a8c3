using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// The shape of a camera shake: how far it moves and turns the view, how fast it trembles, and its envelope
/// (rise over <see cref="AttackTime"/>, hold for <see cref="SustainTime"/>, fade out over <see cref="DecayTime"/>).
/// </summary>
[Serializable]
public sealed class ImpulseSignal
{
    /// <summary>Peak offset in metres along the camera's right, up and forward axes.</summary>
    public Vector3 PositionAmplitude = new(0.06f, 0.08f, 0.03f);

    /// <summary>Peak turn in degrees about the camera's right (pitch), up (yaw) and forward (roll) axes.</summary>
    public Vector3 RotationAmplitude = new(1.2f, 0.8f, 0.6f);

    /// <summary>Trembles per second.</summary>
    public float Frequency = 14f;

    public float AttackTime = 0.03f;
    public float SustainTime = 0.08f;
    public float DecayTime = 0.35f;

    /// <summary>Seconds from start to silence (each phase counted as at least 0).</summary>
    public float TotalTime => NonNegative(AttackTime) + NonNegative(SustainTime) + NonNegative(DecayTime);

    internal static float NonNegative(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}
