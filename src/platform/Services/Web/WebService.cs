using System.Collections.Concurrent;

namespace Silverback.Platform;

/// <summary>
/// Background GET requests of one world. A request runs on the thread pool and is completed on the main thread at
/// the end of a frame, so nothing a frame does waits for the network. Only http and https addresses are fetched;
/// at most <see cref="MaxInFlight"/> run at once and the rest wait in order; everything still running is cancelled
/// when the world goes away.
/// </summary>
public sealed class WebService : WorldSystem
{
    public const int MaxInFlight = 8;
    public const int MaxQueued = 256;

    private readonly ConcurrentQueue<(WebRequest Request, WebResponse Response, bool RanInBackground)> _finished = new();
    private readonly Queue<(WebRequest Request, Uri Address, WebRequestOptions Options)> _waiting = new();
    private readonly CancellationTokenSource _shutdown = new();
    private int _inFlight;

    /// <summary>What performs the requests; tests put a scripted transport here.</summary>
    public IWebTransport Transport { get; set; } = HttpWebTransport.Shared;

    /// <summary>Requests started and not yet completed on the main thread.</summary>
    public int Pending { get; private set; }

    /// <summary>Starts a GET; the returned request completes at the end of a later frame, never inside this call.</summary>
    public WebRequest Get(string url, WebRequestOptions? options = null)
    {
        var request = new WebRequest(url ?? string.Empty);
        Pending++;
        if (!TryParseWebAddress(url, out Uri? address, out string? why))
        {
            _finished.Enqueue((request, WebResponse.Failed(why), false));
            return request;
        }
        if (_waiting.Count >= MaxQueued)
        {
            _finished.Enqueue((request, WebResponse.Failed("too many requests waiting"), false));
            return request;
        }
        _waiting.Enqueue((request, address, options ?? WebRequestOptions.Default));
        StartWaiting();
        return request;
    }

    /// <summary>True for an absolute http or https address with a host; <paramref name="why"/> says what is wrong otherwise.</summary>
    public static bool TryParseWebAddress(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? why)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url)) { why = "no address"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)) { why = "not an address"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            why = "only http and https addresses are fetched, not " + parsed.Scheme;
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { why = "the address has no host"; return false; }
        address = parsed;
        why = null;
        return true;
    }

    private void StartWaiting()
    {
        while (_inFlight < MaxInFlight && _waiting.Count > 0)
        {
            var (request, address, options) = _waiting.Dequeue();
            _inFlight++;
            CancellationToken token = _shutdown.Token;
            IWebTransport transport = Transport;
            _ = Task.Run(async () =>
            {
                WebResponse response;
                try { response = await transport.GetAsync(address, options, token).ConfigureAwait(false); }
                catch (Exception e) { response = WebResponse.Failed("request failed: " + e.GetType().Name); }
                _finished.Enqueue((request, response, true));
            }, CancellationToken.None);
        }
    }

    protected internal override void EndOfFrame()
    {
        while (_finished.TryDequeue(out var done))
        {
            Pending--;
            if (done.RanInBackground) _inFlight--;
            done.Request.Complete(done.Response);
        }
        StartWaiting();
    }

    protected internal override void OnWorldDisposed()
    {
        _shutdown.Cancel();
        _waiting.Clear();
    }
}
