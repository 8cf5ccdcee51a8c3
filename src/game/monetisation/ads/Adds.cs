/*
 * Prepares advertising in two stages. Awake loads the ids, writes the preference flags that the ad
 * wrappers read later, and starts the third network; Start then sets up the fourth network, asks
 * AdmobScript for its first interstitial and creates the reminder object. The public fields are
 * the build's inputs to those flags.
 */
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The start-up advertising configuration: writes the banner mode, family and store-build flags into the
/// preferences at every launch, starts the third and fourth networks and the primary interstitial, and creates the
/// return reminder.
/// </summary>
public sealed class Adds : Component
{
    public bool SmartBanner;
    public bool TopBanner;
    public bool IsFamily;
    public bool IsAmazon;

    protected override void Awake()
    {
        AddIds.EnsureLoaded(World);
        PreferenceStore prefs = World.Prefs;
        // The mode is rewritten only while "adspur" is 0; otherwise the stored one stays.
        // SmartBanner wins when both flags are set, giving 1 rather than 2.
        if (prefs.GetInt(PrefKeys.adspur) == 0)
            prefs.SetInt(PrefKeys.banner, SmartBanner ? 1 : TopBanner ? 2 : 0);
        ThirdNetwork.Initialize(AddIds.Appkey);
        ThirdNetwork.LoadInterstitial();
        prefs.SetInt(PrefKeys.TwoAds, 0);
        prefs.SetInt(PrefKeys.refresh, 0);
        // Derived from the stored banner mode, so it must follow the write above: modes 1 and 2
        // give 1, mode 0 gives 0.
        prefs.SetInt(PrefKeys.disapleit, prefs.GetInt(PrefKeys.banner) != 0 ? 1 : 0);
        prefs.SetInt(PrefKeys.IsFamily, IsFamily ? 1 : 0);
        if (IsAmazon)
        {
            prefs.SetInt(PrefKeys.AmazonAds, 1);
            // Overrides the family flag just written; a store build with IsFamily set still ends
            // with 0.
            prefs.SetInt(PrefKeys.IsFamily, 0);
        }
        else
        {
            prefs.SetInt(PrefKeys.AmazonAds, 0);
        }

        prefs.SetInt(PrefKeys.Show_Ads, 1);
    }

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Time.SleepTimeout = FrameClock.NeverSleep;
        // Must come before the two loads, which would otherwise start the network themselves
        // without this key.
        FourthNetwork.Start(AddIds.FourthNetworkKey);
        FourthNetwork.PreloadInterstitial();
        FourthNetwork.LoadIncentivised();
        if (AdmobScript.instance is { } admob && Live.Is(admob)) admob.RequestInterstitial();
        else Log.Warning("Adds: the primary network's wrapper is missing; no interstitial is requested");
        if (World.Resources.Instantiate("Notification") is null)
            Log.Warning("Adds: the resource \"Notification\" is missing; no return reminder");
    }
}
