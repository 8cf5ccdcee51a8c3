/*
 * Supplies the rewarded video's placement, log label and factory call to FullScreenAdWrapper,
 * which does the loading, showing and event handling.
 */
using Silverback.Platform;

namespace Silverback;

/// <summary>The secondary network's rewarded video: registers itself, loads at start, survives scene changes.</summary>
public sealed class RewardedVideoAdTest : FullScreenAdWrapper
{
    public static RewardedVideoAdTest? instance;

    public IFullScreenAd? rewardedVideoAd => Ad;

    /// <summary>
    /// Read anew at each LoadAd, so the ids must be loaded before Start.
    /// </summary>
    protected override string Placement => AddIds.FBRv;
    protected override string Kind => "RewardedVideo";

    protected override IFullScreenAd Create(IAdNetworkKit network, string placement) => network.CreateRewardedVideo(placement);

    protected override void Awake()
    {
        // The latest copy to wake takes over the instance.
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => LoadRewardedVideo();

    public void LoadRewardedVideo() => LoadAd();

    /// <summary>
    /// If no video is loaded and "POP" is 1, the player gets the primary interstitial chain
    /// instead.
    /// </summary>
    public void ShowRewardedVideo() => ShowAd();
}
