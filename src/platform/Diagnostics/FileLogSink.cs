namespace Silverback.Platform;

/// <summary>Appends log lines to a file in the user data folder, one line each with a UTC time stamp.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            AutoFlush = true,
        };
    }

    public void Write(in LogEntry entry)
    {
        LogLineBuffer line = LogLineBuffer.Start().Append(WallClock.UtcNow).Append(" [").Append(ConsoleLogSink.Prefix(entry.Level))
            .Append("] frame ").Append(entry.Frame).Append(": ").Append(entry.Message);
        _writer.WriteLine(line.Line);
    }

    public void Dispose() => _writer.Dispose();
}
