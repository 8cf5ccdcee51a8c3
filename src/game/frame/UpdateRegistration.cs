using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The registration contract of ticked components in one place: add the component's own tick to the scene
/// dispatcher's list, and take exactly that entry off again (only while a live dispatcher exists).
/// </summary>
public static class UpdateRegistration
{
    public static void Add(IUpdateOptimizer component)
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null)
        {
            World.Current?.Log.Warning($"{component}: no GameManager in the scene; its tick is not registered");
            return;
        }
        gm.m_TickUpdate += component.TickUpdate;
    }

    public static void Remove(IUpdateOptimizer component)
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null) return; // torn down with the scene: nothing to remove from
        gm.m_TickUpdate -= component.TickUpdate;
    }

    public static void AddFixed(IFixedUpdateOptimizer component)
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null)
        {
            World.Current?.Log.Warning($"{component}: no GameManager in the scene; its physics tick is not registered");
            return;
        }
        gm.m_FixedTickUpdate += component.FixedTickUpdate;
    }

    public static void RemoveFixed(IFixedUpdateOptimizer component)
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null) return;
        gm.m_FixedTickUpdate -= component.FixedTickUpdate;
    }

    /// <summary>Appends a manager's start-up work to the dispatcher's start-up call list.</summary>
    public static void AddInit(GameManager.m_InitAll init, Component manager)
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null)
        {
            manager.Log.Warning($"{manager}: no GameManager in the scene; its start-up work is not registered");
            return;
        }
        gm.m_InitAllBehavior += init;
    }
}
