namespace Silverback.Platform;

/// <summary>
/// The world's debug log: plain text lines at three levels, sent to every attached sink.
/// Sinks are kept in an array replaced on change, so writing never allocates beyond the message itself.
/// </summary>
public sealed class DebugLog
{
    private ILogSink[] _sinks = Array.Empty<ILogSink>();
    private readonly Func<long> _frame;

    public DebugLog(Func<long>? frame = null)
    {
        _frame = frame ?? (() => 0);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty, _frame());
        ILogSink[] sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks = CopyOnWrite.Append(_sinks, sink);
    }

    public void RemoveSink(ILogSink sink) => _sinks = CopyOnWrite.RemoveLast(_sinks, sink);

    /// <summary>Collects every line from now until the capture is disposed.</summary>
    public LogCapture Capture()
    {
        var capture = new LogCapture(this);
        AddSink(capture);
        return capture;
    }
}
