using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback;

/// <summary>
/// A character's footsteps. Its feet (<see cref="StepTrigger"/>) report contacts; the manager lets one step through
/// per wait (shared by all feet), probes the ground under the foot and leaves a footprint and a dust burst on
/// ground, or a splash in water, and plays a random step or water sound on the foot's source. All prints of a
/// character are particles of one system, and the dust and splash emitters are moved, not copied, per step.
/// </summary>
public sealed class StepsManager : Component
{
    private const float ProbeLength = 1f;

    public ParticleSystem? Tracks;
    public ParticleSystem? Dust;
    public ParticleSystem? WaterSplash;
    public float StepsVolume = 0.2f;
    public float waitforNextStep = 0.2f;
    public int DustParticles = 30;
    public LayerMask GroundLayer;
    public LayerMask WaterMask;
    public Vector3 Scale = Vector3.One;
    public AudioClip[] clips = [];
    public AudioClip[] WaterClips = [];
    public float trackOffset = 0.0085f;
    public bool waitrack;

    [NonSerialized]
    public bool active = true;

    /// <summary>Game time left of the current wait, counted from the frame after it began.</summary>
    private float waitLeft;

    /// <summary>The frame in which the current wait began; that frame's time does not count towards it.</summary>
    private long waitBegan = -1;

    /// <summary>Reports one step of <paramref name="foot"/>; <paramref name="wait"/> seconds pass before the next is taken.</summary>
    public void EnterStep(StepTrigger foot, float wait)
    {
        if (waitrack) return;
        waitforNextStep = wait;
        WaitForStep(wait);
        MakeEmittersLive();
        if (!active || !Live.Is(foot) || foot.HasTrack) return;

        Transform ft = foot.Transform;
        Vector3 footPosition = ft.Position;
        Vector3 down = -Transform.Up;
        PhysicsSystem physics = World.Physics;
        AudioClip[] pool;
        if (physics.Raycast(footPosition, down, out RaycastHit hit, ProbeLength, GroundLayer, QueryTriggerInteraction.Ignore))
        {
            var at = new Vector3(footPosition.X, hit.Point.Y + trackOffset, footPosition.Z);
            Quaternion rotation = FromToRotation(-ft.Forward, hit.Normal) * ft.Rotation;
            if (Live.Is(Tracks))
            {
                var print = new EmitParams { Position = at, Rotation3D = MathX.ToEuler(rotation) };
                Tracks.Emit(print, 1);
            }
            if (Live.Is(Dust))
            {
                Transform dust = Dust.Transform;
                dust.SetPositionAndRotation(at, rotation * MathX.Euler(-90f, 0f, 0f));
                Dust.Emit(DustParticles);
            }
            pool = clips;
        }
        else if (physics.Raycast(footPosition, down, out RaycastHit water, ProbeLength, WaterMask, QueryTriggerInteraction.Collide))
        {
            if (Live.Is(WaterSplash))
            {
                WaterSplash.Transform.Position = new Vector3(footPosition.X, water.Point.Y + trackOffset, footPosition.Z);
                WaterSplash.Emit(DustParticles);
            }
            pool = WaterClips;
        }
        else
        {
            return;
        }

        AudioSource? source = foot.StepAudio;
        if (Live.Is(source) && pool is { Length: > 0 })
        {
            source.Clip = pool[World.Random.Range(0, pool.Length)];
            source.Play();
        }
    }

    /// <summary>Switches prints, dust, splashes and sounds on or off; steps still take their wait while off.</summary>
    public void EnableSteps(bool value) => active = value;

    /// <summary>
    /// The rate limit: <see cref="waitrack"/> is set at once and cleared once <paramref name="seconds"/> of game time
    /// have passed (a pause stretches it). Kept as a deadline rather than a routine, so walking allocates nothing.
    /// </summary>
    public void WaitForStep(float seconds)
    {
        waitrack = true;
        waitLeft = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        waitBegan = Time.FrameCount;
    }

    protected override void Update()
    {
        // Like a routine's wait: it counts the game time of the frames after it began, so a wait of 0 lasts until
        // the next frame, and a step in this frame's physics does not shorten its own wait.
        if (!waitrack || Time.FrameCount <= waitBegan) return;
        waitLeft -= Time.DeltaTime;
        if (waitLeft <= 1e-5f) waitrack = false;
    }

    /// <summary>Emitters given as templates (not in the scene) become copies under this object, once each.</summary>
    private void MakeEmittersLive()
    {
        Tracks = LiveCopy(Tracks, scaled: true);
        Dust = LiveCopy(Dust, scaled: true);
        WaterSplash = LiveCopy(WaterSplash, scaled: false);
    }

    private ParticleSystem? LiveCopy(ParticleSystem? emitter, bool scaled)
    {
        if (!Live.Is(emitter) || emitter.GameObject.ActiveInHierarchy) return emitter;
        GameObject copy = GameObject.Instantiate(emitter.GameObject, Transform);
        if (scaled) copy.Transform.LocalScale = Scale;
        // A switched-off scene emitter copies switched off; the copy must show, and must not be copied again next step.
        copy.SetActive(true);
        return copy.GetComponent<ParticleSystem>();
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from);
        Vector3 b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
