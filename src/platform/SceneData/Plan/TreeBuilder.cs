namespace Silverback.Platform.SceneData;

/// <summary>
/// Builds a prepared tree into a world without any lifecycle call: first every object and component (so that
/// references can point anywhere in the tree), then every field. Activation is the caller's (the scene manager's).
/// </summary>
internal static class TreeBuilder
{
    /// <summary>Builds scene objects; roots come from <paramref name="createRoot"/>.</summary>
    public static GameObject[] BuildScene(ObjectTree tree, World world, Func<string, GameObject> createRoot, Func<string, GameObject?> loadPrefab)
    {
        var state = new BuildState(world, tree.Count, loadPrefab);
        Build(tree, state, createRoot, world.CreateDetached);
        return state.Objects;
    }

    /// <summary>Builds a stored resource: every part is an asset object, outside every scene and never active.</summary>
    public static GameObject BuildAsset(ObjectTree tree, World world, Func<string, GameObject?> loadPrefab, Action<GameObject>? rootMade = null)
    {
        var state = new BuildState(world, tree.Count, loadPrefab);
        Build(tree, state, name =>
        {
            GameObject root = world.CreateAsset(name);
            rootMade?.Invoke(root);
            return root;
        }, world.CreateAsset);
        return state.Objects[0];
    }

    private static void Build(ObjectTree tree, BuildState state, Func<string, GameObject> createRoot, Func<string, GameObject> createPart)
    {
        var made = new Component[tree.Count][];
        for (int i = 0; i < tree.Count; i++)
        {
            PlannedObject node = tree[i];
            GameObject go = node.Parent < 0 ? createRoot(node.Name) : createPart(node.Name);
            state.Objects[i] = go;
            go.Tag = node.Tag;
            go.Layer = node.Layer;
            go.ActiveSelfFlag = node.Active;
            Transform t = go.Transform;
            t.LocalPosition = node.Position;
            t.LocalRotation = node.Rotation;
            t.LocalScale = node.Scale;
            if (node.Parent >= 0) state.Objects[node.Parent].Transform.AddChildSilently(t);

            var components = new Component[node.Components.Count];
            for (int c = 0; c < components.Length; c++)
            {
                PlannedComponent plan = node.Components[c];
                var component = (Component)Activator.CreateInstance(plan.Type, nonPublic: true)!;
                component.SetEnabledSilently(plan.Enabled);
                go.AddComponentSilently(component);
                components[c] = component;
            }
            made[i] = components;
        }
        for (int i = 0; i < tree.Count; i++)
        {
            PlannedObject node = tree[i];
            for (int c = 0; c < node.Components.Count; c++)
            {
                foreach (PlannedField f in node.Components[c].Fields)
                    f.Field.SetValue(made[i][c], f.Value.Create(state));
            }
        }
    }
}
