using System.Diagnostics;
using Silverback.Platform;

namespace Silverback.Desktop.Services;

/// <summary>
/// Reminders as desktop notifications: a scheduled reminder is logged, and when it falls due while the game is
/// still running it is handed to the desktop's notifier (notify-send) as plain arguments; without a notifier the
/// log line is all there is.
/// </summary>
public sealed class DesktopNotifier : INotificationKit, IDisposable
{
    private readonly DebugLog _log;
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly List<Timer> _timers = new();

    public DesktopNotifier(DebugLog log) => _log = log;

    public string OpenedWithData => "";

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void Initialize() { }

    public void Schedule(string title, string text, TimeSpan delay, string customData)
    {
        if (_scheduled.Count >= 100) return;
        _scheduled.Add(new ScheduledNotification(title, text, delay, customData));
        _log.Info($"Reminder scheduled in {delay.TotalMinutes:0} min: {title}: {text}");
        _timers.Add(new Timer(_ => Notify(title, text), null, delay, Timeout.InfiniteTimeSpan));
    }

    private static void Notify(string title, string text)
    {
        try
        {
            var start = new ProcessStartInfo("notify-send") { UseShellExecute = false, CreateNoWindow = true };
            start.ArgumentList.Add("--app-name=Silverback");
            start.ArgumentList.Add(title);
            start.ArgumentList.Add(text);
            using Process? process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No notifier on this desktop: the reminder stays a log line.
        }
    }

    public void Dispose()
    {
        foreach (Timer t in _timers) t.Dispose();
        _timers.Clear();
    }
}
