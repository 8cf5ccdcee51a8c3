/*
 * Writes entries directly to FileLogSink and ConsoleLogSink and reads back what reached the file
 * or the redirected error stream. File paths lie in a folder with a fresh GUID in its name, so
 * runs do not share a log.
 */
using System.Text.RegularExpressions;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Core;

/// <summary>The console and file sinks: their line formats, and lines that cost no allocation.</summary>
public class LogSinkTests
{
    [Fact]
    public void The_file_sink_writes_a_time_stamped_line_per_entry_and_keeps_long_messages_whole()
    {
        // Nothing here creates the folder, so the sink has to.
        string path = Path.Combine(Path.GetTempPath(), "silverback-log-" + Guid.NewGuid().ToString("N"), "game.log");
        string longMessage = new('x', 1000);
        // The block ends before the file is read, so that the sink is disposed and its lines are
        // on disk.
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Warning, "agent off the mesh", 12));
            // This frame number is beyond the range of int, so it checks that frames are kept as
            // long.
            sink.Write(new LogEntry(LogLevel.Info, longMessage, 1234567890123));
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z \[warning\] frame 12: agent off the mesh$"), lines[0]);
        Assert.EndsWith(" [info] frame 1234567890123: " + longMessage, lines[1]);
    }

    [Fact]
    public void Lines_written_again_and_again_allocate_nothing()
    {
        string path = Path.Combine(Path.GetTempPath(), "silverback-log-" + Guid.NewGuid().ToString("N"), "game.log");
        TextWriter console = Console.Error;
        // Room for about a million characters is reserved up front, so growth of this buffer is
        // not counted against the sinks.
        var captured = new StringWriter(new System.Text.StringBuilder(1 << 20));
        Console.SetError(captured);
        try
        {
            using var file = new FileLogSink(path);
            var screen = new ConsoleLogSink();
            var entry = new LogEntry(LogLevel.Info, "random position reset", 42);
            void Lines(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    file.Write(entry);
                    screen.Write(entry);
                }
            }
            Lines(20);

            Assert.Equal(0, AllocationMeter.Quietest(() => Lines(200)));
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is restored even when an assert
            // fails.
            Console.SetError(console);
        }

        // Unlike the file format, the console line has neither time nor frame number.
        Assert.Contains("[info] random position reset" + Environment.NewLine, captured.ToString());
    }
}
