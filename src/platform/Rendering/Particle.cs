using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>One live particle. Positions are in world space, or the system's local space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>Euler angles in degrees of an oriented particle (decals such as footprints).</summary>
    public Vector3 Rotation;

    /// <summary>True when the particle is drawn as a quad at <see cref="Rotation"/> instead of facing the camera.</summary>
    public bool Oriented;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>Overrides for one <see cref="ParticleSystem.Emit(EmitParams, int)"/> call; unset fields keep the system's settings.</summary>
public struct EmitParams
{
    public Vector3? Position;

    /// <summary>Euler angles in degrees; set to draw the particles as oriented quads.</summary>
    public Vector3? Rotation3D;

    public Vector3? Velocity;

    public float? StartSize;

    public float? StartLifetime;

    public Color? StartColor;
}

/// <summary>Where a particle system keeps its particles.</summary>
public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}
