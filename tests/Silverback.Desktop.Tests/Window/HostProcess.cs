using System.Diagnostics;
using System.Text;

namespace Silverback.Desktop.Tests.Window;

/// <summary>Runs the real host executable (the built Silverback.Desktop.dll) with its own data folder and a chosen display.</summary>
internal sealed class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private HostProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_out, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_err, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDirectory { get; private init; } = string.Empty;

    /// <summary>The process's working folder and sound setup; the data folder too unless the test gave its own.</summary>
    private string _scratch = string.Empty;

    public string StandardOutput
    {
        get
        {
            lock (_out)
            {
                return _out.ToString();
            }
        }
    }

    public string StandardError
    {
        get
        {
            lock (_err)
            {
                return _err.ToString();
            }
        }
    }

    /// <summary>A sound setup with no device at all: opening it fails.</summary>
    public const string NoSoundDevice = "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n";

    /// <summary>A null sound device: the audio path runs, nothing is heard, and no sound card is needed.</summary>
    public const string SilentSoundDevice = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";

    /// <summary>Starts the host; <paramref name="display"/> null removes DISPLAY from its environment.</summary>
    public static HostProcess Start(string? display, params string[] args) => StartWithSound(display, SilentSoundDevice, args);

    /// <summary>Starts the host with <paramref name="soundSetup"/> as its ALSA configuration.</summary>
    public static HostProcess StartWithSound(string? display, string soundSetup, params string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "silverback-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return Launch(display, soundSetup, data, data, AppContext.BaseDirectory, args);
    }

    /// <summary>
    /// Starts the program in <paramref name="programFolder"/> (default: the built one) headless on the data folder
    /// <paramref name="dataDirectory"/>, which is left in place (it may be a mounted disk of the test's).
    /// </summary>
    public static HostProcess StartOn(string dataDirectory, string? programFolder, params string[] args)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "silverback-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        return Launch(null, SilentSoundDevice, dataDirectory, scratch, programFolder ?? AppContext.BaseDirectory, args);
    }

    /// <summary>Ends the host at once with SIGKILL, as a crash or a power cut would, and waits until it is gone.</summary>
    public void KillNow()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    private static HostProcess Launch(string? display, string soundSetup, string data, string scratch, string programFolder, string[] args)
    {
        string dll = Path.Combine(programFolder, "Silverback.Desktop.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = scratch,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        string alsa = Path.Combine(scratch, "asound.conf");
        File.WriteAllText(alsa, soundSetup);
        info.Environment["ALSA_CONFIG_PATH"] = alsa;
        return new HostProcess(Process.Start(info)!) { DataDirectory = data, _scratch = scratch };
    }

    /// <summary>Waits for the host to exit; kills it and fails after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not exit within {timeout.TotalSeconds} s; stderr:\n{StandardError}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until standard error has a line containing <paramref name="text"/>.</summary>
    public bool WaitForError(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (StandardError.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return StandardError.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(50);
        }

        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a child that is exiting: the temporary folder is left behind.
        }
    }

    private static void Append(StringBuilder sb, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (sb)
        {
            sb.AppendLine(line);
        }
    }
}
