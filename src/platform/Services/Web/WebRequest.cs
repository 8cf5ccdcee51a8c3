namespace Silverback.Platform;

/// <summary>
/// One background GET request. Its result fields are written on the main thread when the frame loop completes it,
/// so game code reads them without locks; a routine waits for <see cref="IsDone"/>.
/// </summary>
public sealed class WebRequest
{
    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>True once the request finished, failed, timed out or was cancelled.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Null on success; else what went wrong, in words (never thrown).</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code, 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body (empty until done, and on failure).</summary>
    public ReadOnlyMemory<byte> Bytes { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>The body as UTF-8 text (invalid bytes become replacement characters).</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes.Span);

    internal void Complete(WebResponse response)
    {
        StatusCode = response.StatusCode;
        Error = response.Error;
        Bytes = response.Error is null ? response.Body : ReadOnlyMemory<byte>.Empty;
        IsDone = true;
    }

    public override string ToString() => IsDone ? $"GET {Url}: {(Error ?? "ok " + StatusCode)}" : $"GET {Url}: pending";
}
