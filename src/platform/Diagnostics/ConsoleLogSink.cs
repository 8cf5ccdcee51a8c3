namespace Silverback.Platform;

/// <summary>Writes log lines to standard error, prefixed by level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Debug) return; // detail belongs in the log file, not on the terminal
        LogLineBuffer line = LogLineBuffer.Start().Append('[').Append(Prefix(entry.Level)).Append("] ").Append(entry.Message);
        Console.Error.WriteLine(line.Line);
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        LogLevel.Debug => "debug",
        _ => "info",
    };
}
