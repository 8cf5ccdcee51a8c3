namespace Silverback.Platform;

public enum RateUsResult
{
    Rated,
    Remind,
    Declined,
}

/// <summary>The native dialog kit: a rate-us prompt, a yes/no question and a message, each reporting its answer.</summary>
public interface IDialogKit
{
    void ShowRateUs(string title, string message, string rateButton, string laterButton, string link);
    void ShowYesNo(string title, string message, string yes, string no);
    void ShowMessage(string title, string message, string ok);

    event Action<RateUsResult>? RateUsCompleted;
    event Action<bool>? YesNoCompleted;
    event Action? MessageCompleted;
}

/// <summary>The desktop's dialogs: in-game modals on the ad overlay; "Rate Now" opens the link.</summary>
internal sealed class SimulatedDialogKit : IDialogKit
{
    private readonly AdKits _kits;

    public SimulatedDialogKit(AdKits kits) => _kits = kits;

    public event Action<RateUsResult>? RateUsCompleted;
    public event Action<bool>? YesNoCompleted;
    public event Action? MessageCompleted;

    public void ShowRateUs(string title, string message, string rateButton, string laterButton, string link) =>
        _kits.Overlay.ShowDialog(title, message, new[] { rateButton, laterButton, "No, thanks" }, index =>
        {
            if (index == 0) _kits.World.GetSystem<LinkOpener>().Open(link);
            RateUsCompleted?.Invoke(index switch { 0 => RateUsResult.Rated, 1 => RateUsResult.Remind, _ => RateUsResult.Declined });
        });

    public void ShowYesNo(string title, string message, string yes, string no) =>
        _kits.Overlay.ShowDialog(title, message, new[] { yes, no }, index => YesNoCompleted?.Invoke(index == 0));

    public void ShowMessage(string title, string message, string ok) =>
        _kits.Overlay.ShowDialog(title, message, new[] { ok }, _ => MessageCompleted?.Invoke());
}

/// <summary>The local-notification kit: schedule a reminder with a title, a text, a delay and custom data.</summary>
public interface INotificationKit
{
    void Initialize();
    /// <summary>The custom data of the notification that opened the app ("" when none did).</summary>
    string OpenedWithData { get; }
    void Schedule(string title, string text, TimeSpan delay, string customData);
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}

public sealed record ScheduledNotification(string Title, string Text, TimeSpan Delay, string CustomData);

/// <summary>
/// The desktop's reminders: a scheduled reminder is written to the log (a desktop notifier would show it when due;
/// the game cannot wake itself, so the log records what a player would be reminded of and when).
/// </summary>
internal sealed class DesktopNotificationKit : INotificationKit
{
    private readonly DebugLog _log;
    private readonly List<ScheduledNotification> _scheduled = new();

    public DesktopNotificationKit(DebugLog log) => _log = log;

    public string OpenedWithData => "";

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void Initialize() { }

    public void Schedule(string title, string text, TimeSpan delay, string customData)
    {
        if (_scheduled.Count < 100) _scheduled.Add(new ScheduledNotification(title, text, delay, customData));
        _log.Info($"Reminder scheduled in {delay.TotalMinutes:0} min: {title}: {text}");
    }
}
