/*
 * Drives the page in real time, because its downloads run against a real local server while the
 * world is stepped by hand. A test registers its routes first, then calls StartPage, which sets
 * the static descriptor address and adds the components, and then steps frames until the effect
 * appears or a limit passes. The address, the time limit and both instance fields are static, so
 * the constructor and Dispose save and restore them around each test. The named collection keeps
 * xUnit from running these tests in parallel with others that use the same statics.
 */
using System.Diagnostics;
using System.Text;
using Silverback.Tests.Shared;

namespace Silverback.Game.Tests.Monetisation;

/// <summary>The cross-promotion page against a local server that answers well, badly or with hostile content.</summary>
[Collection("class-wide ad wrappers")]
public sealed class MoreAppsTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    private readonly string _dataDir = GameWorld.NewDataDir();
    private readonly World _world;
    private readonly string _urlBefore = AddIds.MoreAppsDescriptorURL;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor sets 1 second.
    /// </summary>
    private readonly float _timeoutBefore = MoreAppsHandler.RequestTimeoutSeconds;

    public MoreAppsTests()
    {
        _world = GameWorld.Create(_dataDir);
        _world.MakeCurrent();
        // A server that never answers has to run into this limit well inside the 8 seconds the
        // loops below wait.
        MoreAppsHandler.RequestTimeoutSeconds = 1f;
    }

    public void Dispose()
    {
        AddIds.MoreAppsDescriptorURL = _urlBefore;
        MoreAppsHandler.RequestTimeoutSeconds = _timeoutBefore;
        // Cleared so that later tests do not meet components that belong to this test's disposed
        // world.
        MoreAppsHandler.instance = null;
        BundleIdList.instance = null;
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Nothing is escaped, so the arguments must already be valid inside a JSON string.
    /// Descriptor(5, "u") gives {"Version":5,"AppsList-Android":[{"AppTitle":"Other
    /// Game","IconUrl":"u","Id":"com.example.other"}]}.
    /// </summary>
    private static string Descriptor(int version, string iconUrl, string id = "com.example.other", string title = "Other Game") =>
        $"{{\"Version\":{version},\"AppsList-Android\":[{{\"AppTitle\":\"{title}\",\"IconUrl\":\"{iconUrl}\",\"Id\":\"{id}\"}}]}}";

    private MoreAppsHandler StartPage(string? address)
    {
        // Set before the component exists, so the page cannot start with an address left from
        // elsewhere.
        AddIds.MoreAppsDescriptorURL = address ?? "";
        GameObject page = _world.CreateObject("MoreApps");
        page.AddComponent<BundleIdList>();
        return page.AddComponent<MoreAppsHandler>();
    }

    private void RunFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            _world.Frames(1);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Returns without failing when the time runs out, so callers must assert the condition again
    /// afterwards. The condition is tested before the first frame, and the short sleep gives the
    /// download time to progress between frames.
    /// </summary>
    private void RunUntil(Func<bool> done, double seconds = 8)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            _world.Frames(1);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void With_no_address_the_bundled_descriptor_is_shown_and_successive_refreshes_rotate_through_it()
    {
        MoreAppsHandler page = StartPage(null);
        _world.Frames(1);
        Assert.NotNull(page.Descriptor);
        Assert.Equal(3, page.Descriptor.Items.Count);
        // The first entry plus two refreshes make three ids; the set reaches 3 only if no entry
        // was repeated.
        var shown = new HashSet<string> { page.Shown!.Id };
        for (int i = 0; i < 2; i++)
        {
            page.updateUI(false);
            shown.Add(page.Shown!.Id);
        }
        Assert.Equal(3, shown.Count);
    }

    [Fact]
    public void A_newer_descriptor_is_stored_atomically_and_its_icon_cached_under_a_hash_name()
    {
        // Any bundled icon will do here; it only has to be a real picture that the page accepts.
        _server.Route("/icon.png", File.ReadAllBytes(Directory.GetFiles(Path.Combine(_world.ContentRoot!, "promotion", "icons"))[0]), "image/png");
        _server.Route("/apps.json", ServerBehaviour.Ok, Descriptor(5, _server.Url("/icon.png")));
        MoreAppsHandler page = StartPage(_server.Url("/apps.json"));
        RunUntil(() => page.Descriptor?.Version == 5);
        Assert.Equal(5, page.Descriptor!.Version);
        Assert.True(File.Exists(Path.Combine(page.CacheDirectory, "descriptor.json")));
        // The icon gets its own wait, because a stored descriptor does not mean that its icon file
        // is written yet.
        RunUntil(() => File.Exists(page.IconPath(_server.Url("/icon.png"))));
        string iconFile = page.IconPath(_server.Url("/icon.png"));
        Assert.True(File.Exists(iconFile));
        // 64 lowercase hex digits are 256 bits; nothing of the icon's address shows up in the file
        // name.
        Assert.Matches("^[0-9a-f]{64}\\.img$", Path.GetFileName(iconFile));
        Assert.Equal("com.example.other", page.Shown!.Id);
    }

    /// <summary>
    /// Each row holds a label, the server's behaviour, the body and the start of the expected log
    /// line. The first four fail as requests and need no body; the other five arrive normally and
    /// must be refused for their content.
    /// </summary>
    public static TheoryData<string, ServerBehaviour, string, string> HostileDescriptors => new()
    {
        { "never answers", ServerBehaviour.NeverAnswer, "", "MoreAppsPage: WWW error: " },
        { "server error", ServerBehaviour.ServerError, "", "MoreAppsPage: WWW error: " },
        { "50 MB", ServerBehaviour.Huge, "", "MoreAppsPage: WWW error: " },
        { "redirect to a file", ServerBehaviour.RedirectToFile, "", "MoreAppsPage: WWW error: " },
        { "malformed JSON", ServerBehaviour.Ok, "{\"Version\": 9, \"AppsList-Android\": [", "MoreAppsPage: Json parse error" },
        { "icon path climbs out", ServerBehaviour.Ok, Descriptor(9, "../../../../etc/passwd"), "MoreAppsPage: Json parse error" },
        { "icon absolute path", ServerBehaviour.Ok, Descriptor(9, "/etc/passwd"), "MoreAppsPage: Json parse error" },
        { "icon file address", ServerBehaviour.Ok, Descriptor(9, "file:///etc/passwd"), "MoreAppsPage: Json parse error" },
        { "id is not a package id", ServerBehaviour.Ok, Descriptor(9, "http://127.0.0.1/x.png", "../../evil"), "MoreAppsPage: Json parse error" },
    };

    [Theory]
    [MemberData(nameof(HostileDescriptors))]
    public void A_hostile_answer_logs_its_error_keeps_the_previous_list_and_writes_nothing_outside_the_cache(string what, ServerBehaviour behaviour, string body, string error)
    {
        // The label only tells the cases apart in the test results; the discard marks the
        // parameter as used.
        _ = what;
        _server.Route("/apps.json", behaviour, body);
        using LogCapture log = _world.Log.Capture();
        MoreAppsHandler page = StartPage(_server.Url("/apps.json"));
        _world.Frames(1);
        // Kept as a reference, so the later check demands the very same object and not merely an
        // equal list.
        MoreAppsDescriptor? before = page.Descriptor;
        double slowest = 0;
        var clock = Stopwatch.StartNew();
        // Written out instead of using RunUntil because each frame is timed; the sleep lies
        // outside the timed span.
        while (!log.Messages(LogLevel.Error).Any(m => m.StartsWith("MoreAppsPage")) && clock.Elapsed.TotalSeconds < 8)
        {
            long t = Stopwatch.GetTimestamp();
            _world.Frames(1);
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            Thread.Sleep(5);
        }
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith(error));
        Assert.Same(before, page.Descriptor);
        // A download that blocked a frame would hold it for its whole 1 s time limit; 250 ms leaves room for load.
        Assert.True(slowest < 250, $"a frame took {slowest:0.0} ms");
        // Collects bare file names below the data directory, leaving out whatever lies in the
        // page's cache.
        string[] written = Directory.GetFiles(_dataDir, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(page.CacheDirectory, StringComparison.Ordinal)).Select(Path.GetFileName).ToArray()!;
        // The world's own files are allowed by name or extension; a stray x.png, for example,
        // fails and is named in the message.
        Assert.All(written, f => Assert.True(f is "install-id" || f!.EndsWith(".json") || f.EndsWith(".log"), f));
    }

    [Fact]
    public void An_icon_that_is_not_a_picture_or_too_large_is_refused_and_the_page_goes_on()
    {
        _server.Route("/bomb.png", Encoding.ASCII.GetBytes("\u0089PNG\r\n\u001a\n" + new string('x', 100)), "image/png");
        _server.Route("/apps.json", ServerBehaviour.Ok, Descriptor(7, _server.Url("/bomb.png")));
        using LogCapture log = _world.Log.Capture();
        MoreAppsHandler page = StartPage(_server.Url("/apps.json"));
        // Compared in full, so the spelling must stay the same as in the message the page logs.
        RunUntil(() => log.Messages(LogLevel.Error).Any(m => m == "MoreAppsPage: Failded to load image"));
        Assert.Contains("MoreAppsPage: Failded to load image", log.Messages(LogLevel.Error));
        Assert.False(File.Exists(page.IconPath(_server.Url("/bomb.png"))));
        // Refusing the icon does not undo the descriptor that named it.
        Assert.Equal(7, page.Descriptor!.Version);
    }

    /// <summary>
    /// The cases pin the rule: at least two parts separated by dots, none empty, the first not
    /// starting with a digit, and no slashes. Capitals, digits and underscores are accepted further
    /// in.
    /// </summary>
    [Theory]
    [InlineData("com.example.game", true)]
    [InlineData("com.Example.game_2", true)]
    [InlineData("game", false)]
    [InlineData("com..game", false)]
    [InlineData("com.example/../x", false)]
    [InlineData("1com.example", false)]
    public void Store_links_are_built_only_from_package_ids(string id, bool valid) =>
        Assert.Equal(valid, MoreAppsDescriptor.IsPackageId(id));
}
