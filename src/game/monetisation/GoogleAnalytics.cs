using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The analytics tracker: one instance that survives scene changes (a later copy removes itself at once). Its
/// property, version, package and name come from the build's settings at start.
/// </summary>
public sealed class GoogleAnalytics : AnalyticsTracker
{
    public static GoogleAnalytics? instance;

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

    protected override void Start()
    {
        AddIds.EnsureLoaded(World);
        bool amazon = World.Prefs.GetInt(PrefKeys.AmazonAds) == 1;
        propertyID = amazon ? AddIds.AmazonPropertyID : AddIds.propertyID;
        appVersion = (amazon ? AddIds.ABundle : AddIds.Bundle).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bundleID = AddIds.Package;
        appName = AddIds.AppName;
        FillDeviceFields();
    }
}
