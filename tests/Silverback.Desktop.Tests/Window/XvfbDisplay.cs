using System.Diagnostics;

namespace Silverback.Desktop.Tests.Window;

/// <summary>
/// A private virtual X display for the window tests: an Xvfb server on a free display number, started
/// once for the test collection and stopped after it.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    public XvfbDisplay()
    {
        if (Tools.Find("Xvfb") is not { } xvfb)
        {
            return;
        }

        for (int n = 90; n < 190; n++)
        {
            if (InUse(n))
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }

            Process server = Process.Start(info)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !Owns(n, server))
            {
                Thread.Sleep(50);
            }

            // Another test run may have started a server on the same number a moment earlier: the number is ours
            // only when its lock file names our server.
            if (!server.HasExited && Owns(n, server))
            {
                _server = server;
                Name = $":{n}";
                return;
            }

            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit();
            }
            server.Dispose();
        }
    }

    /// <summary>The DISPLAY value, or null when no server could be started.</summary>
    public string? Name { get; }

    /// <summary>Stops the server politely, so it removes its lock file and socket; forcibly if it does not go.</summary>
    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            bool asked;
            try
            {
                asked = SendSignal(_server.Id, SigTerm) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                asked = false;
            }

            if (!asked || !_server.WaitForExit(3000))
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }

        _server?.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>A display number is taken while its lock file names a running process (a lock left by a killed server is not).</summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{n}") && !OnlyStaleSocket(n);
        }

        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static bool Owns(int n, Process server)
    {
        if (!File.Exists($"/tmp/.X11-unix/X{n}")) return false;
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == server.Id;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>A socket without a lock file is what a killed server leaves; Xvfb replaces it.</summary>
    private static bool OnlyStaleSocket(int n) => !File.Exists($"/tmp/.X{n}-lock");
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}

/// <summary>A test that needs a virtual display: skipped, with the reason, when Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(bool needsXdotool = false)
    {
        if (Tools.Find("Xvfb") is null)
        {
            Skip = "no display can be had: Xvfb is not installed (apt-get install xvfb; see install-deps.sh)";
        }
        else if (needsXdotool && Tools.Find("xdotool") is null)
        {
            Skip = "xdotool is not installed to press keys in the window (apt-get install xdotool; see install-deps.sh)";
        }
    }
}

/// <summary>Programs on the PATH.</summary>
internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Runs a tool to completion and returns its standard output.</summary>
    public static string Run(string tool, string? display, params string[] args)
    {
        var info = new ProcessStartInfo(Find(tool) ?? tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        using Process p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }
}
