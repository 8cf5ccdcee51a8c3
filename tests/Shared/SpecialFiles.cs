using System.Diagnostics;

namespace Silverback.Testing;

/// <summary>Paths that are not regular files, as a hostile environment leaves them at a player file's place.</summary>
public static class SpecialFiles
{
    /// <summary>The kinds, by name, for tables of cases.</summary>
    public static readonly string[] Kinds = ["fifo", "link to /dev/zero", "folder"];

    /// <summary>Makes <paramref name="path"/> a special file of <paramref name="kind"/>; false when this system cannot.</summary>
    public static bool Make(string path, string kind)
    {
        if (!OperatingSystem.IsLinux()) return false;
        switch (kind)
        {
            case "fifo":
                using (Process p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    return p.ExitCode == 0;
                }
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            default:
                throw new ArgumentException($"unknown kind {kind}", nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails (rather than hangs the run) when it blocks past the limit.</summary>
    public static void Within(TimeSpan limit, Action action)
    {
        var task = Task.Run(action);
        if (!task.Wait(limit)) throw new TimeoutException($"blocked for more than {limit.TotalSeconds} s");
    }
}
