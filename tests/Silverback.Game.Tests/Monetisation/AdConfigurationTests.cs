/*
 * Checks how the Adds component turns its settings into stored prefs, how a screen is classed as
 * phone or tablet, and where banners are placed. The prefs tests build their own worlds and run
 * one frame to let start-up write its values. The corner banner test goes through AdFixture, while
 * the device and geometry tests pass plain numbers to static functions.
 */
using System.Numerics;

namespace Silverback.Game.Tests.Monetisation;

/// <summary>
/// The ad wrappers keep their instances in static fields that AdFixture clears, and xUnit does not
/// run classes of one collection in parallel, so these tests cannot disturb each other's instances.
/// </summary>
[Collection("class-wide ad wrappers")]
public sealed class AdConfigurationTests
{
    /// <summary>
    /// The rows fix which setting wins: smart and top together give banner mode 1, the smart value,
    /// and family with amazon stores IsFamily as 0 and AmazonAds as 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 1, 0, 0)]
    [InlineData(false, true, false, false, 2, 0, 0)]
    [InlineData(false, false, true, false, 0, 1, 0)]
    [InlineData(false, false, true, true, 0, 0, 1)]
    [InlineData(true, true, false, true, 1, 0, 1)]
    public void Start_up_writes_the_configuration(bool smart, bool top, bool family, bool amazon, int banner, int isFamily, int amazonAds)
    {
        using var world = new AddsWorld(smart, top, family, amazon);
        var p = world.World.Prefs;
        // The last value depends on the banner mode: disapleit is 1 when a mode was chosen and 0
        // otherwise.
        Assert.Equal((banner, isFamily, amazonAds, 1, 0, 0, banner != 0 ? 1 : 0),
            (p.GetInt(PrefKeys.banner), p.GetInt(PrefKeys.IsFamily), p.GetInt(PrefKeys.AmazonAds), p.GetInt(PrefKeys.Show_Ads),
             p.GetInt(PrefKeys.TwoAds), p.GetInt(PrefKeys.refresh), p.GetInt(PrefKeys.disapleit)));
    }

    /// <summary>A first scene holding the start-up component with the given settings (scene data sets fields before creation).</summary>
    private sealed class AddsWorld : IDisposable
    {
        public readonly World World = GameWorld.Create();

        public AddsWorld(bool smart, bool top, bool family, bool amazon)
        {
            World.MakeCurrent();
            World.Scenes.SetBuildList(new[] { "First" });
            World.Scenes.Register("First", ctx =>
            {
                GameObject go = ctx.CreateObject("Adds");
                // Held inactive until the fields are set, so that start-up code sees the row's
                // settings and not the defaults.
                go.SetActive(false);
                Adds adds = go.AddComponent<Adds>();
                adds.SmartBanner = smart;
                adds.TopBanner = top;
                adds.IsFamily = family;
                adds.IsAmazon = amazon;
                go.SetActive(true);
            });
            // Non-zero values are stored first, so the zeros expected by the test prove that
            // start-up resets both keys.
            World.Prefs.SetInt(PrefKeys.TwoAds, 7);
            World.Prefs.SetInt(PrefKeys.refresh, 3);
            World.Scenes.LoadScene("First");
            World.Frames(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Ads_off_keeps_the_stored_banner_mode()
    {
        // SmartBanner is on and would store mode 1, so a 2 that survives shows that adspur stops
        // the overwrite.
        using var w = new GameWorldWith(PrefKeys.adspur, 1, PrefKeys.banner, 2);
        Assert.Equal(2, w.World.Prefs.GetInt(PrefKeys.banner));
    }

    private sealed class GameWorldWith : IDisposable
    {
        public readonly World World = GameWorld.Create();

        public GameWorldWith(string key1, int value1, string key2, int value2)
        {
            World.MakeCurrent();
            World.Prefs.SetInt(key1, value1);
            World.Prefs.SetInt(key2, value2);
            GameObject go = World.CreateObject("Adds");
            go.SetActive(false);
            go.AddComponent<Adds>().SmartBanner = true;
            go.SetActive(true);
            World.Frames(1);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The diagonal in inches is the pixel diagonal over dpi: 1280x800 at 250 gives 1509 / 250,
    /// about 6.0. The whole-number aspect drops the fraction, so 1280 / 800 is 1 and 2400 / 1080 is
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 400f, ENUM_Device_Type.Phone)]   // 6.0 inches
    [InlineData(1920, 1200, 226.4f, ENUM_Device_Type.Tablet)] // 10 inches
    [InlineData(1280, 720, 96f, ENUM_Device_Type.Tablet)]
    [InlineData(2048, 1536, 264f, ENUM_Device_Type.Tablet)]
    [InlineData(1280, 800, 250f, ENUM_Device_Type.Phone)]    // 6.0 inches, aspect 1
    public void Phone_or_tablet_follows_diagonal_and_whole_number_aspect(int w, int h, float dpi, ENUM_Device_Type expected) =>
        Assert.Equal(expected, DeviceTypeChecker.GetDeviceType(w, h, dpi));

    [Fact]
    public void The_bottom_left_banner_sits_at_a_ninth_of_the_screen_height()
    {
        using AdFixture f = new AdFixture().Start();
        f.World.GetSystem<DeviceInfo>().SetScreen(1920, 1080, 96);
        AdmobScript.BannerBL();
        Assert.Equal(1, f.World.Prefs.GetInt(PrefKeys.PAK));
        var banner = f.Primary.Banners.Last();
        Assert.Equal(BannerAnchor.Custom, banner.Anchor);
        // The height is 1080 / 9 = 120. PAK is 1 while this banner is up and returns to 0 on
        // Hidee.
        Assert.Equal(new Vector2(5f, 120f), banner.CustomPosition);
        Assert.Equal(AdmobScript.MediumRectangle, banner.Size);
        AdmobScript.Hidee();
        Assert.Equal(0, f.World.Prefs.GetInt(PrefKeys.PAK));
    }

    /// <summary>
    /// Mode 1 spans the full 1280 from x 0, with height 40 on a tablet and 50 on a phone. Modes 0
    /// and 2 take half the width, centred: (1280 - 640) / 2 = 320, and mode 2 keeps height 50 on a
    /// tablet.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0f, 1280f, 50f)]
    [InlineData(1, true, 0f, 1280f, 40f)]
    [InlineData(2, true, 320f, 640f, 50f)]
    [InlineData(0, false, 320f, 640f, 50f)]
    public void Secondary_banner_geometry_by_mode_and_device(int mode, bool tablet, float x, float width, float height) =>
        Assert.Equal((x, width, height), AdViewTest.Geometry(AdViewTest.BannerSize.Height50, mode, tablet, 1280));
}
