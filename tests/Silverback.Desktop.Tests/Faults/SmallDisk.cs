using System.Diagnostics;

namespace Silverback.Desktop.Tests.Faults;

/// <summary>
/// A tiny file system of the test's own (a tmpfs mounted on a temporary folder), to be filled up or made read-only
/// under a running game. Mounting needs root; where it is refused the tests that need it are skipped, saying why.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    private static readonly Lazy<string?> Refusal = new(() =>
    {
        try
        {
            using SmallDisk probe = Mount(16);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    });

    /// <summary>Why no small disk can be mounted here, or null when it can.</summary>
    public static string? WhyNot => Refusal.Value;

    public static SmallDisk Mount(int kilobytes)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "silverback-small-disk", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path);
        return new SmallDisk(path);
    }

    /// <summary>Writes a filler file until the disk takes no more; returns its size in bytes.</summary>
    public long Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        long written = 0;
        var block = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                stream.Write(block);
                written += block.Length;
            }
        }
        catch (IOException)
        {
            // Full.
        }

        // Byte by byte into the last partial block, so not even a small file fits afterwards.
        try
        {
            while (true)
            {
                stream.WriteByte(0);
                written++;
            }
        }
        catch (IOException)
        {
        }

        return written;
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void MakeWritable() => Run("mount", "-o", "remount,rw", Path);

    /// <summary>The data folder's files and their bytes (the filler and the log left out).</summary>
    public Dictionary<string, byte[]> Snapshot() => Directory.EnumerateFiles(Path)
        .Where(f => System.IO.Path.GetFileName(f) is not ("filler" or "silverback.log"))
        .ToDictionary(f => System.IO.Path.GetFileName(f), File.ReadAllBytes);

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Path);
            Directory.Delete(Path);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // Left for the system's temporary folder clean-up.
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{program} cannot be run: {e.Message}");
        }

        using (process)
        {
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"{program} {string.Join(' ', args)} was refused: {error.Trim()}");
        }
    }
}

/// <summary>A test that needs a mounted small disk: skipped, with the reason, where mounting is refused.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "a small disk is mounted with Linux's tmpfs";
        else if (SmallDisk.WhyNot is { } why) Skip = $"no small disk can be mounted here ({why}); run the tests as root to include the disk faults";
    }
}
