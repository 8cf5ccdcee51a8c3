namespace Silverback.Platform.SceneData;

/// <summary>
/// A reference to an object of the same tree, or to a component on it, written as a path. The path is looked up
/// once the whole tree is read (it may point forward); building then hands out the object made for that node.
/// </summary>
internal sealed class ReferenceValue : ValuePlan
{
    public ReferenceValue(string path, Type wanted, int scope, int line, int column, string where)
    {
        Path = path;
        Wanted = wanted;
        Scope = scope;
        Line = line;
        Column = column;
        Where = where;
    }

    public string Path { get; }

    /// <summary>GameObject, Transform or a component type.</summary>
    public Type Wanted { get; }

    /// <summary>-1: the path starts at the scene's roots; otherwise at this node (a prefab's root).</summary>
    public int Scope { get; private set; }

    public int Line { get; }
    public int Column { get; }

    /// <summary>What holds the reference, for messages ("object \"A\", component B, field C").</summary>
    public string Where { get; }

    /// <summary>The node the path leads to; -1 until resolved.</summary>
    public int Target { get; set; } = -1;

    public override object? Create(BuildState state)
    {
        GameObject go = state.Objects[Target];
        if (Wanted == typeof(GameObject) || Wanted == typeof(EngineObject)) return go;
        if (Wanted == typeof(Transform)) return go.Transform;
        return go.GetComponent(Wanted);
    }

    public override ValuePlan Rebase(int offset) => new ReferenceValue(Path, Wanted, Scope < 0 ? Scope : Scope + offset, Line, Column, Where)
    {
        Target = Target < 0 ? -1 : Target + offset,
    };
}
