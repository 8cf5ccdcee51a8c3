using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Class-wide navigation queries on the current world's mesh (<see cref="World.Current"/>), for game
/// code that asks "the navigation mesh" without holding a world. With no current world or no mesh they
/// find nothing.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = NavArea.AllAreas;

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (World.Current is not { } world)
        {
            hit = NavMeshHit.None;
            return false;
        }
        return world.GetSystem<NavigationSystem>().SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (World.Current is not { } world)
        {
            path.ClearCorners();
            return false;
        }
        return world.GetSystem<NavigationSystem>().CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }
}
