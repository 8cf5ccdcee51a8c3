using System.Diagnostics.CodeAnalysis;

namespace Silverback.Platform;

/// <summary>
/// Base of everything that lives in a world and can be destroyed: objects and their components.
/// A destroyed one reads as absent to every lookup; test references with <see cref="Live.Is"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool Destroyed;

    public abstract string Name { get; set; }

    /// <summary>False once destroyed (immediately or at the end of the frame of a deferred destroy).</summary>
    public bool IsAlive => !Destroyed;

    public abstract World World { get; }
}

/// <summary>Liveness tests for references that may point at destroyed objects or at nothing.</summary>
public static class Live
{
    public static bool Is([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.Destroyed;

    /// <summary>The reference when it is alive, else null: lets callers use ?. safely.</summary>
    public static T? OrNull<T>(T? obj) where T : EngineObject => obj is not null && !obj.Destroyed ? obj : null;
}
