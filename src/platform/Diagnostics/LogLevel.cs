namespace Silverback.Platform;

public enum LogLevel
{
    /// <summary>Detail for whoever investigates (the runtime's own error texts); kept off the terminal.</summary>
    Debug = -1,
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
