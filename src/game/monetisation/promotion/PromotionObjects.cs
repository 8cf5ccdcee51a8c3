using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>The promotion objects' lookups by name, children by index, and canvas sort orders.</summary>
internal static class PromotionObjects
{
    public static World World => Platform.World.Current ?? throw new InvalidOperationException("no running world");

    public static int Pref(string key) => World.Prefs.GetInt(key);

    public static void SetPref(string key, int value) => World.Prefs.SetInt(key, value);

    public static GameObject? Named(string name) => World.Find(name);

    /// <summary>Child <paramref name="index"/> of the object, or null when it has fewer children.</summary>
    public static GameObject? Child(GameObject? parent, int index) =>
        parent is not null && index >= 0 && index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).GameObject : null;

    public static void SetChildActive(GameObject? parent, int index, bool active) => Child(parent, index)?.SetActive(active);

    public static void SetSortOrder(GameObject? canvasObject, int order)
    {
        Canvas? canvas = canvasObject?.GetComponent<Canvas>();
        if (canvas is not null) canvas.SortOrder = order;
    }

    /// <summary>True when the first scene of the build (index 0) is among the loaded scenes.</summary>
    public static bool FirstSceneLoaded()
    {
        SceneManager scenes = World.Scenes;
        for (int i = 0; i < scenes.SceneCount; i++)
        {
            if (scenes.GetSceneAt(i).BuildIndex == 0) return true;
        }
        return false;
    }

    /// <summary>Creates a copy of the stored resource ("Name(Clone)"); a missing resource logs a warning.</summary>
    public static GameObject? Create(string resource)
    {
        GameObject? made = World.Resources.Instantiate(resource);
        if (made is null) World.Log.Warning($"the resource \"{resource}\" is missing");
        return made;
    }

    public static void Remove(string name)
    {
        GameObject? found = Named(name);
        if (found is not null) GameObject.Destroy(found);
    }
}
