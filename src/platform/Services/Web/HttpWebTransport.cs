/*
 * Fetches an address and reports timeouts, cancellation and connection errors as a WebResponse
 * with an error text. GetAsync sends the request and follows redirects in a loop, then hands the
 * final response to ReadResponse, which checks the status and declared length before ReadCapped
 * copies the body. One token, linked to the caller's and cancelled after options.Timeout, runs
 * through every step, so the limit spans all redirects and the body together.
 */
using System.Net;

namespace Silverback.Platform;

/// <summary>
/// The real transport: one shared HTTP client. Redirects are followed by hand, at most five, and only to http or https
/// addresses (a redirect to a file or any other scheme fails the request); the body is read up to the cap and no
/// further.
/// </summary>
public sealed class HttpWebTransport : IWebTransport
{
    public static readonly HttpWebTransport Shared = new();

    private const int MaxRedirects = 5;

    private readonly HttpClient _client;

    public HttpWebTransport()
    {
        // Automatic redirects would skip the scheme check in GetAsync, and without decompression
        // the size cap counts the bytes as they were sent.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            UseCookies = false,
        };
        // The time limit differs per request, so GetAsync's token sets it instead of the shared
        // client.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Silverback/1.0");
    }

    public async Task<WebResponse> GetAsync(Uri address, WebRequestOptions options, CancellationToken cancellation)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(options.Timeout);
        try
        {
            Uri current = address;
            for (int redirects = 0; ; redirects++)
            {
                // Returning at the headers leaves the body unread, so the size checks run before
                // it is held in memory.
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                using HttpResponseMessage response = await _client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                // A 3xx answer without a Location falls through and is reported as a failed
                // status.
                if (status is >= 300 and < 400 && response.Headers.Location is Uri location)
                {
                    Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return WebResponse.Failed("redirected to a " + next.Scheme + " address", status);
                    // The counter holds redirects already followed, so 0 to 4 pass and the sixth
                    // redirect answer fails.
                    if (redirects >= MaxRedirects) return WebResponse.Failed("too many redirects", status);
                    current = next;
                    continue;
                }
                return await ReadResponse(response, status, options, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The linked token also fires when the caller cancels, so this case is tested before
            // the timeout.
            return WebResponse.Failed("cancelled");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed($"no answer within {options.Timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed("connection failed: " + (e.HttpRequestError == HttpRequestError.Unknown ? e.Message : e.HttpRequestError.ToString()));
        }
        catch (IOException e)
        {
            return WebResponse.Failed("connection failed: " + e.Message);
        }
        catch (UriFormatException)
        {
            return WebResponse.Failed("the server sent a malformed address");
        }
    }

    private static async Task<WebResponse> ReadResponse(HttpResponseMessage response, int status, WebRequestOptions options, CancellationToken token)
    {
        if (!response.IsSuccessStatusCode)
            return WebResponse.Failed("the server answered " + status, status);
        long? declared = response.Content.Headers.ContentLength;
        // A missing length is null and compares false, which leaves the limit to ReadCapped.
        if (declared > options.MaxBytes)
            return WebResponse.Failed($"response too large ({declared} bytes, at most {options.MaxBytes})", status);
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await ReadCapped(body, options.MaxBytes, status, token).ConfigureAwait(false);
    }

    private static async Task<WebResponse> ReadCapped(Stream body, int maxBytes, int status, CancellationToken token)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            // Checked before writing, so the buffer never exceeds the cap: with a cap of 20000 and
            // 16384 bytes held, 3616 more pass and 3617 fail.
            if (buffer.Length + read > maxBytes)
                return WebResponse.Failed($"response too large (more than {maxBytes} bytes)", status);
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer avoids a copy but may be longer than the data, hence the slice.
        return new WebResponse(status, buffer.GetBuffer().AsMemory(0, (int)buffer.Length), null);
    }
}
