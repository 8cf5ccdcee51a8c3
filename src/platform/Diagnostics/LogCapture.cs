/*
 * Gathers log entries in arrival order in one list that the queries scan; DebugLog.Capture
 * attaches the sink, and disposing detaches it.
 */
namespace Silverback.Platform;

/// <summary>A sink that keeps the lines it receives; tests use it to assert on logged messages.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly DebugLog _log;
    private readonly List<LogEntry> _entries = new();

    internal LogCapture(DebugLog log) => _log = log;

    /// <summary>
    /// This is the live list, not a snapshot: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    /// <summary>
    /// Matches the whole message, case-sensitively; a null level accepts any level.
    /// </summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        foreach (LogEntry e in _entries)
            if (e.Message == message && (level is null || e.Level == level)) return true;
        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (LogEntry e in _entries)
            if (e.Message == message) n++;
        return n;
    }

    /// <summary>
    /// Runs lazily, so logging to this capture while enumerating makes the next step throw.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel? level = null)
    {
        foreach (LogEntry e in _entries)
            if (level is null || e.Level == level) yield return e.Message;
    }

    public void Clear() => _entries.Clear();

    /// <summary>
    /// Only detaches; collected entries stay readable.
    /// </summary>
    public void Dispose() => _log.RemoveSink(this);
}
