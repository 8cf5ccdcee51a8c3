namespace Silverback.Platform;

/// <summary>
/// The outside kits of one world (analytics, and the ad, dialog and notification kits as they come): the desktop's
/// own implementations by default; tests put scripted ones in their place.
/// </summary>
public sealed class ServiceKits : WorldSystem
{
    private IAnalyticsKit? _analytics;

    public IAnalyticsKit Analytics
    {
        get => _analytics ??= new LoggingAnalyticsKit(World.Log);
        set => _analytics = value;
    }
}
