namespace Silverback.Platform;

/// <summary>
/// Performs a GET on a background thread. Implementations never throw: every failure comes back as
/// <see cref="WebResponse.Error"/>. The address is already checked to be http or https.
/// </summary>
public interface IWebTransport
{
    Task<WebResponse> GetAsync(Uri address, WebRequestOptions options, CancellationToken cancellation);
}
