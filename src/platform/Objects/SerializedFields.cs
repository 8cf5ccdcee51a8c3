using System.Collections.Concurrent;
using System.Reflection;

namespace Silverback.Platform;

/// <summary>
/// The settings of a component or plain record type: public instance fields (unless marked
/// <see cref="NonSerializedAttribute"/>) and fields marked <see cref="SerializeFieldAttribute"/>, base class first,
/// each in declaration order. Scene data and object copies use exactly these.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Discover);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (FieldInfo f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Discover(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
            chain.Insert(0, t);
        var result = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            if (t == typeof(Component) || t == typeof(Transform)) continue;
            FieldInfo[] fields = t.GetFields(flags);
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo f in fields)
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                bool wanted = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute), false) : f.IsDefined(typeof(SerializeFieldAttribute), false);
                if (wanted) result.Add(f);
            }
        }
        return result.ToArray();
    }
}
