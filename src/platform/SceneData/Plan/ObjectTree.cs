namespace Silverback.Platform.SceneData;

/// <summary>
/// A prepared hierarchy, flattened in creation order (every parent before its children). A scene's tree has many
/// roots; a prefab's has one, at index 0.
/// </summary>
internal sealed class ObjectTree
{
    public readonly List<PlannedObject> Nodes = new();
    public readonly List<int> Roots = new();

    public int Count => Nodes.Count;

    public PlannedObject this[int index] => Nodes[index];

    public int Add(PlannedObject node)
    {
        int index = Nodes.Count;
        Nodes.Add(node);
        if (node.Parent < 0) Roots.Add(index);
        else Nodes[node.Parent].Children.Add(index);
        return index;
    }

    /// <summary>The children (or, for -1, the roots) of a node.</summary>
    public List<int> ChildrenOf(int index) => index < 0 ? Roots : Nodes[index].Children;

    /// <summary>Copies another tree (a prefab) under <paramref name="parent"/>; returns the index of its root.</summary>
    public int Graft(ObjectTree source, int parent)
    {
        int offset = Nodes.Count;
        for (int i = 0; i < source.Count; i++)
        {
            PlannedObject from = source[i];
            int newParent = from.Parent < 0 ? parent : from.Parent + offset;
            PlannedObject copy = from.Rebased(offset, newParent);
            Nodes.Add(copy);
            if (from.Parent < 0)
            {
                if (parent < 0) Roots.Add(offset + i);
                else Nodes[parent].Children.Add(offset + i);
            }
        }
        return offset;
    }

    /// <summary>Recomputes the message paths of a node and everything below it.</summary>
    public void RefreshPaths(int index)
    {
        PlannedObject node = Nodes[index];
        node.Path = node.Parent < 0 ? node.Name : Nodes[node.Parent].Path + "/" + node.Name;
        foreach (int child in node.Children) RefreshPaths(child);
    }
}
