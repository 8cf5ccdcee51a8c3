using System.Numerics;
using System.Runtime.InteropServices;
using Silverback.Platform;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// The edges of a level. It raises invisible walls on the four sides of its area (a box centred on this object,
/// <see cref="Size"/> wide, on this object's layer, so characters' forward probes stop at them like at a rock), and it
/// catches any character that still leaves the world: one that drops below <see cref="KillHeight"/> or ends up
/// outside the area is put back where it last stood on safe ground, at rest. Safe ground is a spot the character
/// stood on, grounded, for <see cref="SafeTime"/> seconds without a break.
/// </summary>
public sealed class LevelBounds : Component
{
    /// <summary>Width, height and depth of the walled area, centred on this object.</summary>
    public Vector3 Size = new(80f, 30f, 80f);

    public float WallThickness = 1f;

    /// <summary>Off for levels whose scenery already holds the player in (cliffs, water); the fall guard still runs.</summary>
    public bool BuildWalls = true;

    /// <summary>World height below which a character counts as fallen out of the world.</summary>
    public float KillHeight = -10f;

    /// <summary>Seconds a character must stand grounded on one stretch of ground before it counts as safe.</summary>
    public float SafeTime = 0.4f;

    /// <summary>How often the list of characters is refreshed (characters spawned later are picked up).</summary>
    public float RescanInterval = 1f;

    private readonly List<CharacterController> _characters = new(16);
    private readonly Dictionary<CharacterController, SafeGround> _ground = new();
    private float _rescanIn;

    /// <summary>How many characters have been put back so far (a count for tests and the log).</summary>
    public int Rescues { get; private set; }

    private struct SafeGround
    {
        public Vector3 Safe;
        public Vector3 Candidate;
        public float GroundedFor;
    }

    protected override void Awake()
    {
        if (BuildWalls) RaiseWalls();
    }

    protected override void Start() => Rescan();

    protected override void Update()
    {
        _rescanIn -= Time.DeltaTime;
        if (_rescanIn <= 0f) Rescan();

        float dt = Time.DeltaTime;
        for (int i = 0; i < _characters.Count; i++)
        {
            CharacterController c = _characters[i];
            if (!Live.Is(c) || !c.IsActiveAndEnabled) continue;
            ref SafeGround g = ref CollectionsMarshal.GetValueRefOrAddDefault(_ground, c, out bool known);
            Vector3 p = c.Transform.Position;
            if (!known)
            {
                g.Safe = p;
                g.Candidate = p;
            }

            if (p.Y < KillHeight || !Inside(p) || !MathX.IsFinite(p))
            {
                PutBack(c, g.Safe);
                g.GroundedFor = 0f;
                continue;
            }

            if (!c.IsGrounded)
            {
                g.GroundedFor = 0f;
                continue;
            }

            if (g.GroundedFor == 0f) g.Candidate = p;
            g.GroundedFor += dt;
            if (g.GroundedFor >= SafeTime)
            {
                // Still standing after the wait: the spot where this stretch of standing began is safe.
                g.Safe = g.Candidate;
                g.Candidate = p;
                g.GroundedFor = dt;
            }
        }
    }

    /// <summary>Whether a point lies within the walled area's sides (height is left to <see cref="KillHeight"/>).</summary>
    public bool Inside(Vector3 p)
    {
        Vector3 c = Transform.Position;
        float hx = MathF.Abs(Size.X) * 0.5f, hz = MathF.Abs(Size.Z) * 0.5f;
        return MathF.Abs(p.X - c.X) <= hx && MathF.Abs(p.Z - c.Z) <= hz;
    }

    private void PutBack(CharacterController c, Vector3 safe)
    {
        Rescues++;
        Transform t = c.Transform;
        Log.Info($"{c.GameObject.Name} left the world at {t.Position} and was put back at {safe}");
        t.Position = safe + new Vector3(0f, 0.05f, 0f);
        if (c.GetComponent<Rigidbody>() is { } rb && Live.Is(rb))
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    private void Rescan()
    {
        _rescanIn = float.IsFinite(RescanInterval) && RescanInterval > 0f ? RescanInterval : 1f;
        World.FindObjectsOfType(_characters);
    }

    private void RaiseWalls()
    {
        if (!MathX.IsFinite(Size) || Size.X <= 0f || Size.Y <= 0f || Size.Z <= 0f || !(WallThickness > 0f))
        {
            Log.Error($"{this}: the area {Size} (walls {WallThickness} thick) is not a positive size; no walls raised");
            return;
        }

        float hx = Size.X * 0.5f, hz = Size.Z * 0.5f, t = WallThickness;
        Wall("North Wall", new Vector3(0f, 0f, hz + t * 0.5f), new Vector3(Size.X + 2f * t, Size.Y, t));
        Wall("South Wall", new Vector3(0f, 0f, -hz - t * 0.5f), new Vector3(Size.X + 2f * t, Size.Y, t));
        Wall("East Wall", new Vector3(hx + t * 0.5f, 0f, 0f), new Vector3(t, Size.Y, Size.Z));
        Wall("West Wall", new Vector3(-hx - t * 0.5f, 0f, 0f), new Vector3(t, Size.Y, Size.Z));
    }

    private void Wall(string name, Vector3 localCentre, Vector3 size)
    {
        GameObject wall = World.CreateObject(name);
        wall.Layer = GameObject.Layer;
        wall.Transform.SetParent(Transform, worldPositionStays: false);
        wall.Transform.LocalPosition = localCentre;
        wall.AddComponent<BoxCollider>().Size = size;
    }
}
