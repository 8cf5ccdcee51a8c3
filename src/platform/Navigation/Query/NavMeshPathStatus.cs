namespace Silverback.Platform.Navigation;

/// <summary>Outcome of a path query.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the requested end.</summary>
    PathComplete = 0,

    /// <summary>The end cannot be reached; the path leads to the reachable point nearest to it.</summary>
    PathPartial = 1,

    /// <summary>No path: the start is off the mesh, the input is not a finite point, or there is no mesh.</summary>
    PathInvalid = 2,
}
