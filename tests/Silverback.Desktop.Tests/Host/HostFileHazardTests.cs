/*
 * Puts something unreadable at the path of a host file and checks how each loader copes. Both
 * theories take the same kinds of hazard from one list, build them with Make and run the loader
 * under a time limit. Settings fall back to defaults with one warning, while an input script is
 * refused with a FormatException.
 */
using Silverback.Desktop.Input;
using Silverback.Desktop.Settings;
using Silverback.Testing;

namespace Silverback.Desktop.Tests.Host;

/// <summary>The host's own files (settings, input script) at a path that holds something other than a small regular file.</summary>
public class HostFileHazardTests
{
    public static TheoryData<string> Hazards => new() { "fifo", "link to /dev/zero", "folder", "not UTF-8", "too large" };

    /// <summary>
    /// Returns the path of the hazard, or null where the system cannot create that kind, in which
    /// case the tests return without checking anything.
    /// </summary>
    private static string? Make(string kind, int maxBytes)
    {
        string path = Path.Combine(Path.GetTempPath(), "silverback-host-hazards", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "not UTF-8":
                // An opening and a closing brace around 0xFF and 0xFE, two bytes that never occur
                // in UTF-8.
                File.WriteAllBytes(path, [0x7B, 0xFF, 0xFE, 0x7D]);
                return path;
            case "too large":
                // One byte over the loader's own limit, the smallest size that must be refused.
                File.WriteAllBytes(path, new byte[maxBytes + 1]);
                return path;
            default:
                return SpecialFiles.Make(path, kind) ? path : null;
        }
    }

    [Theory]
    [MemberData(nameof(Hazards))]
    public void SettingsThatCannotBeReadGiveTheDefaultsAndOneWarning(string kind)
    {
        if (Make(kind, HostSettings.MaxFileBytes) is not { } path) return; // this system cannot make it

        var warnings = new List<string>();
        HostSettings? settings = null;
        // Opening a fifo without a writer can block and /dev/zero never ends, so a careless read
        // would hang without this limit.
        SpecialFiles.Within(TimeSpan.FromSeconds(10), () => settings = HostSettings.Load(path, warnings));

        Assert.Equal(new HostSettings().MasterVolume, settings!.MasterVolume);
        string warning = Assert.Single(warnings);
        Assert.StartsWith($"{path}: cannot read settings (", warning);
        Assert.DoesNotContain("Exception", warning);
    }

    [Theory]
    [MemberData(nameof(Hazards))]
    public void AnInputScriptThatCannotBeReadIsOneClearError(string kind)
    {
        if (Make(kind, InputScript.MaxFileBytes) is not { } path) return;

        FormatException? error = null;
        // Assert.Throws accepts exactly FormatException, so an IOException escaping from the read
        // would fail the test.
        SpecialFiles.Within(TimeSpan.FromSeconds(10), () => error = Assert.Throws<FormatException>(() => InputScript.Load(path)));

        Assert.StartsWith(path + ": ", error!.Message);
        Assert.DoesNotContain('\n', error.Message);
    }
}
