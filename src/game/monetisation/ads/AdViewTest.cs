/*
 * Creates, places and removes the secondary network's banner. ShowBannerTop and ShowBannerBottom
 * both go through ShowBanner, which replaces the current banner, takes its size from Geometry,
 * hooks its events and starts the load; the banner is shown only from its Loaded event. Update
 * polls the device orientation and has Place recompute the coordinates after a rotation. Hidee
 * clears the banners of the other networks too, so callers can use it as a single off switch.
 */
using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>The secondary network's banner: one instance that survives scene changes.</summary>
public sealed class AdViewTest : Component
{
    public static AdViewTest? instance;

    /// <summary>
    /// Null whenever no banner is held: before the first ShowBanner, after Hidee, and after the
    /// current banner failed to load.
    /// </summary>
    public IBannerAd? adView;
    /// <summary>
    /// Kept even while no banner exists; a rotation or ChangePosition starts from this value.
    /// </summary>
    public AdViewPosition currentAdViewPosition = AdViewPosition.TOP;
    public ScreenOrientation currentDeviceOrientation;

    /// <summary>The secondary network's banner sizes: the 50-unit one, and 90 and 250.</summary>
    public enum BannerSize
    {
        Height50,
        Height90,
        Height250,
    }

    /// <summary>
    /// The first live copy stays the instance; a later copy does not replace it.
    /// </summary>
    protected override void Awake()
    {
        if (!Live.Is(instance)) instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => currentDeviceOrientation = World.GetSystem<DeviceInfo>().Orientation;

    protected override void Update()
    {
        ScreenOrientation now = World.GetSystem<DeviceInfo>().Orientation;
        // Repositioning runs only on the frame where the orientation differs from the stored one.
        if (now == currentDeviceOrientation) return;
        currentDeviceOrientation = now;
        setAdViewPosition(currentAdViewPosition);
    }

    public void ShowBannerTop() => ShowBanner(AdViewPosition.TOP, fallBack: true);

    /// <summary>The same at the bottom, without the fallback.</summary>
    public void ShowBannerBottom() => ShowBanner(AdViewPosition.BOTTOM, fallBack: false);

    /// <summary>
    /// Releases the old banner before making the next, so this component holds at most one. The
    /// handlers capture the local banner, not adView, because adView may already point to a newer
    /// banner when a late event arrives.
    /// </summary>
    private void ShowBanner(AdViewPosition position, bool fallBack)
    {
        adView?.Dispose();
        adView = null;
        var (x, width, height) = Geometry(BannerSize.Height50, AdNetworks.Pref(PrefKeys.banner), DeviceTypeChecker.IsTablet(), World.GetSystem<DeviceInfo>().ScreenWidth);
        IBannerAd banner = AdNetworks.Kits.Secondary.CreateBanner(AddIds.FBBanner, new Vector2(width, height), BannerAnchor.Custom);
        adView = banner;
        currentAdViewPosition = position;
        banner.Loaded += () =>
        {
            Log.Info("Banner loaded.");
            Place(banner, position);
            banner.Show();
        };
        banner.FailedToLoad += _ =>
        {
            banner.Dispose();
            // Clears the field only if it still holds the failed banner; a newer one must stay.
            // The primary network's top banner then steps in for ShowBannerTop alone, and only
            // while "adspur" is 0.
            if (adView == banner) adView = null;
            if (fallBack && AdNetworks.Pref(PrefKeys.adspur) == 0) AdmobScript.BannerTC();
        };
        banner.Impression += () => Log.Info("Banner logged impression.");
        Place(banner, position);
        banner.Load();
    }

    /// <summary>
    /// Left edge, width and height of a banner: 50 units high on a phone, on a tablet 40 in banner mode 1 and 50
    /// otherwise (the other sizes are 90 and 250); the full width in banner mode 1, else half the width starting a
    /// quarter of the width from the left.
    /// </summary>
    public static (float X, float Width, float Height) Geometry(BannerSize size, int bannerMode, bool tablet, int screenWidth)
    {
        float height = size switch
        {
            BannerSize.Height90 => 90f,
            BannerSize.Height250 => 250f,
            _ => tablet && bannerMode == 1 ? 40f : 50f,
        };
        // For a phone 1080 wide and Height50, mode 1 gives (0, 1080, 50) and mode 2 gives (270,
        // 540, 50); a tablet in mode 1 gets height 40.
        return bannerMode == 1 ? (0f, screenWidth, height) : (screenWidth / 4f, screenWidth / 2f, height);
    }

    /// <summary>
    /// Hides the primary and third networks' banners and deactivates the first child of the
    /// in-house "Ban(Clone)", but disposes this class's own banner, so showing it again needs a new
    /// ShowBanner call.
    /// </summary>
    public void Hidee()
    {
        AdmobScript.Hidee();
        ThirdNetwork.HideBanner();
        GameObject? ban = AdNetworks.Named("Ban(Clone)");
        if (ban is not null && ban.Transform.ChildCount > 0) ban.Transform.GetChild(0).GameObject.SetActive(false);
        if (adView is not null)
        {
            adView.Dispose();
            adView = null;
        }
    }

    public void setAdViewPosition(AdViewPosition position)
    {
        currentAdViewPosition = position;
        if (adView is not null) Place(adView, position);
    }

    /// <summary>
    /// Cycles custom, top, bottom and back to custom; from the initial TOP the first call moves to
    /// BOTTOM.
    /// </summary>
    public void ChangePosition() => setAdViewPosition(currentAdViewPosition switch
    {
        AdViewPosition.CUSTOM => AdViewPosition.TOP,
        AdViewPosition.TOP => AdViewPosition.BOTTOM,
        _ => AdViewPosition.CUSTOM,
    });

    public void NextScene() => World.Scenes.LoadScene("NativeAdScene");

    private void Place(IBannerAd banner, AdViewPosition position)
    {
        DeviceInfo device = World.GetSystem<DeviceInfo>();
        float x = AdNetworks.Pref(PrefKeys.banner) == 1 ? 0f : device.ScreenWidth / 4f;
        // The coordinates count from the top left: on a screen 1920 high, a banner whose Size.Y is
        // 50 gets y = 1870 at the bottom. Custom sits at a fixed y of 100.
        float y = position switch
        {
            AdViewPosition.TOP => 0f,
            AdViewPosition.BOTTOM => device.ScreenHeight - banner.Size.Y,
            _ => 100f,
        };
        banner.SetPosition(BannerAnchor.Custom, new Vector2(x, y));
    }
}
