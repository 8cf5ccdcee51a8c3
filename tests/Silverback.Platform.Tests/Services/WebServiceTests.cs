/*
 * Tests WebService against a local HTTP server that can answer properly, fail, flood, redirect or
 * stay silent. A request is started with Get, but its outcome appears only when the world is
 * stepped, so the tests alternate frames with short sleeps that give the network real time.
 * Besides the results, the tests measure how long frames take, since a bad server must not hold up
 * the frame loop. The server also records the targets it was asked for, which shows what was
 * really sent.
 */
using System.Diagnostics;
using Silverback.Tests.Shared;

namespace Silverback.Platform.Tests.Services;

public sealed class WebServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so routes, recorded targets
    /// and pending requests do not leak between tests.
    /// </summary>
    private readonly LocalHttpServer _server = new();
    private readonly World _world = TestWorld.Create();

    public void Dispose()
    {
        // The world goes first, so its requests are shut down while the server they talk to still
        // exists.
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>Steps frames (with a short real sleep each) until the request is done or the deadline passes.</summary>
    private static void StepUntilDone(World world, WebRequest request, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        // Passing the deadline does not throw; the caller's own assertions have to catch a request
        // that is still unfinished.
        while (!request.IsDone && clock.Elapsed.TotalSeconds < seconds)
        {
            world.Step(TestWorld.Frame);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_request_completes_at_the_end_of_a_later_frame_with_its_body()
    {
        _server.Route("/data", ServerBehaviour.Ok, "{\"Version\":3}");
        WebService web = _world.GetSystem<WebService>();
        WebRequest request = web.Get(_server.Url("/data?x=1"));
        // Must hold straight after Get: completion is delivered by a frame step, however fast the
        // server is.
        Assert.False(request.IsDone);
        StepUntilDone(_world, request);
        Assert.True(request.Succeeded, request.ToString());
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"Version\":3}", request.Text);
        // The route is registered by path alone, while the recorded target includes the query
        // string.
        Assert.Equal("/data?x=1", Assert.Single(_server.Targets));
        Assert.Equal(0, web.Pending);
    }

    /// <summary>
    /// Pairs each kind of bad answer with a fragment that the request's error text must contain.
    /// </summary>
    public static TheoryData<ServerBehaviour, string> HostileAnswers => new()
    {
        { ServerBehaviour.ServerError, "the server answered 500" },
        { ServerBehaviour.Huge, "response too large" },
        { ServerBehaviour.RedirectToFile, "redirected to a file address" },
        { ServerBehaviour.NeverAnswer, "no answer within" },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void Hostile_answers_fail_the_request_with_words_and_never_stall_a_frame(ServerBehaviour behaviour, string expected)
    {
        _server.Route("/bad", behaviour);
        WebService web = _world.GetSystem<WebService>();
        // The one-second limit ends the silent case well inside the ten-second loop below, and 1
        // << 20 caps the body at 1,048,576 bytes.
        WebRequest request = web.Get(_server.Url("/bad"), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(1), MaxBytes = 1 << 20 });
        double slowestFrameMs = 0;
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed.TotalSeconds < 10)
        {
            // Only the step itself is timed; the sleep afterwards would otherwise hide or inflate
            // a stall.
            long before = Stopwatch.GetTimestamp();
            _world.Step(TestWorld.Frame);
            slowestFrameMs = Math.Max(slowestFrameMs, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, "request never completed");
        Assert.False(request.Succeeded);
        Assert.NotNull(request.Error);
        Assert.Contains(expected, request.Error);
        // A failed request exposes no partial body, even when data had already arrived.
        Assert.True(request.Bytes.IsEmpty);
        // A request that blocked a frame would hold it for the whole 1 s time limit; 250 ms leaves room for a loaded machine.
        Assert.True(slowestFrameMs < 250, $"a frame took {slowestFrameMs:0.0} ms");
    }

    /// <summary>
    /// Returns the 99th percentile of the step times in milliseconds. With 300 frames the index is
    /// 297 in ascending order, so the two slowest frames are ignored. The count must be at least 1.
    /// </summary>
    private static double FrameP99(World world, int frames)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(TestWorld.Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Thread.Sleep(1);
        }
        Array.Sort(times);
        return times[(int)(frames * 0.99)];
    }

    [Fact]
    public void Hostile_servers_leave_the_frame_time_p99_within_two_milliseconds()
    {
        _server.Route("/hang", ServerBehaviour.NeverAnswer);
        _server.Route("/huge", ServerBehaviour.Huge);
        _server.Route("/500", ServerBehaviour.ServerError);
        _server.Route("/redirect", ServerBehaviour.RedirectToFile);
        for (int i = 0; i < 50; i++) _world.CreateObject("o" + i);
        // The baseline is taken before any request starts, in the same world with the same 50
        // objects, so the requests are the difference between the two measurements.
        double quiet = FrameP99(_world, 300);
        WebService web = _world.GetSystem<WebService>();
        var options = new WebRequestOptions { Timeout = TimeSpan.FromSeconds(3), MaxBytes = 8 << 20 };
        // The returned requests are dropped on purpose: their outcome is covered elsewhere and
        // only their effect on frame time counts here.
        foreach (string path in new[] { "/hang", "/huge", "/500", "/redirect", "/hang", "/huge" }) web.Get(_server.Url(path), options);
        double busy = FrameP99(_world, 300);
        Assert.True(busy <= quiet + 2.0, $"p99 {busy:0.000} ms with hostile servers, {quiet:0.000} ms without");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData("/relative/path")]
    public void Only_web_addresses_are_fetched(string address)
    {
        WebRequest request = _world.GetSystem<WebService>().Get(address);
        // A refused address does not throw from Get; it fails like any other request, at the next
        // frame step.
        Assert.False(request.IsDone);
        _world.Step(TestWorld.Frame);
        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Empty(_server.Targets);
    }

    [Fact]
    public void Requests_beyond_the_parallel_limit_wait_their_turn_and_all_complete()
    {
        _server.Route("/n", ServerBehaviour.Ok, "x");
        WebService web = _world.GetSystem<WebService>();
        // ToList is essential: Select is lazy, so without it each later enumeration would issue a
        // new set of requests.
        var requests = Enumerable.Range(0, WebService.MaxInFlight * 3).Select(i => web.Get(_server.Url("/n?i=" + i))).ToList();
        // Each step advances the whole batch, so waiting on one request also moves the others
        // along.
        foreach (WebRequest r in requests) StepUntilDone(_world, r);
        Assert.All(requests, r => Assert.True(r.Succeeded, r.ToString()));
        Assert.Equal(requests.Count, _server.Targets.Count);
    }

    [Fact]
    public void Disposing_the_world_cancels_what_is_still_running()
    {
        _server.Route("/hang", ServerBehaviour.NeverAnswer);
        // Uses a world of its own because the test disposes it halfway through.
        World world = TestWorld.Create();
        WebRequest request = world.GetSystem<WebService>().Get(_server.Url("/hang"));
        // Gives the request time to get going, so that disposal meets work in progress.
        world.StepFrames(2);
        var clock = Stopwatch.StartNew();
        world.Dispose();
        // Disposal must not wait for the silent server, and the abandoned request is never marked
        // as done.
        Assert.True(clock.Elapsed.TotalMilliseconds < 500);
        Assert.False(request.IsDone);
    }
}
