namespace Silverback.Platform;

/// <summary>Writes log lines to standard error, prefixed by level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine($"[{Prefix(entry.Level)}] {entry.Message}");

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
