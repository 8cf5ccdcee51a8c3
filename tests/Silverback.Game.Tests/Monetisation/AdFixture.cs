namespace Silverback.Game.Tests.Monetisation;

/// <summary>
/// A first scene's ad start-up objects over scripted networks: every show lands in one journal as
/// "network:kind:unit". The class-wide wrapper instances are cleared before and after.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public readonly World World = GameWorld.Create();
    public readonly List<string> Journal = new();
    public readonly ScriptedAdNetwork Primary, Secondary, Third, Fourth;
    public AdmobScript Admob = null!;
    public InterstitialAdTest Interstitial = null!;
    public RewardedVideoAdTest Rewarded = null!;
    public AdViewTest Banner = null!;

    public AdFixture()
    {
        Clear();
        World.MakeCurrent();
        AdKits kits = World.GetSystem<AdKits>();
        kits.Primary = Primary = new ScriptedAdNetwork("primary", Journal);
        kits.Secondary = Secondary = new ScriptedAdNetwork("secondary", Journal);
        kits.Third = Third = new ScriptedAdNetwork("third", Journal);
        kits.Fourth = Fourth = new ScriptedAdNetwork("fourth", Journal);
    }

    /// <summary>Creates the wrappers and lets them start (the secondary ads load, the primary interstitial is requested).</summary>
    public AdFixture Start()
    {
        GameObject ads = World.CreateObject("Ads");
        Admob = ads.AddComponent<AdmobScript>();
        Interstitial = ads.AddComponent<InterstitialAdTest>();
        Rewarded = ads.AddComponent<RewardedVideoAdTest>();
        Banner = ads.AddComponent<AdViewTest>();
        ThirdNetwork.Initialize("key3");
        FourthNetwork.Start("key4");
        FourthNetwork.PreloadInterstitial();
        FourthNetwork.LoadIncentivised();
        World.Frames(1);
        Admob.RequestInterstitial();
        return this;
    }

    public void Pref(string key, int value) => World.Prefs.SetInt(key, value);

    public void Dispose()
    {
        Clear();
        World.Dispose();
    }

    private static void Clear()
    {
        AdmobScript.instance = null;
        AdmobScript.interstitial = null;
        AdmobScript.bannerView = null;
        AdmobScript.reward = null;
        InterstitialAdTest.instance = null;
        RewardedVideoAdTest.instance = null;
        AdViewTest.instance = null;
    }
}
