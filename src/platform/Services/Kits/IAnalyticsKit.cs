namespace Silverback.Platform;

/// <summary>An analytics kit that logs named events (the desktop one writes them to the debug log).</summary>
public interface IAnalyticsKit
{
    void LogEvent(string name);

    void LogEvent(string name, string parameter, double value);
}

/// <summary>The desktop's analytics kit: events go to the debug log and are kept for the run's statistics.</summary>
public sealed class LoggingAnalyticsKit : IAnalyticsKit
{
    private readonly DebugLog _log;

    public LoggingAnalyticsKit(DebugLog log) => _log = log;

    public List<string> Events { get; } = new();

    public void LogEvent(string name)
    {
        if (Events.Count < 1000) Events.Add(name);
        _log.Info("Analytics event: " + name);
    }

    public void LogEvent(string name, string parameter, double value)
    {
        if (Events.Count < 1000) Events.Add(name);
        _log.Info($"Analytics event: {name} ({parameter} = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
    }
}
