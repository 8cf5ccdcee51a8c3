using System.Numerics;

namespace Silverback.Platform.SceneData;

/// <summary>One object of a prepared tree: its settings, components and children (by index into the tree).</summary>
internal sealed class PlannedObject
{
    public int Parent = -1;
    public string Name = "";
    /// <summary>The object's path from the top of its file's tree ("Soldier 1/Hips/Gun"), for messages.</summary>
    public string Path = "";
    public string Tag = GameObject.Untagged;
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public List<PlannedComponent> Components = new();
    public List<int> Children = new();
    /// <summary>Stands in for a prefab instance that could not be read: paths through it report nothing more.</summary>
    public bool Broken;

    /// <summary>A copy placed <paramref name="offset"/> slots further into another tree.</summary>
    public PlannedObject Rebased(int offset, int parent)
    {
        var copy = (PlannedObject)MemberwiseClone();
        copy.Parent = parent;
        copy.Components = new List<PlannedComponent>(Components.Count);
        foreach (PlannedComponent c in Components) copy.Components.Add(c.Rebased(offset));
        copy.Children = new List<int>(Children.Count);
        foreach (int child in Children) copy.Children.Add(child + offset);
        return copy;
    }
}

/// <summary>A component to add: its type, its own switch and the fields the data sets (others keep their defaults).</summary>
internal sealed class PlannedComponent(Type type)
{
    public Type Type { get; } = type;
    public bool Enabled = true;
    public List<PlannedField> Fields = new();

    public void Set(System.Reflection.FieldInfo field, ValuePlan value)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Field != field) continue;
            Fields[i] = new PlannedField(field, value);
            return;
        }
        Fields.Add(new PlannedField(field, value));
    }

    public PlannedComponent Rebased(int offset)
    {
        var copy = new PlannedComponent(Type) { Enabled = Enabled, Fields = new List<PlannedField>(Fields.Count) };
        foreach (PlannedField f in Fields) copy.Fields.Add(new PlannedField(f.Field, f.Value.Rebase(offset)));
        return copy;
    }
}

internal readonly record struct PlannedField(System.Reflection.FieldInfo Field, ValuePlan Value);
