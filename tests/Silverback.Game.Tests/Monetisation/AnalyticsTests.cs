/*
 * Points the tracker at a server on the local machine and compares the arriving requests with the
 * expected query text. The constructor sets the static ids and the endpoint before a tracker
 * starts, because the tracker takes its ids at start-up, and Dispose puts the old values back. A
 * test starts a tracker, logs a screen or an event, and lets WaitForHits run frames until the hit
 * arrives. The last test sends nothing and checks which tracker copies keep their property id.
 */
using System.Diagnostics;
using Silverback.Tests.Shared;

namespace Silverback.Game.Tests.Monetisation;

/// <summary>Hits on the wire: a local server on 127.0.0.1 receives exactly the query the tracker builds.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly World _world = GameWorld.Create();
    /// <summary>
    /// Field initialisers run before the constructor body, so these two fields hold the values from
    /// before the test overwrites them. The tuple's order must match the assignment in Dispose.
    /// </summary>
    private readonly string _endpointBefore = AddIds.AnalyticsEndpoint;
    private readonly (string, string, int, int, string, string) _idsBefore =
        (AddIds.propertyID, AddIds.AmazonPropertyID, AddIds.Bundle, AddIds.ABundle, AddIds.AppName, AddIds.Package);

    public AnalyticsTests()
    {
        _server.Route("/collect", ServerBehaviour.Ok, "");
        AddIds.AnalyticsEndpoint = $"http://127.0.0.1:{_server.Port}";
        AddIds.propertyID = "UA-1111-1";
        // Property and bundle number differ between the two stores, so a hit shows which set was
        // used.
        AddIds.AmazonPropertyID = "UA-2222-2";
        AddIds.Bundle = 2;
        AddIds.ABundle = 5;
        AddIds.AppName = "Silver Back";
        AddIds.Package = "com.example.silverback";
        // A tracker left over from another test would make this test's tracker the second one, and
        // a second tracker removes itself.
        GoogleAnalytics.instance = null;
        _world.GetSystem<DeviceInfo>().SetScreen(1280, 720, 96);
    }

    public void Dispose()
    {
        AddIds.AnalyticsEndpoint = _endpointBefore;
        (AddIds.propertyID, AddIds.AmazonPropertyID, AddIds.Bundle, AddIds.ABundle, AddIds.AppName, AddIds.Package) = _idsBefore;
        GoogleAnalytics.instance = null;
        _world.Dispose();
        _server.Dispose();
    }

    private GoogleAnalytics StartTracker()
    {
        var tracker = _world.CreateObject("Analytics").AddComponent<GoogleAnalytics>();
        _world.Frames(1);
        return tracker;
    }

    /// <summary>
    /// Runs frames so the tracker can send, and sleeps briefly so the server can receive. After ten
    /// seconds it returns whatever has arrived, so a lost hit fails the caller's assertion and does
    /// not hang the run.
    /// </summary>
    private IReadOnlyList<string> WaitForHits(int count)
    {
        var clock = Stopwatch.StartNew();
        while (_server.Targets.Count < count && clock.Elapsed.TotalSeconds < 10)
        {
            _world.Frames(1);
            Thread.Sleep(2);
        }
        return _server.Targets;
    }

    [Fact]
    public void A_screen_view_is_sent_as_the_exact_query_with_the_title_form_escaped()
    {
        GoogleAnalytics tracker = StartTracker();
        tracker.LogScreen("Main Menu");
        // The client id belongs to this world's device, so it is read back here; the rest of the
        // query is fixed text.
        string cid = _world.GetSystem<DeviceInfo>().InstallId;
        Assert.Equal(
            "/collect?v=1&ul=en-us&t=appview&sr=1280x720&an=Silver+Back&a=448166238&tid=UA-1111-1&aid=com.example.silverback" +
            $"&cid={cid}&_u=.sB&av=2&_v=ma1b3&cd=Main+Menu&qt=2500&z=185",
            Assert.Single(WaitForHits(1)));
    }

    [Fact]
    public void An_event_hit_carries_category_and_action_in_place_of_the_screen()
    {
        GoogleAnalytics tracker = StartTracker();
        tracker.LogEvent("Shop & Co", "Buy/Now");
        string hit = Assert.Single(WaitForHits(1));
        Assert.Contains("t=event&sr=1280x720&", hit);
        // Escaping keeps "&" in a category from splitting the query: "Shop & Co" becomes
        // Shop+%26+Co, and the slash in the action becomes %2F.
        Assert.EndsWith("&_u=.sB&av=2&_v=ma1b3&ec=Shop+%26+Co&ea=Buy%2FNow&qt=2500&z=185", hit);
        Assert.DoesNotContain("cd=", hit);
    }

    [Fact]
    public void The_alternative_store_build_uses_its_own_property_and_bundle_number()
    {
        // Stored before the tracker starts. The property and bundle number then change, while the
        // app name and package stay shared by both stores.
        _world.Prefs.SetInt(PrefKeys.AmazonAds, 1);
        GoogleAnalytics tracker = StartTracker();
        Assert.Equal(("UA-2222-2", "5", "com.example.silverback", "Silver Back"),
            (tracker.propertyID, tracker.appVersion, tracker.bundleID, tracker.appName));
        tracker.LogScreen("Level Passed = 2");
        string hit = Assert.Single(WaitForHits(1));
        Assert.Contains("&tid=UA-2222-2&", hit);
        Assert.Contains("&av=5&", hit);
        Assert.Contains("&cd=Level+Passed+%3D+2&", hit);
    }

    [Fact]
    public void A_second_tracker_removes_itself_at_once_and_the_first_keeps_sending()
    {
        GoogleAnalytics first = StartTracker();
        GameObject second = _world.CreateObject("Analytics 2");
        second.AddComponent<GoogleAnalytics>();
        // No frame runs between adding the component and this check, so the removal must happen
        // during AddComponent itself.
        Assert.False(Live.Is(second));
        Assert.Same(first, GoogleAnalytics.instance);
        first.LogScreen("Still here");
        Assert.Contains("cd=Still+here", Assert.Single(WaitForHits(1)));
    }

    [Fact]
    public void Without_an_endpoint_the_hit_is_logged_and_nothing_goes_out()
    {
        AddIds.AnalyticsEndpoint = "";
        using LogCapture log = _world.Log.Capture();
        GoogleAnalytics tracker = StartTracker();
        tracker.LogScreen("Main Menu");
        _world.Frames(5);
        // Gives a stray request time to reach the server, so that the empty list counts as proof.
        Thread.Sleep(100);
        Assert.Empty(_server.Targets);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("/collect?v=1&") && m.Contains("cd=Main+Menu"));
    }

    /// <summary>
    /// The Android copy is retired when AmazonAds is 1, the Amazon copy when it is 0, and the iOS
    /// copy is retired at 0 as well. Retired means that its property id is replaced by the
    /// placeholder.
    /// </summary>
    [Theory]
    [InlineData(typeof(GoogleAnalytics_Android), 1, true)]
    [InlineData(typeof(GoogleAnalytics_Android), 0, false)]
    [InlineData(typeof(GoogleAnalytics_Amazon), 0, true)]
    [InlineData(typeof(GoogleAnalytics_Amazon), 1, false)]
    [InlineData(typeof(GoogleAnalytics_iOS), 0, true)]
    public void Tracker_copies_take_themselves_out_of_use_for_the_other_store_while_the_first_scene_is_loaded(Type copy, int amazon, bool placeholder)
    {
        _world.Scenes.SetBuildList(new[] { "First" });
        AnalyticsTracker? tracker = null;
        _world.Scenes.Register("First", ctx =>
        {
            tracker = (AnalyticsTracker)ctx.CreateObject("Tracker").AddComponent(copy);
            // A recognisable id set while the scene is being built: if it survives the two frames,
            // the copy stayed in use.
            tracker.propertyID = "UA-9-9";
        });
        _world.Prefs.SetInt(PrefKeys.AmazonAds, amazon);
        _world.Scenes.LoadScene("First");
        _world.Frames(2);
        Assert.NotNull(tracker);
        Assert.Equal(placeholder ? AnalyticsTracker.PlaceholderProperty : "UA-9-9", tracker.propertyID);
    }
}
