using System.Runtime.CompilerServices;

namespace Silverback.Platform.Storage;

/// <summary>One class a contract allows: its type, its name in the payload and its stored fields in order.</summary>
internal sealed class GraphClass
{
    public GraphClass(Type type)
    {
        Type = type;
        WireName = type.Name;
        ArrayType = type.MakeArrayType();
    }

    public Type Type { get; }

    /// <summary>The class name written to and matched in the payload: the plain type name, no namespace.</summary>
    public string WireName { get; }

    public Type ArrayType { get; }

    /// <summary>Stored fields in declaration order, which is also their order in the payload.</summary>
    public GraphField[] Fields { get; set; } = [];

    /// <summary>A blank instance whose fields the reader then fills (no constructor runs, as the format expects).</summary>
    public object CreateBlank() => RuntimeHelpers.GetUninitializedObject(Type);

    public GraphField? FindField(string name)
    {
        foreach (GraphField field in Fields)
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }
}
