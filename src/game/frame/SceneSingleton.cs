using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The class-wide scene instance pattern of the game's managers: the registered instance while it is alive,
/// otherwise whatever the loaded scenes hold (which is then registered, possibly as nothing).
/// </summary>
public static class SceneSingleton
{
    /// <summary>Registers <paramref name="candidate"/> unless a live instance is already registered.</summary>
    public static void Register<T>(ref T? instance, T candidate) where T : Component
    {
        if (!Live.Is(instance)) instance = candidate;
    }

    /// <summary>The live registered instance, else one found in the current world's loaded scenes (and registered).</summary>
    public static T? Resolve<T>(ref T? instance) where T : Component
    {
        if (Live.Is(instance)) return instance;
        instance = World.Current?.FindObjectOfType<T>();
        return instance;
    }
}
