/*
 * Supplies the interstitial's placement, log label and factory call to FullScreenAdWrapper, which
 * does the loading, showing and event handling.
 */
using Silverback.Platform;

namespace Silverback;

/// <summary>The secondary network's interstitial: registers itself, loads at start, survives scene changes.</summary>
public sealed class InterstitialAdTest : FullScreenAdWrapper
{
    public static InterstitialAdTest? instance;

    public IFullScreenAd? interstitialAd => Ad;

    protected override string Placement => AddIds.FBInit;
    protected override string Kind => "Interstitial";

    protected override IFullScreenAd Create(IAdNetworkKit network, string placement) => network.CreateInterstitial(placement);

    protected override void Awake()
    {
        // The copy that woke last becomes the instance, even if an earlier one is alive.
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => LoadInterstitial();

    public void LoadInterstitial() => LoadAd();

    /// <summary>
    /// Shows only after the Loaded event has set isLoaded, then loads the next ad; otherwise ShowAd
    /// may turn to the primary chain.
    /// </summary>
    public void ShowInterstitial() => ShowAd();
}
