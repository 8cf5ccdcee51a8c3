namespace Silverback.Platform;

/// <summary>What a transport brings back: a status, a capped body, or an error in words.</summary>
public readonly record struct WebResponse(int StatusCode, ReadOnlyMemory<byte> Body, string? Error)
{
    public static WebResponse Failed(string error, int statusCode = 0) => new(statusCode, ReadOnlyMemory<byte>.Empty, error);
}
