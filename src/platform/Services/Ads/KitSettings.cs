namespace Silverback.Platform;

/// <summary>
/// How the desktop's stand-in kits behave, from the settings file: how often an ad request fills, how long a load
/// takes, and a failure to report instead; how long an interstitial keeps its close control hidden and how long a
/// rewarded video runs.
/// </summary>
public sealed class KitSettings
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>When set, every load fails with this error.</summary>
    public string? Failure { get; init; }

    public double CloseAfterSeconds { get; init; } = 3.0;

    public double RewardedVideoSeconds { get; init; } = 5.0;

    /// <summary>
    /// When set, a full-screen ad closes by itself this long after it opened (never before its close control shows):
    /// a headless run has nobody to press the close control.
    /// </summary>
    public double? AutoCloseAfterSeconds { get; init; }

    public KitSettings Checked() => new()
    {
        FillRate = double.IsFinite(FillRate) ? Math.Clamp(FillRate, 0, 1) : 1,
        LoadDelaySeconds = double.IsFinite(LoadDelaySeconds) ? Math.Clamp(LoadDelaySeconds, 0, 60) : 1,
        Failure = string.IsNullOrWhiteSpace(Failure) ? null : Failure,
        CloseAfterSeconds = double.IsFinite(CloseAfterSeconds) ? Math.Clamp(CloseAfterSeconds, 0, 30) : 3,
        RewardedVideoSeconds = double.IsFinite(RewardedVideoSeconds) ? Math.Clamp(RewardedVideoSeconds, 0, 60) : 5,
        AutoCloseAfterSeconds = AutoCloseAfterSeconds is double a && double.IsFinite(a) ? Math.Clamp(a, 0, 60) : null,
    };
}
