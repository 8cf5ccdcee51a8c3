using System.Numerics;
using Silverback.Platform.Cameras;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Wiring;

/// <summary>
/// The orbit camera's obstacle sweep, answered by the world's physics. The sphere is swept as five parallel rays
/// (its centre and four points on its rim, across the direction of travel); each hit is pulled back by the radius
/// along the surface normal, so the reported centre distance errs on the near side. A sphere that already
/// overlaps something reports distance 0. Colliders of an ignored body (the followed character) are passed
/// through, whichever way the sweep meets them.
/// </summary>
public sealed class PhysicsCameraProbe : ICameraCollisionProbe
{
    private readonly World _world;
    private readonly List<RaycastHit> _hits = new(8);
    private readonly List<Collider> _overlaps = new(8);

    public PhysicsCameraProbe(World world) => _world = world;

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out float distance) =>
        SphereCast(origin, radius, direction, maxDistance, layers, null, out distance);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, Transform? ignore,
        out float distance)
    {
        distance = float.PositiveInfinity;
        PhysicsSystem physics = _world.Physics;
        if (!(radius >= 0f) || !float.IsFinite(maxDistance) || maxDistance <= 0f) return false;
        if (direction.LengthSquared() < 1e-12f || !MathX.IsFinite(direction) || !MathX.IsFinite(origin)) return false;
        if (!Live.Is(ignore)) ignore = null;
        direction = Vector3.Normalize(direction);
        if (radius > 0f && Overlaps(physics, origin, radius, layers, ignore))
        {
            distance = 0f;
            return true;
        }

        Vector3 side = Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side) * radius;
        Vector3 up = Vector3.Normalize(Vector3.Cross(side, direction)) * radius;
        bool any = false;
        any |= Cast(physics, origin, direction, maxDistance, radius, layers, ignore, ref distance);
        if (radius > 0f)
        {
            any |= Cast(physics, origin + side, direction, maxDistance, radius, layers, ignore, ref distance);
            any |= Cast(physics, origin - side, direction, maxDistance, radius, layers, ignore, ref distance);
            any |= Cast(physics, origin + up, direction, maxDistance, radius, layers, ignore, ref distance);
            any |= Cast(physics, origin - up, direction, maxDistance, radius, layers, ignore, ref distance);
        }
        return any;
    }

    private bool Overlaps(PhysicsSystem physics, Vector3 centre, float radius, LayerMask layers, Transform? ignore)
    {
        if (ignore is null) return physics.CheckSphere(centre, radius, layers.Value, QueryTriggerInteraction.Ignore);
        physics.OverlapSphere(centre, radius, _overlaps, layers.Value, QueryTriggerInteraction.Ignore);
        bool any = false;
        for (int i = 0; i < _overlaps.Count && !any; i++) any = !IsPartOf(_overlaps[i].Transform, ignore);
        _overlaps.Clear();
        return any;
    }

    private bool Cast(PhysicsSystem physics, Vector3 from, Vector3 direction, float maxDistance, float radius,
        LayerMask layers, Transform? ignore, ref float nearest)
    {
        float reach = maxDistance + radius * 5f;
        RaycastHit hit = default;
        bool found = false;
        if (ignore is null)
        {
            found = physics.Raycast(from, direction, out hit, reach, layers.Value, QueryTriggerInteraction.Ignore);
        }
        else
        {
            // Nearest first: the first hit that is not the ignored body is the one that stops the sphere.
            physics.RaycastAll(from, direction, _hits, reach, layers.Value, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < _hits.Count && !found; i++)
            {
                if (IsPartOf(_hits[i].Collider.Transform, ignore)) continue;
                hit = _hits[i];
                found = true;
            }
            _hits.Clear();
        }
        if (!found) return false;
        // Where the sphere's centre stops before the surface: back off the radius along the normal.
        float facing = MathF.Max(MathF.Abs(Vector3.Dot(direction, hit.Normal)), 0.2f);
        float centre = MathF.Max(0f, hit.Distance - radius / facing);
        if (centre > maxDistance) return false;
        if (centre < nearest) nearest = centre;
        return true;
    }

    private static bool IsPartOf(Transform t, Transform root)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }
}
