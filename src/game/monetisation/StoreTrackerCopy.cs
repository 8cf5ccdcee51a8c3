using Silverback.Platform;

namespace Silverback;

/// <summary>
/// A copy of the analytics tracker for the cross-promotion page: its own class-wide instance (a later copy of the same
/// class removes itself at once), its property, package, name and version set on the object, and, every frame while
/// the first scene is loaded, the placeholder property when this copy belongs to the other store.
/// </summary>
public abstract class StoreTrackerCopy<TSelf> : AnalyticsTracker where TSelf : StoreTrackerCopy<TSelf>
{
    public static TSelf? instance;

    /// <summary>True when, for this "AmazonAds" value, the copy is out of use and must address the placeholder.</summary>
    protected abstract bool OutOfUse(int amazonAds);

    protected override void Awake()
    {
        if (Live.Is(instance) && instance != this)
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        instance = (TSelf)this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => FillDeviceFields();

    protected override void Update()
    {
        if (FirstSceneLoaded() && OutOfUse(World.Prefs.GetInt(PrefKeys.AmazonAds))) propertyID = PlaceholderProperty;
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
