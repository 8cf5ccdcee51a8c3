using System.Numerics;
using Silverback.Platform.Cameras;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Wiring;

/// <summary>
/// The orbit camera's obstacle sweep, answered by the world's physics. The sphere is swept as five parallel rays
/// (its centre and four points on its rim, across the direction of travel); each hit is pulled back by the radius
/// along the surface normal, so the reported centre distance errs on the near side. A sphere that already
/// overlaps something reports distance 0.
/// </summary>
public sealed class PhysicsCameraProbe : ICameraCollisionProbe
{
    private readonly World _world;

    public PhysicsCameraProbe(World world) => _world = world;

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out float distance)
    {
        distance = float.PositiveInfinity;
        PhysicsSystem physics = _world.Physics;
        if (!(radius >= 0f) || !float.IsFinite(maxDistance) || maxDistance <= 0f) return false;
        if (direction.LengthSquared() < 1e-12f || !MathX.IsFinite(direction) || !MathX.IsFinite(origin)) return false;
        direction = Vector3.Normalize(direction);
        if (radius > 0f && physics.CheckSphere(origin, radius, layers.Value, QueryTriggerInteraction.Ignore))
        {
            distance = 0f;
            return true;
        }

        Vector3 side = Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side) * radius;
        Vector3 up = Vector3.Normalize(Vector3.Cross(side, direction)) * radius;
        bool any = false;
        any |= Cast(physics, origin, direction, maxDistance, radius, layers, ref distance);
        if (radius > 0f)
        {
            any |= Cast(physics, origin + side, direction, maxDistance, radius, layers, ref distance);
            any |= Cast(physics, origin - side, direction, maxDistance, radius, layers, ref distance);
            any |= Cast(physics, origin + up, direction, maxDistance, radius, layers, ref distance);
            any |= Cast(physics, origin - up, direction, maxDistance, radius, layers, ref distance);
        }
        return any;
    }

    private static bool Cast(PhysicsSystem physics, Vector3 from, Vector3 direction, float maxDistance, float radius,
        LayerMask layers, ref float nearest)
    {
        if (!physics.Raycast(from, direction, out RaycastHit hit, maxDistance + radius * 5f, layers.Value, QueryTriggerInteraction.Ignore))
            return false;
        // Where the sphere's centre stops before the surface: back off the radius along the normal.
        float facing = MathF.Max(MathF.Abs(Vector3.Dot(direction, hit.Normal)), 0.2f);
        float centre = MathF.Max(0f, hit.Distance - radius / facing);
        if (centre > maxDistance) return false;
        if (centre < nearest) nearest = centre;
        return true;
    }
}
