namespace Silverback.Platform.SceneData;

/// <summary>
/// Finds nodes by path in a prepared tree: from the scene's roots ("Root/Child/Leaf"), or from a prefab's root
/// ("." is the root itself, "Hips/Gun" a part below it). A name shared by two siblings on the way is an error.
/// </summary>
internal static class ObjectPaths
{
    /// <summary>
    /// The node's index, or -1 with the reason. <paramref name="throughBroken"/> is set when the path runs into a
    /// prefab instance that failed to read (its error is reported already).
    /// </summary>
    public static int Find(ObjectTree tree, int scope, string path, out string? error, out bool throughBroken)
    {
        error = null;
        throughBroken = false;
        string rest = path;
        if (scope >= 0)
        {
            if (rest is "" or ".") return scope;
            if (rest.StartsWith("./", StringComparison.Ordinal)) rest = rest[2..];
        }
        else if (rest.Length == 0)
        {
            error = "empty path";
            return -1;
        }

        int current = scope;
        string walked = scope < 0 ? "" : ".";
        foreach (string part in rest.Split('/'))
        {
            if (current >= 0 && tree[current].Broken)
            {
                throughBroken = true;
                error = $"\"{path}\" runs through a prefab instance that could not be read";
                return -1;
            }
            if (part.Length == 0)
            {
                error = $"path \"{path}\" has an empty name in it";
                return -1;
            }
            int found = -1, matches = 0;
            foreach (int child in tree.ChildrenOf(current))
            {
                if (tree[child].Name != part) continue;
                matches++;
                if (found < 0) found = child;
            }
            if (matches == 0)
            {
                error = current < 0 ? $"no object at path \"{path}\" (no root object named \"{part}\")"
                    : $"no object at path \"{path}\" (\"{walked}\" has no child named \"{part}\")";
                return -1;
            }
            if (matches > 1)
            {
                error = $"path \"{path}\" is ambiguous: {matches} objects named \"{part}\" under \"{(walked.Length == 0 ? "the scene" : walked)}\"";
                return -1;
            }
            current = found;
            walked = walked is "" or "." ? part : walked + "/" + part;
        }
        return current;
    }
}
