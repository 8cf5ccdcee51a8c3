/*
 * Stands in for an ad network whose loads finish only when a test says so. Load marks an ad or
 * banner pending and records the request; FillAll, FailAll or CompleteLoad then settles it and
 * raises the matching event inside that same call, with no wait for a frame. Show works only on
 * something loaded and writes to the journal before raising its events. Closing and clicking a
 * full-screen ad happen only when a test raises them.
 */
using System.Numerics;

namespace Silverback.Platform;

/// <summary>
/// An ad network for tests: nothing loads by itself. A test marks ads loaded (or fails them), and every show is
/// written to a shared journal as "network:interstitial:unit", "network:rewarded:unit" or "network:banner:unit".
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetworkKit
{
    private readonly List<ScriptedAd> _ads = new();
    private readonly List<ScriptedBanner> _banners = new();

    /// <summary>
    /// Pass one journal to several networks to get their shows in a single list, in the order they
    /// happened. With null the network keeps its own.
    /// </summary>
    public ScriptedAdNetwork(string name, List<string>? journal = null)
    {
        Name = name;
        Journal = journal ?? new List<string>();
    }

    public string Name { get; }
    public bool Initialized { get; private set; }
    public string Key { get; private set; } = "";
    public List<string> Journal { get; }

    /// <summary>Loads asked for, as "kind:unit", in order.</summary>
    public List<string> LoadRequests { get; } = new();

    public IReadOnlyList<ScriptedAd> Ads => _ads;
    public IReadOnlyList<ScriptedBanner> Banners => _banners;

    public void Initialize(string key)
    {
        Key = key ?? "";
        Initialized = true;
    }

    public IFullScreenAd CreateInterstitial(string unit) => Add(new ScriptedAd(this, unit, "interstitial"));

    public IFullScreenAd CreateRewardedVideo(string unit) => Add(new ScriptedAd(this, unit, "rewarded"));

    public IBannerAd CreateBanner(string unit, Vector2 size, BannerAnchor anchor)
    {
        var banner = new ScriptedBanner(this, unit, size, anchor);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>Completes every pending load of this network with a fill.</summary>
    public void FillAll()
    {
        // Works on a copy because a handler may create another ad, and changing the list during
        // the loop would throw. An ad created by a handler here stays pending, but the banner list
        // is copied only after the ads are done, so a banner requested by an ad's handler is
        // filled in this same call.
        foreach (ScriptedAd ad in _ads.ToArray()) if (ad.Pending) ad.CompleteLoad(null);
        foreach (ScriptedBanner b in _banners.ToArray()) if (b.Pending) b.CompleteLoad(null);
    }

    /// <summary>Fails every pending load of this network.</summary>
    public void FailAll(string error)
    {
        // A handler that retries by calling Load again leaves its ad pending for the next call, so
        // a retry cannot loop here.
        foreach (ScriptedAd ad in _ads.ToArray()) if (ad.Pending) ad.CompleteLoad(error);
        foreach (ScriptedBanner b in _banners.ToArray()) if (b.Pending) b.CompleteLoad(error);
    }

    private ScriptedAd Add(ScriptedAd ad)
    {
        _ads.Add(ad);
        return ad;
    }

    public sealed class ScriptedAd : IFullScreenAd
    {
        private readonly ScriptedAdNetwork _network;
        private readonly string _kind;

        internal ScriptedAd(ScriptedAdNetwork network, string unit, string kind)
        {
            _network = network;
            Unit = unit ?? "";
            _kind = kind;
        }

        public string Unit { get; }

        /// <summary>"interstitial" or "rewarded".</summary>
        public string Kind => _kind;

        /// <summary>
        /// A test can set this directly to make the ad showable without a load; no Loaded event is
        /// raised then.
        /// </summary>
        public bool IsLoaded { get; set; }
        public bool Pending { get; private set; }
        public bool Disposed { get; private set; }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? Impression;
        public event Action? Clicked;
        public event Action? LeftApplication;

        /// <summary>
        /// Each call adds a request, even when one is already pending, so repeated loads show up in
        /// LoadRequests.
        /// </summary>
        public void Load()
        {
            Pending = true;
            _network.LoadRequests.Add(_kind + ":" + Unit);
        }

        public void Show()
        {
            if (!IsLoaded) return;
            // Cleared before the events, so a handler sees the ad as used up and can ask for the
            // next load.
            IsLoaded = false;
            _network.Journal.Add($"{_network.Name}:{_kind}:{Unit}");
            Opening?.Invoke();
            Impression?.Invoke();
        }

        public void Dispose() => Disposed = true;

        /// <summary>
        /// A null error means a fill. Pending is cleared before the event so that a Load made in
        /// the handler stays pending. A failure leaves IsLoaded as it was.
        /// </summary>
        public void CompleteLoad(string? error)
        {
            Pending = false;
            if (error is null)
            {
                IsLoaded = true;
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(error);
            }
        }

        public void RaiseClosed() => Closed?.Invoke();

        public void RaiseClicked()
        {
            Clicked?.Invoke();
            LeftApplication?.Invoke();
        }
    }

    public sealed class ScriptedBanner : IBannerAd
    {
        private readonly ScriptedAdNetwork _network;

        internal ScriptedBanner(ScriptedAdNetwork network, string unit, Vector2 size, BannerAnchor anchor)
        {
            _network = network;
            Unit = unit ?? "";
            Size = size;
            Anchor = anchor;
        }

        public string Unit { get; }
        public Vector2 Size { get; }
        public BannerAnchor Anchor { get; private set; }
        public Vector2 CustomPosition { get; private set; }
        public bool IsLoaded { get; private set; }
        public bool IsShown { get; private set; }
        public bool Pending { get; private set; }
        public bool Disposed { get; private set; }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Impression;

        public void Load()
        {
            Pending = true;
            _network.LoadRequests.Add("banner:" + Unit);
        }

        /// <summary>
        /// Unlike a full-screen ad, a banner stays loaded after a show. Show, Show, Hide, Show
        /// therefore writes two journal entries: the second call is ignored because the banner is
        /// already up.
        /// </summary>
        public void Show()
        {
            if (!IsLoaded || IsShown) return;
            IsShown = true;
            _network.Journal.Add($"{_network.Name}:banner:{Unit}");
            Impression?.Invoke();
        }

        public void Hide() => IsShown = false;

        public void Dispose()
        {
            IsShown = false;
            Disposed = true;
        }

        /// <summary>
        /// Only records the values for a test to read; it raises no event and adds nothing to the
        /// journal.
        /// </summary>
        public void SetPosition(BannerAnchor anchor, Vector2 customPosition = default)
        {
            Anchor = anchor;
            CustomPosition = customPosition;
        }

        /// <summary>
        /// Follows the same order as the full-screen ad's method. Loading does not show the banner;
        /// Show has to be called afterwards.
        /// </summary>
        public void CompleteLoad(string? error)
        {
            Pending = false;
            if (error is null)
            {
                IsLoaded = true;
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(error);
            }
        }
    }
}
