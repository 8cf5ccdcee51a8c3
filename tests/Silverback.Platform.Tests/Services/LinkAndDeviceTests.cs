/*
 * Exercises link opening, device facts and full-screen ads through a complete test World. Each
 * test creates its own world, fetches the system it needs from it and checks the visible result.
 * Link and device calls take effect at once, while an ad moves through load, show and close only
 * as frames are stepped, so the order of calls and steps in the ad tests matters.
 */
namespace Silverback.Platform.Tests.Services;

public sealed class LinkAndDeviceTests
{
    private sealed class RecordingHandler : ILinkHandler
    {
        /// <summary>
        /// Keeps the absolute form of each address that got through, so a test can count deliveries
        /// without opening anything.
        /// </summary>
        public readonly List<string> Opened = new();
        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    [Theory]
    [InlineData("https://example.com/store?id=com.a.b", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("mailto:someone@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_reach_the_handler(string? address, bool opened)
    {
        using World world = TestWorld.Create();
        var handler = new RecordingHandler();
        LinkOpener links = world.GetSystem<LinkOpener>();
        links.Handler = handler;
        Assert.Equal(opened, links.Open(address));
        // Checked besides the return value, so an address that is reported as refused but still
        // handed over fails the test.
        Assert.Equal(opened ? 1 : 0, handler.Opened.Count);
    }

    [Fact]
    public void The_install_identifier_is_kept_across_runs_and_a_damaged_one_is_replaced()
    {
        // All three worlds share this directory; each is disposed before the next starts, which
        // imitates separate runs of the program.
        string dir = TestWorld.NewDataDir();
        string first;
        using (World world = TestWorld.Create(dir)) first = world.GetSystem<DeviceInfo>().InstallId;
        using (World world = TestWorld.Create(dir)) Assert.Equal(first, world.GetSystem<DeviceInfo>().InstallId);
        Assert.True(Guid.TryParse(first, out _));

        // Overwrites the stored identifier between runs. The next world has to notice that the
        // text is no GUID and make a new one instead of failing.
        File.WriteAllText(Path.Combine(dir, DeviceInfo.InstallIdFileName), "not-a-guid");
        using (World world = TestWorld.Create(dir))
        {
            string replaced = world.GetSystem<DeviceInfo>().InstallId;
            Assert.NotEqual(first, replaced);
            Assert.True(Guid.TryParse(replaced, out _));
        }
    }

    [Fact]
    public void Screen_size_sets_the_orientation_and_nonsense_is_ignored()
    {
        using World world = TestWorld.Create();
        DeviceInfo device = world.GetSystem<DeviceInfo>();
        device.SetScreen(1080, 2400, 400);
        Assert.Equal(ScreenOrientation.Portrait, device.Orientation);
        // A negative width, a zero height and a NaN density arrive together, and the earlier 1080
        // x 2400 at 400 must survive untouched.
        device.SetScreen(-5, 0, float.NaN);
        Assert.Equal((1080, 2400, 400f), (device.ScreenWidth, device.ScreenHeight, device.Dpi));
    }
}

public sealed class AdOverlayTests
{
    [Fact]
    public void The_close_control_of_an_interstitial_is_clickable_once_shown_and_closes_it()
    {
        using World world = TestWorld.Create();
        AdKits kits = world.GetSystem<AdKits>();
        kits.Settings = new KitSettings { LoadDelaySeconds = 0, CloseAfterSeconds = 1 };
        Silverback.Platform.UI.UiSystem ui = world.GetSystem<Silverback.Platform.UI.UiSystem>();
        // Fixes the layout size, because the pointer position used below is given in these
        // coordinates.
        ui.ScreenSize = new System.Numerics.Vector2(1280, 720);
        IFullScreenAd ad = kits.Secondary.CreateInterstitial("unit");
        bool closed = false;
        ad.Closed += () => closed = true;
        ad.Load();
        // Even with a load delay of zero, the ad is checked as loaded only after frames have run.
        world.StepFrames(2);
        Assert.True(ad.IsLoaded);
        ad.Show();
        world.StepFrames(2);
        Assert.True(kits.Overlay.FullScreenShown);
        Assert.False(kits.Overlay.CloseShown);
        // Carries the ad past its one-second close delay; two frames after showing, the control
        // was still hidden.
        world.StepFrames(70);
        Assert.True(kits.Overlay.CloseShown);
        // 50 units in from the right edge (1280 - 1230) and 50 down from the top, where the close
        // control is expected.
        var corner = new System.Numerics.Vector2(1230, 50);
        ui.ProcessPointer(Silverback.Platform.UI.UiSystem.MousePointer, corner, true);
        // A frame runs between press and release, so the UI sees them as two separate pointer
        // states.
        world.StepFrames(1);
        ui.ProcessPointer(Silverback.Platform.UI.UiSystem.MousePointer, corner, false);
        world.StepFrames(2);
        Assert.True(closed);
        Assert.False(kits.Overlay.FullScreenShown);
    }

    [Fact]
    public void With_auto_close_a_full_screen_ad_closes_by_itself_once_its_close_control_would_show()
    {
        using World world = TestWorld.Create();
        AdKits kits = world.GetSystem<AdKits>();
        // The automatic close adds zero seconds to the one-second close delay, so the ad should
        // vanish as soon as that delay ends.
        kits.Settings = new KitSettings { LoadDelaySeconds = 0, CloseAfterSeconds = 1, AutoCloseAfterSeconds = 0 };
        IFullScreenAd ad = kits.Secondary.CreateInterstitial("unit");
        ad.Load();
        world.StepFrames(2);
        ad.Show();
        // After 30 frames the ad must still be up and after 70 it must be gone, which brackets the
        // one-second mark from both sides.
        world.StepFrames(30);
        Assert.True(kits.Overlay.FullScreenShown);
        world.StepFrames(40);
        Assert.False(kits.Overlay.FullScreenShown);
    }
}
