using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// Ground-probe settings shared by characters: a ring of downward rays around the pivot whose averaged hit height
/// places the body (and, optionally, whose averaged normal tilts it). Plain data, written inline in scene data;
/// the characters that name the same instance share it.
/// </summary>
[Serializable]
public sealed class Grounder
{
    /// <summary>Also tilt the body toward the averaged ground normal.</summary>
    public bool HandleRotation;

    /// <summary>Damping rate of the vertical placement (per second).</summary>
    public float PositionSpeed = 15f;

    /// <summary>Rate of the tilt (fraction of the way per second).</summary>
    public float RotationSpeed = 3f;

    /// <summary>Probe points relative to the pivot, in the body's local orientation.</summary>
    public Vector3[] GroundCheckOffset = Array.Empty<Vector3>();

    /// <summary>Draw every probe ray (green on a hit, red on a miss) and record the last call's in <see cref="DebugRays"/>.</summary>
    public bool Debuging;

    private readonly List<GroundProbeRay> _debugRays = new();
    private bool _settingsChecked;

    /// <summary>The probe rays of the last <see cref="Grounded"/> call while <see cref="Debuging"/> is on.</summary>
    public IReadOnlyList<GroundProbeRay> DebugRays => _debugRays;

    /// <summary>
    /// Probes the ground below <paramref name="body"/> and, when any ray hits, damps its height toward the average of
    /// the hit heights (misses count as the current height) and optionally tilts it. Each ray starts
    /// <paramref name="checkDistance"/> above the pivot and reaches <paramref name="checkOffset"/> below it. Returns
    /// whether anything was hit; on a miss nothing moves. <paramref name="caller"/> is accepted for the callers'
    /// convenience and not used.
    /// </summary>
    public bool Grounded(Transform body, float checkDistance, float checkOffset, LayerMask mask, CharacterController? caller = null)
    {
        World world = body.World;
        CheckSettings(world);
        PhysicsSystem physics = world.Physics;
        float dt = world.Time.DeltaTime;
        Vector3[] offsets = GroundCheckOffset ?? Array.Empty<Vector3>();
        DebugLines? lines = Debuging ? world.GetSystem<DebugLines>() : null;
        if (Debuging) _debugRays.Clear();

        Vector3 p = body.Position;
        float heightSum = p.Y;
        Vector3 normalSum = Vector3.Zero;
        bool hitAny = false;
        float length = checkDistance + checkOffset;
        for (int i = 0; i < offsets.Length; i++)
        {
            Vector3 origin = new Vector3(p.X, p.Y + checkDistance, p.Z) + Vector3.Transform(offsets[i], body.Rotation);
            RaycastHit h = default;
            bool hit = length > 0f && physics.Raycast(origin, -Vector3.UnitY, out h, length, mask.Value,
                QueryTriggerInteraction.Ignore);
            if (hit)
            {
                heightSum += h.Point.Y;
                normalSum += h.Normal;
                hitAny = true;
            }
            else
            {
                heightSum += p.Y;
            }
            if (lines is not null)
            {
                Vector3 end = origin - Vector3.UnitY * MathF.Max(length, 0f);
                _debugRays.Add(new GroundProbeRay(origin, end, hit));
                lines.Line(origin, end, hit ? DebugLines.Hit : DebugLines.Miss);
            }
        }

        if (!hitAny) return false;

        float target = heightSum / (offsets.Length + 1);
        body.Position = new Vector3(p.X, ASMethods.Damp(p.Y, target, PositionSpeed, dt), p.Z);

        if (HandleRotation)
        {
            Vector3 normal = normalSum / offsets.Length;
            if (normal.LengthSquared() > 1e-12f)
            {
                Quaternion current = body.Rotation;
                Quaternion tilt = FromToRotation(body.Up, Vector3.Normalize(normal)) * current;
                body.Rotation = Quaternion.Normalize(Quaternion.Slerp(current, tilt, MathX.Clamp01(dt * RotationSpeed)));
            }
        }
        return true;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/> (both unit length).</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d >= 1f - 1e-7f) return Quaternion.Identity;
        if (d <= -1f + 1e-7f)
        {
            // Opposite directions: half a turn about any axis at right angles to them.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Non-finite or negative rates would poison the body's placement: they fall back to the defaults, with one warning each.</summary>
    private void CheckSettings(World world)
    {
        if (_settingsChecked) return;
        _settingsChecked = true;
        if (!float.IsFinite(PositionSpeed) || PositionSpeed < 0f)
        {
            world.Log.Warning($"Grounder: PositionSpeed {PositionSpeed} must be a finite rate of at least 0; using 15");
            PositionSpeed = 15f;
        }
        if (!float.IsFinite(RotationSpeed) || RotationSpeed < 0f)
        {
            world.Log.Warning($"Grounder: RotationSpeed {RotationSpeed} must be a finite rate of at least 0; using 3");
            RotationSpeed = 3f;
        }
        if (GroundCheckOffset is null) return;
        for (int i = 0; i < GroundCheckOffset.Length; i++)
        {
            if (MathX.IsFinite(GroundCheckOffset[i])) continue;
            world.Log.Warning($"Grounder: GroundCheckOffset[{i}] {GroundCheckOffset[i]} is not finite; using the pivot");
            GroundCheckOffset[i] = Vector3.Zero;
        }
    }
}

/// <summary>One ground probe as a debug view draws it: from its origin down to its end, green on a hit, red on a miss.</summary>
public readonly record struct GroundProbeRay(Vector3 From, Vector3 To, bool Hit);
