namespace Silverback.Desktop.Host;

/// <summary>
/// The analytics screen titles the game has handed to its tracker so far, oldest first. Hits are not sent over
/// the network yet; the host reports them with a run's statistics.
/// </summary>
public static class AnalyticsScreens
{
    public static IReadOnlyList<string> Sent() => Silverback.AnalyticsTracker.ScreensSent.ToArray();
}
