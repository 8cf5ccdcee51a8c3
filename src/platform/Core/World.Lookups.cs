/*
 * Searches the live scenes for objects and components by name, path, tag or type. A lookup goes
 * through the scenes by index, then through the roots of each, and searches below a root with a
 * recursive helper or with the object's own search. Lookups for one result stop at the first match
 * and give null when there is none; the others go on to the end and add to a list the caller owns.
 * Name and tag searches see active objects only, while component searches can take in inactive
 * ones.
 */
namespace Silverback.Platform;

/// <summary>
/// Lookups over every loaded scene: by name or path, by tag, by component type. They walk the hierarchies
/// directly with index loops (no enumerator boxed per scene) and fill the caller's list, so a steady stream of
/// lookups allocates nothing.
/// </summary>
public sealed partial class World
{
    /// <summary>The first active object with this name, or this path of names ("Canvas/HUD/Button").</summary>
    public GameObject? Find(string nameOrPath)
    {
        // Only the first slash matters here: "Canvas/HUD/Button" gives slash 6 and rootName
        // "Canvas", and "HUD/Button" is left for the root's own transform to resolve.
        int slash = nameOrPath.IndexOf('/');
        string rootName = slash < 0 ? nameOrPath : nameOrPath[..slash];
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            IReadOnlyList<GameObject> roots = Scenes.LiveSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                GameObject root = roots[r];
                if (slash >= 0)
                {
                    if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                    Transform? t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    // An inactive target does not end the search. The loop moves on to the next
                    // root, so a later root with the same name can still supply the object.
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                    continue;
                }
                GameObject? found = FindActiveByName(root, nameOrPath);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children: a match deep under the first root wins over a second
    /// root that has the name itself.
    /// </summary>
    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        // An inactive object makes all its descendants inactive in the hierarchy, so the whole
        // branch can be skipped.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject? found = FindActiveByName(t.GetChild(i).GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            IReadOnlyList<GameObject> roots = Scenes.LiveSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                GameObject? found = FindActiveByTag(roots[r], tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindActiveByTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject? found = FindActiveByTag(t.GetChild(i).GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Replaces whatever the list held, so a list reused between calls never carries old matches;
    /// no match leaves it empty.
    /// </summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            IReadOnlyList<GameObject> roots = Scenes.LiveSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++) CollectActiveByTag(roots[r], tag, results);
        }
    }

    private static void CollectActiveByTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy) return;
        // No return after a match, unlike the single lookup: tagged objects below a tagged one are
        // collected too.
        if (go.CompareTag(tag)) results.Add(go);
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectActiveByTag(t.GetChild(i).GameObject, tag, results);
    }

    /// <summary>The first component of a type on an active object (in scene order), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            IReadOnlyList<GameObject> roots = Scenes.LiveSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                T? found = roots[r].GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of a type on active objects (or all, with <paramref name="includeInactive"/>), in scene order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            IReadOnlyList<GameObject> roots = Scenes.LiveSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++) roots[r].AppendComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Takes in components on inactive objects as well, and appends without clearing, so the caller
    /// must pass an empty list if it wants only this walk's result.
    /// </summary>
    internal void CollectAllComponents(List<Component> into)
    {
        for (int s = 0; s < Scenes.LiveSceneCount; s++)
        {
            IReadOnlyList<GameObject> roots = Scenes.LiveSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++) roots[r].AppendComponentsInChildren(into, includeInactive: true);
        }
    }
}
