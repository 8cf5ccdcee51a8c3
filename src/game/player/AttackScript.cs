using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// A damage volume (a fist, a weapon): while its object is active it looks for colliders on
/// <see cref="layerMask"/> inside a sphere of <see cref="radius"/>, deals <see cref="damage"/> to the health of
/// each collider's object (an object with two colliders in reach is struck twice), spawns the hit effect where a
/// ray from outside meets the collider, and switches itself off: one strike per activation. With nothing in reach
/// it stays armed.
/// </summary>
public sealed class AttackScript : Component
{
    public float damage = 2f;
    public float radius = 1f;
    public LayerMask layerMask;
    public GameObject[] hitEffect = Array.Empty<GameObject>();

    /// <summary>How far outside the struck point the hit-effect ray starts.</summary>
    private const float RayBackOff = 10f;

    private readonly List<Collider> _hits = new();

    /// <summary>Objects already reported as struck without a health component (reported once each).</summary>
    private readonly HashSet<GameObject> _reportedWithoutHealth = new();

    protected override void Update()
    {
        PhysicsSystem physics = World.Physics;
        Vector3 position = Transform.Position;
        _hits.Clear();
        if (physics.OverlapSphere(position, radius, _hits, layerMask) == 0) return;

        for (int i = 0; i < _hits.Count; i++)
        {
            Collider c = _hits[i];
            if (!Live.Is(c)) continue;
            Strike(c);
            SpawnHitEffect(physics, c, position);
        }
        _hits.Clear();
        GameObject.SetActive(false);
    }

    private void Strike(Collider c)
    {
        HealthScript? health = c.GameObject.GetComponent<HealthScript>();
        if (Live.Is(health))
        {
            health.ApplyDamage(damage);
            return;
        }
        if (_reportedWithoutHealth.Add(c.GameObject))
        {
            Log.Warning($"{this}: struck \"{c.GameObject.Name}\", which has no HealthScript; no damage dealt");
        }
    }

    private void SpawnHitEffect(PhysicsSystem physics, Collider c, Vector3 position)
    {
        if (hitEffect.Length == 0 || !Live.Is(hitEffect[0])) return;
        Vector3 toward = c.ClosestPoint(position) - position;
        if (toward.LengthSquared() < 1e-10f)
        {
            // The volume's centre is inside the collider: aim at the collider's middle instead (a zero direction
            // would make the ray meaningless).
            toward = c.Bounds.Center - position;
            if (toward.LengthSquared() < 1e-10f) toward = Transform.Forward;
        }
        Vector3 d = Vector3.Normalize(toward);
        if (physics.Raycast(position + d * RayBackOff, -d, out RaycastHit hit, float.PositiveInfinity, layerMask))
        {
            GameObject.Instantiate(hitEffect[0], hit.Point, Quaternion.Identity);
        }
    }
}
