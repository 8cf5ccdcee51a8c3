namespace Silverback.Platform.SceneData;

/// <summary>Looks up every reference written in a file once its whole tree stands, and checks the wanted component is there.</summary>
internal static class ReferenceResolver
{
    public static void Resolve(ReadContext context)
    {
        foreach (ReferenceValue r in context.References)
        {
            int target = ObjectPaths.Find(context.Tree, r.Scope, r.Path, out string? error, out bool throughBroken);
            if (target < 0)
            {
                if (!throughBroken) context.Errors.Add(r.Line, r.Column, $"{r.Where}: {error}");
                continue;
            }
            PlannedObject node = context.Tree[target];
            if (node.Broken) continue;
            if (!Carries(node, r.Wanted))
            {
                context.Errors.Add(r.Line, r.Column, $"{r.Where}: object \"{node.Path}\" has no {r.Wanted.Name}");
                continue;
            }
            r.Target = target;
        }
    }

    private static bool Carries(PlannedObject node, Type wanted)
    {
        // Every object has its Transform, so GameObject, Transform, Component and EngineObject are always there.
        if (wanted == typeof(GameObject) || wanted.IsAssignableFrom(typeof(Transform))) return true;
        foreach (PlannedComponent c in node.Components)
            if (wanted.IsAssignableFrom(c.Type)) return true;
        return false;
    }
}
