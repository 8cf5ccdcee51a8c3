using System.Reflection;

namespace Silverback.Platform.Storage;

/// <summary>
/// The closed set of classes that may appear in a stored object graph, with the library name written for them.
/// The reader accepts these classes and their fields only; anything else in a payload is an error. Each class
/// must derive directly from object and store only numbers, booleans, strings, other contract classes and
/// one-dimensional arrays of contract classes.
/// </summary>
public sealed class GraphContract
{
    private static readonly Dictionary<Type, byte> PrimitiveCodes = new()
    {
        [typeof(bool)] = 1,
        [typeof(byte)] = 2,
        [typeof(double)] = 6,
        [typeof(short)] = 7,
        [typeof(int)] = 8,
        [typeof(long)] = 9,
        [typeof(sbyte)] = 10,
        [typeof(float)] = 11,
        [typeof(ushort)] = 14,
        [typeof(uint)] = 15,
        [typeof(ulong)] = 16,
    };

    private readonly Dictionary<Type, GraphClass> _byType = new();
    private readonly Dictionary<string, GraphClass> _byWireName = new(StringComparer.Ordinal);

    /// <param name="libraryName">The library (assembly) name written in the payload for every class.</param>
    /// <param name="types">Every class that may be stored.</param>
    /// <param name="limits">Bounds for reading and writing; <see cref="GraphLimits.Default"/> when null.</param>
    public GraphContract(string libraryName, IReadOnlyList<Type> types, GraphLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(libraryName);
        ArgumentNullException.ThrowIfNull(types);
        LibraryName = libraryName;
        Limits = limits ?? GraphLimits.Default;
        Limits.Validate();

        foreach (Type type in types)
        {
            CheckClassShape(type);
            var graphClass = new GraphClass(type);
            if (!_byWireName.TryAdd(graphClass.WireName, graphClass))
            {
                throw new ArgumentException($"two contract classes share the name '{graphClass.WireName}'", nameof(types));
            }

            _byType.Add(type, graphClass);
        }

        foreach (GraphClass graphClass in _byType.Values)
        {
            graphClass.Fields = DescribeFields(graphClass.Type);
        }
    }

    public string LibraryName { get; }

    public GraphLimits Limits { get; }

    internal GraphClass? FindByType(Type type) => _byType.GetValueOrDefault(type);

    internal GraphClass? FindByWireName(string name) => _byWireName.GetValueOrDefault(name);

    private static void CheckClassShape(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsAbstract || type.IsArray || type.IsGenericType || type == typeof(string))
        {
            throw new ArgumentException($"'{type.FullName}' cannot be stored: only plain non-generic classes can");
        }

        if (type.BaseType != typeof(object))
        {
            throw new ArgumentException($"'{type.FullName}' cannot be stored: it must derive directly from object");
        }
    }

    private GraphField[] DescribeFields(Type type)
    {
        // Every instance field is stored, public or not, as the format's object graphs always were.
        FieldInfo[] infos = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        // Metadata tokens follow declaration order, which is the order of the members in the payload.
        Array.Sort(infos, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));

        var fields = new List<GraphField>(infos.Length);
        foreach (FieldInfo info in infos)
        {
            fields.Add(DescribeField(type, info));
        }

        return fields.ToArray();
    }

    private GraphField DescribeField(Type owner, FieldInfo info)
    {
        Type fieldType = info.FieldType;
        if (PrimitiveCodes.TryGetValue(fieldType, out byte code))
        {
            return new GraphField(info, GraphFieldKind.Primitive, code);
        }

        if (fieldType == typeof(string))
        {
            return new GraphField(info, GraphFieldKind.String, 0);
        }

        if (_byType.TryGetValue(fieldType, out GraphClass? target))
        {
            return new GraphField(info, GraphFieldKind.Class, 0) { Target = target };
        }

        if (fieldType.IsSZArray && _byType.TryGetValue(fieldType.GetElementType()!, out GraphClass? element))
        {
            return new GraphField(info, GraphFieldKind.ClassArray, 0) { Target = element };
        }

        throw new ArgumentException(
            $"field '{owner.Name}.{info.Name}' of type '{fieldType.Name}' cannot be stored: only numbers, booleans, "
            + "strings, contract classes and one-dimensional arrays of contract classes can");
    }
}
