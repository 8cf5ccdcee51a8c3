namespace Silverback;

/// <summary>
/// A component ticked by the scene's <see cref="GameManager"/> instead of a per-frame hook of its own.
/// <see cref="AddUpdate"/> puts its <see cref="TickUpdate"/> on the dispatcher's per-frame list, <see cref="RemoveUpdate"/>
/// takes exactly that entry off again.
/// </summary>
public interface IUpdateOptimizer
{
    void AddUpdate();
    void RemoveUpdate();
    void TickUpdate();
}

/// <summary>The per-physics-step twin of <see cref="IUpdateOptimizer"/>.</summary>
public interface IFixedUpdateOptimizer
{
    void AddFixedUpdate();
    void RemoveFixedUpdate();
    void FixedTickUpdate();
}
