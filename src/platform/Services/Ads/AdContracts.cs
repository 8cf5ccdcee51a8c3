using System.Numerics;

namespace Silverback.Platform;

/// <summary>A full-screen ad (interstitial or rewarded video) of one network: load it, ask whether it is ready, show it.</summary>
public interface IFullScreenAd
{
    string Unit { get; }
    bool IsLoaded { get; }
    void Load();
    /// <summary>Shows the ad when loaded (it is then used up); does nothing otherwise.</summary>
    void Show();
    void Dispose();

    /// <summary>Events of the ad, always raised on the main thread at the end of a frame.</summary>
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? Impression;
    event Action? Clicked;
    event Action? LeftApplication;
}

/// <summary>Where a network banner sits on the screen.</summary>
public enum BannerAnchor
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    MiddleLeft,
    /// <summary>At <see cref="IBannerAd.CustomPosition"/> (pixels from the top-left corner).</summary>
    Custom,
}

/// <summary>A banner of one network: a strip of a size at an anchor.</summary>
public interface IBannerAd
{
    string Unit { get; }
    /// <summary>Width and height in screen units; a width of 0 spans the screen.</summary>
    Vector2 Size { get; }
    BannerAnchor Anchor { get; }
    Vector2 CustomPosition { get; }
    bool IsLoaded { get; }
    bool IsShown { get; }
    void Load();
    void Show();
    void Hide();
    void Dispose();
    void SetPosition(BannerAnchor anchor, Vector2 customPosition = default);

    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Impression;
}

/// <summary>One ad network's kit.</summary>
public interface IAdNetworkKit
{
    string Name { get; }
    bool Initialized { get; }
    void Initialize(string key);
    IFullScreenAd CreateInterstitial(string unit);
    IFullScreenAd CreateRewardedVideo(string unit);
    IBannerAd CreateBanner(string unit, Vector2 size, BannerAnchor anchor);
}

/// <summary>The store-build banner plugin: banners by name, one interstitial, events by name.</summary>
public interface IBannerPluginKit
{
    void Initialize();
    void ShowBanner(string name, string unit, Vector2 size, BannerAnchor anchor, float margin);
    void RemoveBanner(string name);
    bool HasBanner(string name);
    void LoadInterstitial(string unit);
    void ShowInterstitial();

    /// <summary>Plugin events (name such as "loaded" or "failed to load", and a message), on the main thread.</summary>
    event Action<string, string>? InterstitialEvent;
    event Action<string, string>? BannerEvent;
    event Action<string, string>? RewardedVideoEvent;
    event Action<string, string>? NativeBannerEvent;
}
