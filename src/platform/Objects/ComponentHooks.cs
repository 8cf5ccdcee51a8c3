/*
 * Works out which lifecycle methods declared on Component a given type overrides, as a set of bit
 * flags. Of answers from a static cache and runs Discover when a type is not in it yet; Discover
 * matches the overridden methods against the Names table, and Has tests the resulting flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Silverback.Platform;

/// <summary>Which lifecycle hooks a component type overrides; found once per type by reflection.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnAfterAnimation = 1 << 6,
    OnTriggerEnter = 1 << 7,
    OnTriggerExit = 1 << 8,
    OnDisable = 1 << 9,
    OnDestroy = 1 << 10,
    OnApplicationFocus = 1 << 11,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Names are compared exactly, and a flag without a row here is never reported by Discover.
    /// </summary>
    private static readonly (string Name, ComponentHooks Hook)[] Names =
    {
        ("Awake", ComponentHooks.Awake), ("OnEnable", ComponentHooks.OnEnable), ("Start", ComponentHooks.Start),
        ("Update", ComponentHooks.Update), ("LateUpdate", ComponentHooks.LateUpdate),
        ("FixedUpdate", ComponentHooks.FixedUpdate), ("OnAfterAnimation", ComponentHooks.OnAfterAnimation),
        ("OnTriggerEnter", ComponentHooks.OnTriggerEnter), ("OnTriggerExit", ComponentHooks.OnTriggerExit),
        ("OnDisable", ComponentHooks.OnDisable), ("OnDestroy", ComponentHooks.OnDestroy),
        ("OnApplicationFocus", ComponentHooks.OnApplicationFocus),
    };

    public static ComponentHooks Of(Type type) => Cache.GetOrAdd(type, Discover);

    /// <summary>
    /// True when the two sets share at least one bit, so a combined argument asks for any of its
    /// hooks, and None gives false.
    /// </summary>
    public static bool Has(this ComponentHooks hooks, ComponentHooks hook) => (hooks & hook) != 0;

    private static ComponentHooks Discover(Type type)
    {
        ComponentHooks hooks = ComponentHooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            // GetBaseDefinition leads back to the first declaration of a virtual method, so a
            // same-named method that a subclass introduces itself is not counted.
            if (!m.IsVirtual || m.GetBaseDefinition().DeclaringType != typeof(Component)) continue;
            // Still declared on Component means inherited, not overridden.
            if (m.DeclaringType == typeof(Component)) continue;
            foreach ((string name, ComponentHooks hook) in Names)
                if (m.Name == name) hooks |= hook;
        }
        return hooks;
    }
}
