using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>
/// Checks and converts one field value by the field's type: numbers, bools, text, enums, vectors, rotations (Euler
/// degrees), layer masks, colours, arrays and lists, nested plain records, object and component references, prefab
/// assets, registered asset paths and scene event lists. Every problem is reported with the place and the field.
/// </summary>
internal sealed class ValueReader
{
    private const int MaxDepth = 16;

    private readonly ReadContext _context;
    private readonly ErrorSink _errors;
    private readonly List<ReferenceValue> _references;
    private EventReader? _events;

    public ValueReader(ReadContext context) : this(context, context.Errors, context.References)
    {
    }

    private ValueReader(ReadContext context, ErrorSink errors, List<ReferenceValue> references)
    {
        _context = context;
        _errors = errors;
        _references = references;
    }

    public ReadContext Context => _context;

    /// <summary>A reader that reports nowhere and keeps nothing: to try a value against several types.</summary>
    public ValueReader Probe() => new(_context, new ErrorSink(_errors.File), new List<ReferenceValue>());

    public bool HasErrors => _errors.HasErrors;

    /// <summary>The converted value, or null after an error was reported.</summary>
    public ValuePlan? Read(YamlNode node, Type type, string where) => Read(node, type, where, 0);

    public static bool CanHold(Type type) => Kind(type) is not null;

    private ValuePlan? Read(YamlNode node, Type type, string where, int depth)
    {
        if (depth > MaxDepth) return Fail(node, where, $"values nested deeper than {MaxDepth} levels");
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return YamlText.IsNull(node) ? ConstantValue.Null : Read(node, inner, where, depth);

        switch (Kind(type))
        {
            case ValueKind.Text: return ReadText(node, where);
            case ValueKind.Bool:
                return node is YamlScalarNode s && YamlText.TryBool(s, out bool b)
                    ? new ConstantValue(b)
                    : Expected(node, where, "true or false");
            case ValueKind.Integer: return ReadInteger(node, type, where);
            case ValueKind.Real: return ReadReal(node, type, where);
            case ValueKind.Enum: return ReadEnum(node, type, where);
            case ValueKind.Vector: return ReadVector(node, type, where);
            case ValueKind.Rotation: return ReadRotation(node, where);
            case ValueKind.Mask: return ReadMask(node, where);
            case ValueKind.Colour: return ReadColour(node, type, where);
            case ValueKind.Reference: return ReadReference(node, type, where);
            case ValueKind.Event: return (_events ??= new EventReader(this)).Read(node, type, where);
            case ValueKind.Array: return ReadSequence(node, type, type.GetElementType()!, where, depth);
            case ValueKind.List: return ReadSequence(node, type, type.GetGenericArguments()[0], where, depth);
            case ValueKind.Asset: return ReadAsset(node, type, where);
            case ValueKind.Record: return ReadRecord(node, type, where, depth);
            default: return Fail(node, where, $"fields of type {TypeName(type)} cannot be set from scene data");
        }
    }

    // ---- scalars ----------------------------------------------------------------------------------------------

    private ValuePlan? ReadText(YamlNode node, string where)
    {
        if (YamlText.IsNull(node)) return new ConstantValue(""); // text fields are never left null
        return node is YamlScalarNode s ? new ConstantValue(s.Value ?? "") : Expected(node, where, "a string");
    }

    private ValuePlan? ReadInteger(YamlNode node, Type type, string where)
    {
        if (!YamlText.TryInteger(node, out long v))
            return YamlText.TryNumber(node, out _) ? Fail(node, where, $"expected a whole number, got {YamlText.Describe(node)}") : Expected(node, where, "a whole number");
        (long min, long max) = type == typeof(int) ? (int.MinValue, int.MaxValue)
            : type == typeof(uint) ? (0, uint.MaxValue)
            : type == typeof(short) ? (short.MinValue, short.MaxValue)
            : type == typeof(ushort) ? (0, ushort.MaxValue)
            : type == typeof(byte) ? (0, byte.MaxValue)
            : type == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
            : (long.MinValue, long.MaxValue);
        if (v < min || v > max) return Fail(node, where, $"{v} is out of range for {TypeName(type)} ({min} to {max})");
        return new ConstantValue(Convert.ChangeType(v, type, CultureInfo.InvariantCulture));
    }

