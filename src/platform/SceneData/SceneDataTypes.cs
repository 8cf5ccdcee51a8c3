using System.Collections.Concurrent;
using System.Reflection;

namespace Silverback.Platform.SceneData;

/// <summary>
/// The types scene data can name: component types by simple or full name (from every loaded assembly that builds
/// on the platform), and asset types that other subsystems load from a file path (animation controllers, clips).
/// Safe to use from the background thread that prepares a scene.
/// </summary>
public static class SceneDataTypes
{
    private static readonly ConcurrentDictionary<Type, Func<string, object>> AssetLoaders = new();
    private static readonly object IndexGate = new();
    private static readonly HashSet<Assembly> Extra = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static int _indexedAssemblyCount = -1;

    /// <summary>
    /// Lets fields of type <typeparamref name="T"/> be set from a path string. The loader gets the full path of the
    /// file inside the content folder and runs while a scene is prepared, possibly on a background thread.
    /// </summary>
    public static void RegisterAsset<T>(Func<string, T> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        AssetLoaders[typeof(T)] = path => load(path);
    }

    /// <summary>Makes the components of an assembly nameable even before anything else loads it.</summary>
    public static void IncludeAssembly(Assembly assembly)
    {
        lock (IndexGate)
        {
            if (Extra.Add(assembly)) _byName = null;
        }
    }

    /// <summary>The loader for a field type: registered for that type, or for exactly one type assignable to it.</summary>
    internal static Func<string, object>? AssetLoaderFor(Type fieldType)
    {
        if (AssetLoaders.TryGetValue(fieldType, out Func<string, object>? exact)) return exact;
        Func<string, object>? found = null;
        foreach (KeyValuePair<Type, Func<string, object>> pair in AssetLoaders)
        {
            if (!fieldType.IsAssignableFrom(pair.Key)) continue;
            if (found is not null) return null; // two candidates: not a registered asset type
            found = pair.Value;
        }
        return found;
    }

    /// <summary>
    /// The concrete component type with this simple or full name, or null with the reason (unknown, ambiguous, no
    /// parameterless constructor).
    /// </summary>
    public static Type? FindComponentType(string name, out string? error)
    {
        Dictionary<string, List<Type>> index = Index();
        error = null;
        if (index.TryGetValue(name, out List<Type>? types))
        {
            if (types.Count == 1)
            {
                Type t = types[0];
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
                {
                    error = $"component type {t.FullName} has no parameterless constructor";
                    return null;
                }
                return t;
            }
            var names = new List<string>(types.Count);
            foreach (Type t in types) names.Add(t.FullName ?? t.Name);
            names.Sort(StringComparer.Ordinal);
            error = $"component type \"{name}\" is ambiguous ({string.Join(", ", names)}); use the full name";
            return null;
        }
        string? near = null;
        foreach (string key in index.Keys)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) { near = key; break; }
        error = near is null ? $"unknown component type \"{name}\"" : $"unknown component type \"{name}\" (did you mean {near}?)";
        return null;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        Assembly[] loaded = AppDomain.CurrentDomain.GetAssemblies();
        lock (IndexGate)
        {
            if (_byName is not null && loaded.Length == _indexedAssemblyCount) return _byName;
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var seen = new HashSet<Assembly>();
            foreach (Assembly a in loaded) AddAssembly(a, index, seen);
            foreach (Assembly a in Extra) AddAssembly(a, index, seen);
            _byName = index;
            _indexedAssemblyCount = loaded.Length;
            return index;
        }
    }

    private static void AddAssembly(Assembly assembly, Dictionary<string, List<Type>> index, HashSet<Assembly> seen)
    {
        if (assembly.IsDynamic || !seen.Add(assembly) || !BuildsOnPlatform(assembly)) return;
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (Type? t in types)
        {
            if (t is null || t.IsAbstract || t.ContainsGenericParameters || t == typeof(Transform)) continue;
            if (!typeof(Component).IsAssignableFrom(t) || t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            Add(index, t.Name, t);
            if (t.FullName is { } full && full != t.Name) Add(index, full, t);
        }
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out List<Type>? list)) index[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    private static bool BuildsOnPlatform(Assembly assembly)
    {
        Assembly platform = typeof(Component).Assembly;
        if (assembly == platform) return true;
        string platformName = platform.GetName().Name!;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            if (reference.Name == platformName) return true;
        return false;
    }
}
