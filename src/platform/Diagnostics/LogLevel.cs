namespace Silverback.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>Receives debug log lines (console, file, a test's capture).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
