/*
 * Turns a YAML node and a field type into a ValuePlan, without setting any field itself. Read
 * unwraps nullable types, Kind sorts the type into one of a fixed set of kinds, and the matching
 * method builds the plan; containers call Read again for their children. Problems go to _errors
 * through Fail, and a null result means that one was reported, whereas a null value in the data
 * comes back as ConstantValue.Null. A reader keeps its error sink and reference list for its whole
 * life, so results from many fields gather in the same two places.
 */
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.SceneData;

/// <summary>
/// Checks and converts one field value by the field's type: numbers, bools, text, enums, vectors, rotations (Euler
/// degrees), layer masks, colours, arrays and lists, nested plain records, object and component references, prefab
/// assets, registered asset paths and scene event lists. Every problem is reported with the place and the field.
/// </summary>
internal sealed partial class ValueReader
{
    /// <summary>
    /// Depth starts at 0 for the field itself and grows by one per sequence or record, so depth 16
    /// is still read and 17 is refused. It bounds the recursion for types that contain themselves.
    /// </summary>
    private const int MaxDepth = 16;

    private readonly ReadContext _context;
    /// <summary>
    /// Held apart from the context, though usually taken from it, so that a probe can replace the
    /// sink and the reference list while sharing all else.
    /// </summary>
    private readonly ErrorSink _errors;
    private readonly List<ReferenceValue> _references;
    /// <summary>
    /// Created at the first event field and then reused; it holds this reader, so its results go to
    /// the same sink and list.
    /// </summary>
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

    /// <summary>
    /// A probe returns the shared context as well, whose Errors and References are the real ones.
    /// Code given a probe must report through the reader's own methods to stay silent.
    /// </summary>
    public ReadContext Context => _context;

    /// <summary>A reader that reports nowhere and keeps nothing: to try a value against several types.</summary>
    public ValueReader Probe() => new(_context, new ErrorSink(_errors.File), new List<ReferenceValue>());

    /// <summary>
    /// Covers everything in the sink, not just the last value read. A probe starts with an empty
    /// sink, so there it speaks for the trial alone.
    /// </summary>
    public bool HasErrors => _errors.HasErrors;

    /// <summary>The converted value, or null after an error was reported.</summary>
    public ValuePlan? Read(YamlNode node, Type type, string where) => Read(node, type, where, 0);

    /// <summary>
    /// Judges the outer type only: an array or list passes whatever its elements are, and
    /// ReadSequence checks those when a value is read.
    /// </summary>
    public static bool CanHold(Type type) => Kind(type) is not null;

    private ValuePlan? Read(YamlNode node, Type type, string where, int depth)
    {
        if (depth > MaxDepth) return Fail(node, where, $"values nested deeper than {MaxDepth} levels");
        // Unwrapping does not count as a level. Null is settled here, so int? accepts it while a
        // plain int goes on to ReadInteger and is refused.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return YamlText.IsNull(node) ? ConstantValue.Null : Read(node, inner, where, depth);

        switch (Kind(type))
        {
            case ValueKind.Text: return ReadText(node, where);
            case ValueKind.Bool:
                // Quoted "true" is text to TryBool and is refused.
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
            // An event reader is made only when some field needs one.
            case ValueKind.Event: return (_events ??= new EventReader(this)).Read(node, type, where);
            case ValueKind.Array: return ReadSequence(node, type, type.GetElementType()!, where, depth);
            case ValueKind.List: return ReadSequence(node, type, type.GetGenericArguments()[0], where, depth);
            case ValueKind.Asset: return ReadAsset(node, type, where);
            case ValueKind.Record: return ReadRecord(node, type, where, depth);
            default: return Fail(node, where, $"fields of type {TypeName(type)} cannot be set from scene data");
        }
    }

    // ---- kinds ------------------------------------------------------------------------------------------------

    private enum ValueKind { Text, Bool, Integer, Real, Enum, Vector, Rotation, Mask, Colour, Reference, Event, Array, List, Asset, Record }

