/*
 * Maps names to custom track types through an index built by reflection and kept until it goes
 * stale. FindTrackType asks Index for the current map, which is rebuilt after IncludeAssembly adds
 * an assembly or when the number of loaded assemblies changes. Gate guards the shared fields. A
 * finished map is never changed, only replaced, so lookups can read it outside the lock.
 */
using System.Reflection;

namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Finds the custom track types a timeline file names, by simple or full name, among the loaded assemblies that
/// build on the platform.
/// </summary>
public static class CutsceneTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Extra = new();
    private static Dictionary<string, List<Type>>? _byName;
    /// <summary>
    /// Starts at -1, which no assembly count can equal.
    /// </summary>
    private static int _indexedCount = -1;

    /// <summary>Makes an assembly's track types nameable even before anything else loads it.</summary>
    public static void IncludeAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            // Add is false for an assembly already included, so repeating the call does not force
            // a rebuild.
            if (Extra.Add(assembly)) _byName = null;
        }
    }

    /// <summary>
    /// A null result always comes with an error text. If A.Shake and B.Shake both exist, "Shake"
    /// lists two types and is refused, while "A.Shake" finds one.
    /// </summary>
    public static Type? FindTrackType(string name, out string? error)
    {
        error = null;
        Dictionary<string, List<Type>> index = Index();
        if (index.TryGetValue(name, out List<Type>? types))
        {
            if (types.Count == 1) return types[0];
            error = $"custom track type \"{name}\" is ambiguous; use the full name";
            return null;
        }
        var known = new List<string>();
        // Keys with a dot are full names; leaving them out keeps the list of suggestions to simple
        // names.
        foreach (KeyValuePair<string, List<Type>> pair in index)
            if (!pair.Key.Contains('.')) known.Add(pair.Key);
        known.Sort(StringComparer.Ordinal);
        error = known.Count == 0
            ? $"unknown custom track type \"{name}\" (no custom track types are loaded)"
            : $"unknown custom track type \"{name}\" (known: {string.Join(", ", known)})";
        return null;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        Assembly[] loaded = AppDomain.CurrentDomain.GetAssemblies();
        lock (Gate)
        {
            if (_byName is not null && _indexedCount == loaded.Length) return _byName;
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            // An included assembly may also be among the loaded ones; this set makes sure it is
            // scanned once.
            var seen = new HashSet<Assembly>();
            foreach (Assembly a in loaded) Add(a, index, seen);
            foreach (Assembly a in Extra) Add(a, index, seen);
            _byName = index;
            _indexedCount = loaded.Length;
            return index;
        }
    }

    private static void Add(Assembly assembly, Dictionary<string, List<Type>> index, HashSet<Assembly> seen)
    {
        if (assembly.IsDynamic || !seen.Add(assembly) || !BuildsOnPlatform(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, the exception still carries the ones that did, with
            // null in place of the others; the loop below skips those nulls.
            types = e.Types;
        }
        foreach (Type? t in types)
        {
            if (t is null || t.IsAbstract || !typeof(CutsceneTrackAsset).IsAssignableFrom(t)) continue;
            // Types without a public parameterless constructor are left out, so naming one in a
            // file gives the unknown type error.
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            AddName(index, t.Name, t);
            // A type outside any namespace has equal simple and full names and needs just one
            // entry.
            if (t.FullName is { } full && full != t.Name) AddName(index, full, t);
        }
    }

    private static void AddName(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out List<Type>? list)) index[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    private static bool BuildsOnPlatform(Assembly assembly)
    {
        Assembly platform = typeof(CutsceneTrackAsset).Assembly;
        if (assembly == platform) return true;
        string name = platform.GetName().Name!;
        // Checks direct references by simple name, so an assembly that reaches the platform only
        // through another one is not scanned.
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            if (reference.Name == name) return true;
        return false;
    }
}
