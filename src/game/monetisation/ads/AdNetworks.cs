using Silverback.Platform;

namespace Silverback;

/// <summary>The running world's ad kits, for the wrappers; a missing world is the same failure as a missing wrapper.</summary>
internal static class AdNetworks
{
    public static World World => Platform.World.Current ?? throw new InvalidOperationException("no running world");

    public static AdKits Kits => World.GetSystem<AdKits>();

    public static PreferenceStore Prefs => World.Prefs;

    public static int Pref(string key) => Prefs.GetInt(key);

    /// <summary>The object named <paramref name="name"/> among the loaded scenes (active or not), or null.</summary>
    public static GameObject? Named(string name) => World.Find(name);
}