    /// <summary>
    /// The order of the tests decides the kind when several would fit, with the narrow ones first
    /// and Record last. Null means that the type cannot be set from data.
    /// </summary>
    private static ValueKind? Kind(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Kind(inner);
        if (type == typeof(string)) return ValueKind.Text;
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
            type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte))
        {
            return ValueKind.Integer;
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return ValueKind.Real;
        if (type.IsEnum) return ValueKind.Enum;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ValueKind.Vector;
        if (type == typeof(Quaternion)) return ValueKind.Rotation;
        if (type == typeof(LayerMask)) return ValueKind.Mask;
        // Comes before the record tests, so an engine object is always a reference to an existing
        // thing and never built from a nested mapping.
        if (typeof(EngineObject).IsAssignableFrom(type)) return ValueKind.Reference;
        if (EventReader.IsEventType(type)) return ValueKind.Event;
        // Arrays with more than one dimension have no form here and are refused.
        if (type.IsArray) return type.GetArrayRank() == 1 ? ValueKind.Array : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        // A registered loader wins over the colour and record tests below, so such a type is
        // written as a file path.
        if (SceneDataTypes.AssetLoaderFor(type) is not null) return ValueKind.Asset;
        // Must come before the struct test, which would otherwise claim each colour type and
        // expect a mapping of its fields.
        if (type.IsValueType && ColourConstructor(type) is not null) return ValueKind.Colour;
        // Primitives not handled above, such as ulong and char, are value types too and would pass
        // as records without this line. Abstract types, interfaces and open generics cannot be
        // instantiated.
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) return null;
        if (type.IsValueType) return ValueKind.Record;
        // A struct needs no mark, but a class must be marked Serializable and have a constructor
        // without parameters, which may be private.
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) &&
            type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            return ValueKind.Record;
        }

        return null;
    }

    /// <summary>A struct built from r, g, b (and a) floats: a colour.</summary>
    private static ConstructorInfo? ColourConstructor(Type type)
    {
        // Looks at public constructors only, and the first match in the order returned is used.
        foreach (ConstructorInfo c in type.GetConstructors())
        {
            ParameterInfo[] ps = c.GetParameters();
            if (ps.Length is not (3 or 4)) continue;
            bool match = true;
            // Type and name must both fit by position: (float r, float g, float b) matches, (float
            // x, float y, float z) does not. The loop ends at the first mismatch.
            for (int i = 0; i < ps.Length && match; i++)
                match = ps[i].ParameterType == typeof(float) && string.Equals(ps[i].Name, "rgba"[i].ToString(), StringComparison.OrdinalIgnoreCase);
            if (match) return c;
        }
        return null;
    }

    // ---- reporting --------------------------------------------------------------------------------------------

    public string? ScalarText(YamlNode node, string where, string what)
    {
        // Null, sequences and mappings are reported as errors, but a quoted empty string passes as
        // text.
        string? text = node is YamlScalarNode ? YamlText.Text(node) : null;
        if (text is null) Expected(node, where, what);
        return text;
    }

    /// <summary>
    /// Like Fail, it returns null every time; the return type lets a caller report and leave in one
    /// statement.
    /// </summary>
    public ValuePlan? Expected(YamlNode node, string where, string what) =>
        Fail(node, where, $"expected {what}, got {YamlText.Describe(node)}");

    public ValuePlan? Fail(YamlNode node, string where, string message)
    {
        // An empty place drops the prefix, so the message does not begin with a stray colon.
        _errors.Add(node, where.Length == 0 ? message : $"{where}: {message}");
        return null;
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        foreach (string s in list)
            if (s == name) return true;
        return false;
    }

    /// <summary>
    /// Names a type as C# source would for messages: List`1 holding a float becomes
    /// "List&lt;float&gt;". Types without a case here keep their runtime name, so a byte reads
    /// "Byte".
    /// </summary>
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

    /// <summary>
    /// Positions are kept at 1 or above, so a node without a recorded place still gives a valid
    /// one.
    /// </summary>
    private static int Line(YamlNode n) => Math.Max(1, (int)n.Start.Line);
    private static int Column(YamlNode n) => Math.Max(1, (int)n.Start.Column);
}
