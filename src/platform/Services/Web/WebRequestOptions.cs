namespace Silverback.Platform;

/// <summary>Limits of one request: how long it may take and how much it may bring back.</summary>
public sealed class WebRequestOptions
{
    public static readonly WebRequestOptions Default = new();

    /// <summary>The whole request (connect, headers, body) must finish within this time.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A body larger than this fails the request ("response too large") without being kept.</summary>
    public int MaxBytes { get; init; } = 1 << 20;
}
