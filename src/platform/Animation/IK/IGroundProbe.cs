using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>A downward ray into the physics world for foot grounding. The physics integration supplies
/// the implementation; tests use a fake ground.</summary>
public interface IGroundProbe
{
    /// <summary>Casts from <paramref name="origin"/> along the unit <paramref name="direction"/> up to
    /// <paramref name="maxDistance"/> against the layers in <paramref name="layerMask"/>, ignoring trigger
    /// volumes. Returns false when nothing is hit.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out GroundHit hit);
}

/// <summary>Where a ground probe struck: point, surface normal and distance along the ray.</summary>
public readonly record struct GroundHit(Vector3 Point, Vector3 Normal, float Distance);
