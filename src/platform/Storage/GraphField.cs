using System.Reflection;

namespace Silverback.Platform.Storage;

/// <summary>One stored field of a contract class: its name in the payload, its kind and its accessor.</summary>
internal sealed class GraphField
{
    public GraphField(FieldInfo info, GraphFieldKind kind, byte primitiveCode)
    {
        Info = info;
        Kind = kind;
        PrimitiveCode = primitiveCode;
    }

    /// <summary>The field's name, which is also its member name in the payload.</summary>
    public string Name => Info.Name;

    public Type FieldType => Info.FieldType;

    public FieldInfo Info { get; }

    public GraphFieldKind Kind { get; }

    /// <summary>The format's primitive type code when <see cref="Kind"/> is Primitive, else 0.</summary>
    public byte PrimitiveCode { get; }

    /// <summary>The referenced class (Class) or element class (ClassArray); set once every class is known.</summary>
    public GraphClass? Target { get; set; }

    /// <summary>The type name the payload gives this member: the class's wire name, with "[]" for arrays.</summary>
    public string WireTypeName => Kind == GraphFieldKind.ClassArray ? Target!.WireName + "[]" : Target!.WireName;
}
