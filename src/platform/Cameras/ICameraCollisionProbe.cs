using System.Numerics;

namespace Silverback.Platform.Cameras;

/// <summary>
/// What an orbit camera asks the world so it never sits inside the terrain or a wall. The physics integration
/// supplies it (<see cref="CameraSystem.CollisionProbe"/>); without one, cameras do not collide.
/// </summary>
public interface ICameraCollisionProbe
{
    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/> against colliders on
    /// <paramref name="layers"/> (triggers ignored). True when it touches one; <paramref name="distance"/> is then how
    /// far the sphere's centre got.
    /// </summary>
    bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, out float distance);

    /// <summary>
    /// The same sweep, passing through every collider of <paramref name="ignore"/> and its descendants (the body
    /// the camera follows, so it is never pushed into the character by the character's own capsule). A probe that
    /// cannot tell bodies apart sweeps against everything.
    /// </summary>
    bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layers, Transform? ignore,
        out float distance) =>
        SphereCast(origin, radius, direction, maxDistance, layers, out distance);
}
