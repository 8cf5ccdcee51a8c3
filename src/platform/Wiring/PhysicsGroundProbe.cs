/*
 * Answers ground queries by passing the ray to the world's physics, with triggers ignored, and
 * copying the hit's point, normal and distance into a GroundHit.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Wiring;

/// <summary>Foot grounding's downward rays, answered by the world's physics (solid colliders only).</summary>
public sealed class PhysicsGroundProbe : IGroundProbe
{
    private readonly World _world;

    public PhysicsGroundProbe(World world) => _world = world;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out GroundHit hit)
    {
        if (_world.Physics.Raycast(origin, direction, out RaycastHit h, maxDistance, layerMask, QueryTriggerInteraction.Ignore))
        {
            hit = new GroundHit(h.Point, h.Normal, h.Distance);
            return true;
        }
        // A miss leaves a zeroed hit, so callers must go by the return value.
        hit = default;
        return false;
    }
}
