using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>
/// Emits, moves and ages particles; the host draws them as camera-facing quads (or oriented quads for
/// particles emitted with a rotation). Emission is continuous at <see cref="EmissionRate"/> while playing
/// and in bursts through <see cref="Emit(int)"/>. The pool is sized by <see cref="MaxParticles"/> up front.
/// Randomness comes from the world's seeded generator, so runs repeat exactly.
/// </summary>
public sealed class ParticleSystem : Component, IRenderListItem
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private float _time;

    public bool PlayOnAwake = true;

    public bool Looping = true;

    /// <summary>Seconds one cycle of continuous emission lasts.</summary>
    public float Duration = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;

    public float StartLifetimeMin = 1f;

    public float StartLifetimeMax = 1f;

    public float StartSpeedMin = 1f;

    public float StartSpeedMax = 1f;

    public float StartSizeMin = 0.2f;

    public float StartSizeMax = 0.2f;

    public Color StartColor = Color.White;

    /// <summary>Colour (and alpha) the particles fade to at the end of their life.</summary>
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Times world gravity (9.81 down).</summary>
    public float GravityModifier;

    /// <summary>Half-angle in degrees of the emission cone around the object's up axis; 0 emits straight up, 180 in every direction.</summary>
    public float ConeAngle = 25f;

    /// <summary>Radius of the disc particles start on.</summary>
    public float ShapeRadius;

    public SimulationSpace SimulationSpace = SimulationSpace.World;

    public Material? Material;

    /// <summary>Most particles alive at once (used clamped to 1..100000).</summary>
    public int MaxParticles = 1000;

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsEmitting => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    int IRenderListItem.RenderSlot { get; set; } = -1;

    public void Play()
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            _time = 0f;
            _emitDebt = 0f;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once with the system's settings.</summary>
    public void Emit(int count)
    {
        var none = default(EmitParams);
        Emit(none, count);
    }

    /// <summary>Emits <paramref name="count"/> particles with some settings overridden.</summary>
    public void Emit(EmitParams parameters, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!Spawn(in parameters))
            {
                return;
            }
        }
    }

    protected internal override void Awake()
    {
        // The whole pool now, while the scene loads: growing it at the first emissions would make garbage in play.
        int max = Math.Clamp(MaxParticles, 1, 100_000);
        if (_particles.Length < max) _particles = new Particle[max];
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().ParticleSystems.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().ParticleSystems.Remove(this);

    /// <summary>Advances the system by <paramref name="dt"/> seconds of game time.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        Vector3 gravity = new Vector3(0f, -9.81f, 0f) * GravityModifier;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Particle p = _particles[read];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }

        _count = write;
        if (!IsPlaying)
        {
            return;
        }

        _time += dt;
        if (!Looping && _time >= Duration)
        {
            IsPlaying = false;
            return;
        }

        float rate = float.IsFinite(EmissionRate) ? Math.Max(EmissionRate, 0f) : 0f;
        _emitDebt += rate * dt;
        var none = default(EmitParams);
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (!Spawn(in none))
            {
                _emitDebt = 0f;
                break;
            }
        }
    }

    private bool Spawn(in EmitParams e)
    {
        int max = Math.Clamp(MaxParticles, 1, 100_000);
        if (_count >= max)
        {
            return false;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(_particles.Length * 2, max));
        }

        GameRandom random = World.Random;
        bool local = SimulationSpace == SimulationSpace.Local;
        Vector3 up = local ? Vector3.UnitY : Transform.Up;
        Vector3 direction = ConeDirection(random, up);
        Vector3 origin = e.Position ?? (local ? Vector3.Zero : Transform.Position);
        if (ShapeRadius > 0f && e.Position is null)
        {
            float angle = random.Range(0f, MathF.Tau);
            float r = ShapeRadius * MathF.Sqrt(random.Value);
            Vector3 side = local ? Vector3.UnitX : Transform.Right;
            Vector3 forward = local ? Vector3.UnitZ : Transform.Forward;
            origin += side * (MathF.Cos(angle) * r) + forward * (MathF.Sin(angle) * r);
        }

        float speed = RangeOf(random, StartSpeedMin, StartSpeedMax);
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = e.Velocity ?? direction * speed,
            Age = 0f,
            Lifetime = Math.Max(e.StartLifetime ?? RangeOf(random, StartLifetimeMin, StartLifetimeMax), 0.001f),
            Size = Math.Max(e.StartSize ?? RangeOf(random, StartSizeMin, StartSizeMax), 0f),
            Color = e.StartColor ?? StartColor,
            Rotation = e.Rotation3D ?? Vector3.Zero,
            Oriented = e.Rotation3D.HasValue,
        };
        return true;
    }

    private Vector3 ConeDirection(GameRandom random, Vector3 up)
    {
        float half = Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f;
        float cosMax = MathF.Cos(half);
        float cos = 1f - random.Value * (1f - cosMax);
        float sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        float phi = random.Range(0f, MathF.Tau);
        Vector3 a = MathF.Abs(up.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 t = Vector3.Normalize(Vector3.Cross(up, a));
        Vector3 b = Vector3.Cross(up, t);
        return up * cos + (t * MathF.Cos(phi) + b * MathF.Sin(phi)) * sin;
    }

    private static float RangeOf(GameRandom random, float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            return 0f;
        }

        return max > min ? random.Range(min, max) : min;
    }
}
