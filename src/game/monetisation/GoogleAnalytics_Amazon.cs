using Silverback.Platform;

namespace Silverback;

/// <summary>
/// A copy of the analytics tracker for the cross-promotion page, with its own property, package, name and version
/// set on the object. While the first scene is loaded it is taken out of use (placeholder property) in the main-store build.
/// </summary>
public sealed class GoogleAnalytics_Amazon : AnalyticsTracker
{
    public static GoogleAnalytics_Amazon? instance;

    protected override void Awake()
    {
        if (Live.Is(instance) && instance != this)
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => FillDeviceFields();

    protected override void Update()
    {
        if (!FirstSceneLoaded()) return;
        if (World.Prefs.GetInt(PrefKeys.AmazonAds) == 0) propertyID = PlaceholderProperty;
    }

    private bool FirstSceneLoaded()
    {
        SceneManager scenes = World.Scenes;
        for (int i = 0; i < scenes.SceneCount; i++)
        {
            if (scenes.GetSceneAt(i).BuildIndex == 0) return true;
        }
        return false;
    }
}
