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

    // Set once a line could not be written (a full or read-only disk): the file is given up for the run, and the
    // lines still reach the console. Retrying would keep failing on every line and hold the unwritten text.
    private bool _broken;

    public void Write(in LogEntry entry)
    {
        if (_broken) return;
        LogLineBuffer line = LogLineBuffer.Start().Append(WallClock.UtcNow).Append(" [").Append(ConsoleLogSink.Prefix(entry.Level))
            .Append("] frame ").Append(entry.Frame).Append(": ").Append(entry.Message);
        try
        {
            _writer.WriteLine(line.Line);
        }
        catch (IOException e)
        {
            _broken = true;
            Console.Error.WriteLine($"[warning] the log file cannot be written ({Storage.FileProblem.Describe(e)}); log lines go to the console only");
        }
    }

    /// <summary>Closes the file; text that a full disk would not take is dropped rather than failing the game's exit.</summary>
    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            _broken = true;
            try
            {
                _writer.BaseStream.Dispose();
            }
            catch (IOException)
            {
                // The unwritten buffer cannot be flushed; the handle is released with the process.
            }
        }
    }
}
