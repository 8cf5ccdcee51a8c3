using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The secondary network's full-screen ads (interstitial and rewarded video) share one shape: register, load at
/// start, show when loaded (else the primary chain when "POP" is 1), and log their events.
/// </summary>
public abstract class FullScreenAdWrapper : Component
{
    public bool isLoaded;

    protected IFullScreenAd? Ad;

    protected abstract string Placement { get; }
    protected abstract string Kind { get; }

    protected abstract IFullScreenAd Create(IAdNetworkKit network, string placement);

    protected void LoadAd()
    {
        Ad?.Dispose();
        IFullScreenAd ad = Create(AdNetworks.Kits.Secondary, Placement);
        Ad = ad;
        ad.Loaded += () =>
        {
            Log.Info(Kind + " ad loaded.");
            isLoaded = true;
        };
        ad.FailedToLoad += error => Log.Info(Kind + " ad failed to load with error: " + error);
        ad.Impression += () => Log.Info(Kind + " ad logged impression.");
        ad.Clicked += () => Log.Info(Kind + " ad clicked.");
        ad.Load();
    }

    protected void ShowAd()
    {
        if (isLoaded)
        {
            Ad?.Show();
            isLoaded = false;
            LoadAd();
        }
        else if (AdNetworks.Pref(PrefKeys.POP) == 1)
        {
            (AdmobScript.instance ?? throw new InvalidOperationException("the primary network's wrapper is missing")).showInterstitial();
            LoadAd();
        }
    }

    protected override void OnDestroy()
    {
        Ad?.Dispose();
        Log.Info(GetType().Name + " was destroyed!");
    }
}
