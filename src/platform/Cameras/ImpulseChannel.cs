using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// The shakes that are running in one world, in a fixed pool (no allocation per shake). When the pool is full the
/// shake nearest to its end makes room. Each shake copies its signal when it starts, so later edits of the source
/// do not change it.
/// </summary>
public sealed class ImpulseChannel
{
    public const int Capacity = 16;

    private struct Shake
    {
        public bool Active;
        public bool RealTime;
        public double Start;
        public float Gain;
        public Vector3 PositionAmplitude, RotationAmplitude;
        public float Frequency, Attack, Sustain, Decay;
        public Vector3 PhaseA, PhaseB;
    }

    private readonly Shake[] _shakes = new Shake[Capacity];
    private readonly World _world;

    internal ImpulseChannel(World world) => _world = world;

    /// <summary>How many shakes are still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _shakes.Length; i++)
                if (_shakes[i].Active && !Expired(in _shakes[i])) n++;
            return n;
        }
    }

    internal void Add(ImpulseSignal signal, float gain, bool realTime)
    {
        int slot = FreeSlot();
        GameRandom random = _world.Random;
        const float tau = MathF.PI * 2f;
        _shakes[slot] = new Shake
        {
            Active = true,
            RealTime = realTime,
            Start = realTime ? _world.Time.RealTime : _world.Time.GameTime,
            Gain = gain,
            PositionAmplitude = Finite(signal.PositionAmplitude),
            RotationAmplitude = Finite(signal.RotationAmplitude),
            Frequency = float.IsFinite(signal.Frequency) && signal.Frequency > 0f ? signal.Frequency : 0f,
            Attack = ImpulseSignal.NonNegative(signal.AttackTime),
            Sustain = ImpulseSignal.NonNegative(signal.SustainTime),
            Decay = ImpulseSignal.NonNegative(signal.DecayTime),
            PhaseA = new Vector3(random.Range(0f, tau), random.Range(0f, tau), random.Range(0f, tau)),
            PhaseB = new Vector3(random.Range(0f, tau), random.Range(0f, tau), random.Range(0f, tau)),
        };
    }

    /// <summary>Stops every running shake.</summary>
    public void Clear() => Array.Clear(_shakes);

    /// <summary>The summed offset of all running shakes now: metres along and degrees about the camera's right, up and forward axes.</summary>
    public void Sample(out Vector3 position, out Vector3 rotationDegrees)
    {
        position = Vector3.Zero;
        rotationDegrees = Vector3.Zero;
        double game = _world.Time.GameTime, real = _world.Time.RealTime;
        for (int i = 0; i < _shakes.Length; i++)
        {
            ref Shake s = ref _shakes[i];
            if (!s.Active) continue;
            float t = (float)((s.RealTime ? real : game) - s.Start);
            float envelope = Envelope(in s, t);
            if (t >= s.Attack + s.Sustain + s.Decay)
            {
                s.Active = false;
                continue;
            }
            if (envelope <= 0f) continue;
            float w = MathF.PI * 2f * s.Frequency * t;
            // Two incommensurate sines per axis with random phases: an irregular but smooth tremble.
            var wave = new Vector3(
                0.65f * MathF.Sin(w + s.PhaseA.X) + 0.35f * MathF.Sin(1.73f * w + s.PhaseB.X),
                0.65f * MathF.Sin(w + s.PhaseA.Y) + 0.35f * MathF.Sin(1.73f * w + s.PhaseB.Y),
                0.65f * MathF.Sin(w + s.PhaseA.Z) + 0.35f * MathF.Sin(1.73f * w + s.PhaseB.Z));
            float k = envelope * s.Gain;
            position += wave * s.PositionAmplitude * k;
            rotationDegrees += wave * s.RotationAmplitude * k;
        }
    }

    private static float Envelope(in Shake s, float t)
    {
        if (t < 0f) return 0f;
        if (t < s.Attack) return Smooth(t / s.Attack);
        t -= s.Attack;
        if (t < s.Sustain) return 1f;
        t -= s.Sustain;
        if (t < s.Decay) return 1f - Smooth(t / s.Decay);
        return 0f;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private bool Expired(in Shake s)
    {
        double now = s.RealTime ? _world.Time.RealTime : _world.Time.GameTime;
        return now - s.Start >= s.Attack + s.Sustain + s.Decay;
    }

    private int FreeSlot()
    {
        int best = 0;
        double bestEnd = double.PositiveInfinity;
        for (int i = 0; i < _shakes.Length; i++)
        {
            ref Shake s = ref _shakes[i];
            if (!s.Active || Expired(in s)) return i;
            double end = s.Start + s.Attack + s.Sustain + s.Decay;
            if (end < bestEnd)
            {
                bestEnd = end;
                best = i;
            }
        }
        return best;
    }

    private static Vector3 Finite(Vector3 v) => MathX.IsFinite(v) ? v : Vector3.Zero;
}
