namespace Silverback.Platform.Physics;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsSystem.QueriesHitTriggers"/> (on by default).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