    private ValuePlan? ReadReal(YamlNode node, Type type, string where)
    {
        if (!YamlText.TryNumber(node, out double v)) return Expected(node, where, "a number");
        if (type == typeof(float))
        {
            if (Math.Abs(v) > float.MaxValue) return Fail(node, where, $"{v} is out of range for a float");
            return new ConstantValue((float)v);
        }
        return type == typeof(decimal) ? new ConstantValue((decimal)v) : new ConstantValue(v);
    }

    private ValuePlan? ReadEnum(YamlNode node, Type type, string where)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (node is YamlSequenceNode seq)
        {
            if (!flags) return Fail(node, where, $"{TypeName(type)} takes one name, got a sequence");
            ulong bits = 0;
            bool ok = true;
            foreach (YamlNode item in seq.Children)
            {
                if (EnumName(item, type, where) is { } value) bits |= Convert.ToUInt64(value, CultureInfo.InvariantCulture) & ulong.MaxValue;
                else ok = false;
            }
            return ok ? new ConstantValue(Enum.ToObject(type, bits)) : null;
        }
        object? single = EnumName(node, type, where);
        return single is null ? null : new ConstantValue(single);
    }

    private object? EnumName(YamlNode node, Type type, string where)
    {
        string? name = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (name is null)
        {
            Expected(node, where, $"a name of {TypeName(type)}");
            return null;
        }
        foreach (string candidate in Enum.GetNames(type))
            if (candidate == name) return Enum.Parse(type, candidate);
        Fail(node, where, $"{TypeName(type)} has no value \"{name}\" (one of {string.Join(", ", Enum.GetNames(type))})");
        return null;
    }

    // ---- maths ------------------------------------------------------------------------------------------------

    /// <summary>A sequence of exactly <paramref name="count"/> finite numbers.</summary>
    public float[]? Numbers(YamlNode node, int count, string where, int maxCount = -1)
    {
        if (maxCount < count) maxCount = count;
        if (node is not YamlSequenceNode seq || seq.Children.Count < count || seq.Children.Count > maxCount)
        {
            string size = maxCount == count ? $"{count}" : $"{count} or {maxCount}";
            Expected(node, where, $"a sequence of {size} numbers");
            return null;
        }
        var values = new float[seq.Children.Count];
        bool ok = true;
        for (int i = 0; i < values.Length; i++)
        {
            if (YamlText.TryNumber(seq.Children[i], out double v) && Math.Abs(v) <= float.MaxValue) values[i] = (float)v;
            else
            {
                Expected(seq.Children[i], where, "a finite number");
                ok = false;
            }
        }
        return ok ? values : null;
    }

    private ValuePlan? ReadVector(YamlNode node, Type type, string where)
    {
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        float[]? v = Numbers(node, n, where);
        if (v is null) return null;
        object value = n switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ => new Vector4(v[0], v[1], v[2], v[3]),
        };
        return new ConstantValue(value);
    }

    private ValuePlan? ReadRotation(YamlNode node, string where)
    {
        float[]? v = Numbers(node, 3, where);
        return v is null ? null : new ConstantValue(MathX.Euler(v[0], v[1], v[2]));
    }

    private ValuePlan? ReadMask(YamlNode node, string where)
    {
        if (YamlText.TryInteger(node, out long raw))
        {
            if (raw is < int.MinValue or > uint.MaxValue) return Fail(node, where, $"layer mask {raw} does not fit 32 bits");
            return new ConstantValue(new LayerMask(unchecked((int)raw)));
        }
        IList<YamlNode> items = node is YamlSequenceNode seq ? seq.Children : new[] { node };
        if (YamlText.IsNull(node)) items = Array.Empty<YamlNode>();
        int mask = 0;
        bool ok = true;
        foreach (YamlNode item in items)
        {
            int layer = LayerIndex(item, where, _errors);
            if (layer < 0) ok = false;
            else mask |= 1 << layer;
        }
        return ok ? new ConstantValue(new LayerMask(mask)) : null;
    }

    /// <summary>A layer given by name (from the layer table) or by number 0-31; -1 after reporting.</summary>
    public static int LayerIndex(YamlNode node, string where, ErrorSink errors)
    {
        if (YamlText.TryInteger(node, out long number))
        {
            if (number is >= 0 and < Layers.Count) return (int)number;
            errors.Add(node, $"{where}: layer {number} is out of range (0-31)");
            return -1;
        }
        string? name = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (name is null)
        {
            errors.Add(node, $"{where}: expected a layer name or number, got {YamlText.Describe(node)}");
            return -1;
        }
        int layer = Layers.NameToLayer(name);
        if (layer < 0) errors.Add(node, $"{where}: no layer named \"{name}\"");
        return layer;
    }

    private ValuePlan? ReadColour(YamlNode node, Type type, string where)
    {
        ConstructorInfo ctor = ColourConstructor(type)!;
        int arity = ctor.GetParameters().Length;
        float[]? c;
        if (node is YamlScalarNode s && YamlText.Text(s) is { } hex && hex.StartsWith('#'))
        {
            c = Hex(hex);
            if (c is null) return Fail(node, where, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got \"{hex}\"");
        }
        else
        {
            c = Numbers(node, 3, where, 4);
            if (c is null) return null;
        }
        var args = new object[arity];
        for (int i = 0; i < arity; i++) args[i] = i < c.Length ? c[i] : 1f; // alpha defaults to opaque
        return new ConstantValue(ctor.Invoke(args));
    }

    private static float[]? Hex(string text)
    {
        if (text.Length is not (7 or 9)) return null;
        var c = new float[(text.Length - 1) / 2];
        for (int i = 0; i < c.Length; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b)) return null;
            c[i] = b / 255f;
        }
        return c;
    }

    // ---- objects, assets, containers ---------------------------------------------------------------------------

    private ValuePlan? ReadReference(YamlNode node, Type type, string where)
    {
        if (YamlText.IsNull(node)) return ConstantValue.Null;
        if (node is not YamlMappingNode map) return Expected(node, where, "{ ref: path } or null");
        string? path = null, componentName = null, prefab = null;
        YamlNode? componentNode = null, pathNode = null;
        bool ok = true;
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            string? key = YamlText.Key(k, _errors, where);
            switch (key)
            {
                case null: ok = false; break;
                case "ref": pathNode = v; path = ScalarText(v, where, "a path"); ok &= path is not null; break;
                case "component": componentNode = v; componentName = ScalarText(v, where, "a component type name"); ok &= componentName is not null; break;
                case "prefab": prefab = ScalarText(v, where, "a prefab name"); ok &= prefab is not null; break;
                default: Fail(k, where, $"unknown key \"{key}\" in a reference (ref, component, prefab)"); ok = false; break;
            }
        }
        if (!ok) return null;
        if (prefab is not null) return ReadPrefabAsset(map, type, prefab, path, where);
        if (path is null) return Fail(map, where, "a reference needs \"ref: path\"");

        Type wanted = type == typeof(EngineObject) ? typeof(GameObject) : type;
        if (componentName is not null)
        {
            Type? named = NamedTargetType(componentName, componentNode!, where);
            if (named is null) return null;
            if (!type.IsAssignableFrom(named))
                return Fail(componentNode!, where, $"{named.Name} does not fit a field of type {TypeName(type)}");
            wanted = named;
        }
        var reference = new ReferenceValue(path, wanted, _context.Scope, Line(pathNode!), Column(pathNode!), where);
        _references.Add(reference);
        return reference;
    }

    /// <summary>GameObject, Transform or a component type named in data; null after reporting.</summary>
    public Type? NamedTargetType(string name, YamlNode node, string where)
    {
        if (name == nameof(GameObject)) return typeof(GameObject);
        if (name == nameof(Transform)) return typeof(Transform);
        Type? t = SceneDataTypes.FindComponentType(name, out string? error);
        if (t is null) Fail(node, where, error!);
        return t;
    }

    public ReferenceValue Reference(string path, Type wanted, YamlNode at, string where)
    {
        var reference = new ReferenceValue(path, wanted, _context.Scope, Line(at), Column(at), where);
        _references.Add(reference);
        return reference;
    }

    private ValuePlan? ReadPrefabAsset(YamlMappingNode map, Type type, string name, string? path, string where)
    {
        if (path is not null) return Fail(map, where, "give either ref or prefab, not both");
        if (!type.IsAssignableFrom(typeof(GameObject)))
            return Fail(map, where, $"{{ prefab: ... }} fits GameObject fields, not {TypeName(type)}");
        if (!_context.Catalog.HasPrefab(name)) return Fail(map, where, $"no prefab named \"{name}\"");
        if (!Contains(_context.PrefabChain, name))
        {
            PrefabTemplate? template = _context.Catalog.GetPrefab(name, _context.PrefabChain);
            if (template is { IsValid: false })
            {
                _errors.AddRange(template.Errors);
                return Fail(map, where, $"prefab \"{name}\" has errors");
            }
        }
        return new PrefabAssetValue(name);
    }

    private ValuePlan? ReadAsset(YamlNode node, Type type, string where)
    {
        if (YamlText.IsNull(node)) return ConstantValue.Null;
        string? relative = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (string.IsNullOrEmpty(relative)) return Expected(node, where, $"a file path for {TypeName(type)}");
        string? full = _context.Catalog.ContentPath(relative);
        if (full is null) return Fail(node, where, $"\"{relative}\" is not a path inside the content folder");
        if (!File.Exists(full)) return Fail(node, where, $"no file \"{relative}\" in the content folder");
        try
        {
            object asset = _context.Catalog.LoadAsset(type, full, SceneDataTypes.AssetLoaderFor(type)!);
            if (!type.IsInstanceOfType(asset)) return Fail(node, where, $"the loader for {TypeName(type)} returned a {asset.GetType().Name}");
            return new ConstantValue(asset);
        }
        catch (Exception e)
        {
            return Fail(node, where, $"cannot load {TypeName(type)} \"{relative}\": {e.Message}");
        }
    }

    private ValuePlan? ReadSequence(YamlNode node, Type type, Type element, string where, int depth)
    {
        if (Kind(element) is null) return Fail(node, where, $"fields of type {TypeName(type)} cannot be set from scene data");
        var items = new List<ValuePlan>();
        if (!YamlText.IsNull(node))
        {
            if (node is not YamlSequenceNode seq) return Expected(node, where, "a sequence");
            bool ok = true;
            for (int i = 0; i < seq.Children.Count; i++)
            {
                ValuePlan? item = Read(seq.Children[i], element, $"{where}[{i}]", depth + 1);
                if (item is null) ok = false;
                else items.Add(item);
            }
            if (!ok) return null;
        }
        return type.IsArray ? new ArrayValue(element, items.ToArray()) : new ListValue(type, items.ToArray());
    }

    private ValuePlan? ReadRecord(YamlNode node, Type type, string where, int depth)
    {
        if (YamlText.IsNull(node)) return type.IsValueType ? new ConstantValue(Activator.CreateInstance(type)) : ConstantValue.Null;
        if (node is not YamlMappingNode map) return Expected(node, where, $"a mapping of {TypeName(type)} fields");
        var fields = new List<PlannedField>();
        bool ok = true;
        foreach ((YamlNode k, YamlNode v) in map.Children)
        {
            string? key = YamlText.Key(k, _errors, where);
            if (key is null) { ok = false; continue; }
            FieldInfo? field = SerializedFields.Find(type, key);
            if (field is null)
            {
                Fail(k, where, UnknownField(type, key));
                ok = false;
                continue;
            }
            ValuePlan? value = Read(v, field.FieldType, $"{where}.{key}", depth + 1);
            if (value is null) ok = false;
            else fields.Add(new PlannedField(field, value));
        }
        return ok ? new RecordValue(type, fields.ToArray()) : null;
    }

    public static string UnknownField(Type type, string key)
    {
        foreach (FieldInfo f in SerializedFields.Of(type))
            if (string.Equals(f.Name, key, StringComparison.OrdinalIgnoreCase))
                return $"{TypeName(type)} has no field \"{key}\" (did you mean {f.Name}?)";
        return $"{TypeName(type)} has no field \"{key}\"";
    }

    // ---- kinds ------------------------------------------------------------------------------------------------

    private enum ValueKind { Text, Bool, Integer, Real, Enum, Vector, Rotation, Mask, Colour, Reference, Event, Array, List, Asset, Record }

    private static ValueKind? Kind(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Kind(inner);
        if (type == typeof(string)) return ValueKind.Text;
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
            type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte)) return ValueKind.Integer;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return ValueKind.Real;
        if (type.IsEnum) return ValueKind.Enum;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ValueKind.Vector;
        if (type == typeof(Quaternion)) return ValueKind.Rotation;
        if (type == typeof(LayerMask)) return ValueKind.Mask;
        if (typeof(EngineObject).IsAssignableFrom(type)) return ValueKind.Reference;
        if (EventReader.IsEventType(type)) return ValueKind.Event;
        if (type.IsArray) return type.GetArrayRank() == 1 ? ValueKind.Array : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (SceneDataTypes.AssetLoaderFor(type) is not null) return ValueKind.Asset;
        if (type.IsValueType && ColourConstructor(type) is not null) return ValueKind.Colour;
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) return null;
        if (type.IsValueType) return ValueKind.Record;
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) &&
            type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            return ValueKind.Record;
        return null;
    }

    /// <summary>A struct built from r, g, b (and a) floats: a colour.</summary>
    private static ConstructorInfo? ColourConstructor(Type type)
    {
        foreach (ConstructorInfo c in type.GetConstructors())
        {
            ParameterInfo[] ps = c.GetParameters();
            if (ps.Length is not (3 or 4)) continue;
            bool match = true;
            for (int i = 0; i < ps.Length && match; i++)
                match = ps[i].ParameterType == typeof(float) && string.Equals(ps[i].Name, "rgba"[i].ToString(), StringComparison.OrdinalIgnoreCase);
            if (match) return c;
        }
        return null;
    }

    // ---- reporting --------------------------------------------------------------------------------------------

    public string? ScalarText(YamlNode node, string where, string what)
    {
        string? text = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (text is null) Expected(node, where, what);
        return text;
    }

    public ValuePlan? Expected(YamlNode node, string where, string what) =>
        Fail(node, where, $"expected {what}, got {YamlText.Describe(node)}");

    public ValuePlan? Fail(YamlNode node, string where, string message)
    {
        _errors.Add(node, where.Length == 0 ? message : $"{where}: {message}");
        return null;
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        foreach (string s in list)
            if (s == name) return true;
        return false;
    }

    public static string TypeName(Type type)
    {
        if (type == typeof(float)) return "float";
        if (type == typeof(int)) return "int";
        if (type == typeof(double)) return "double";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        if (!type.IsGenericType) return type.Name;
        string name = type.Name[..type.Name.IndexOf('`')];
        var args = new List<string>();
        foreach (Type a in type.GetGenericArguments()) args.Add(TypeName(a));
        return $"{name}<{string.Join(", ", args)}>";
    }

    private static int Line(YamlNode n) => Math.Max(1, (int)n.Start.Line);
    private static int Column(YamlNode n) => Math.Max(1, (int)n.Start.Column);
}
