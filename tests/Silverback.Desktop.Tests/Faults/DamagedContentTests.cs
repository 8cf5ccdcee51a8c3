/*
 * Runs the real host on a private copy of the program whose main menu scene has one broken line.
 * The constructor makes the copy, damages it and remembers the line number; each test then starts
 * the host there, waits for it to exit and reads its output. One test reaches the damaged scene
 * after the splash, the other names it as the first scene. Dispose deletes the copy.
 */
using System.Text.Json;
using Silverback.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Silverback.Desktop.Tests.Faults;

/// <summary>
/// A damaged scene file in a copy of the game: one error that names the file, the line and the column; the game stays
/// on the screen it shows, or, when the damaged scene is the first one, exits with that message.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each test its own copy
    /// to damage.
    /// </summary>
    private readonly string _game = Path.Combine(Path.GetTempPath(), "silverback-damaged-content", Guid.NewGuid().ToString("N"));
    private readonly string _data;
    private readonly int _line;

    /// <summary>Copies the program and its content, then drops the closing bracket of the main menu's first position.</summary>
    public DamagedContentTests(ITestOutputHelper output)
    {
        _output = output;
        CopyFolder(AppContext.BaseDirectory, _game);
        // The content may not lie beside the test binaries; it is then taken from the repository,
        // so the damage never touches the checked-in scene.
        if (!Directory.Exists(Path.Combine(_game, "content"))) CopyFolder(Path.Combine(RepositoryRoot(), "content"), Path.Combine(_game, "content"));
        string menu = Path.Combine(_game, "content", "scenes", "Main_Menu.yaml");
        string[] lines = File.ReadAllLines(menu);
        // The line must also end in the bracket, because the damage removes just the last
        // character: "position: [0, 1, 2]" becomes "position: [0, 1, 2".
        int index = Array.FindIndex(lines, l => l.TrimStart().StartsWith("position: [", StringComparison.Ordinal) && l.TrimEnd().EndsWith(']'));
        Assert.True(index >= 0, "the main menu has no position to damage");
        lines[index] = lines[index].TrimEnd()[..^1];
        File.WriteAllLines(menu, lines);
        _line = index + 1;
        _data = Path.Combine(_game, "data");
        Directory.CreateDirectory(_data);
    }

    private HostProcess Play(params string[] args) => HostProcess.StartOn(_data, _game, ["--headless", .. args]);

    [Fact]
    public void WhenTheMainMenuIsDamagedTheSplashStaysWithOneErrorNamingItsLineAndColumn()
    {
        using HostProcess host = Play("--frames", "900", "--stats");
        // A scene that fails to load after start-up must not end the run: the host still plays its
        // 900 frames and exits with 0.
        Assert.Equal(0, host.WaitForExit(Patience));
        string[] errors = host.StandardError.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        string error = Assert.Single(errors);
        // The line is matched exactly, the column just as some number, so the parser may choose
        // where on the line it reports the fault.
        Assert.Matches($@"content/scenes/Main_Menu\.yaml:{_line}:\d+: ", error);
        using JsonDocument stats = JsonDocument.Parse(host.StandardOutput.Trim());
        Assert.Equal("[\"Splash\"]", stats.RootElement.GetProperty("scenes").ToString());
        Assert.Contains("headless: scene \"Splash\", 900 frames", host.StandardError);
        _output.WriteLine($"after the splash: \"{error}\"; the splash stayed for all 900 frames");
    }

    [Fact]
    public void WhenTheFirstSceneIsDamagedTheHostExitsWithOneClearLine()
    {
        using HostProcess host = Play("--scene", "Main_Menu", "--frames", "60");
        Assert.Equal(2, host.WaitForExit(Patience));
        // Information lines are allowed on standard error; whatever else is there must be this one
        // message, so a stack trace would fail the test.
        string line = Assert.Single(host.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("[info]", StringComparison.Ordinal));
        Assert.Matches($@"^silverback: scene ""Main_Menu"" cannot be loaded: content/scenes/Main_Menu\.yaml:{_line}:\d+: \S", line);
        Assert.DoesNotContain("Exception", host.StandardError);
        _output.WriteLine($"first scene: \"{line}\", exit code 2");
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one, so an IOException
        // leaves the folder behind.
        try
        {
            Directory.Delete(_game, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It does not overwrite either,
        // so the target must not hold the same files already.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the first folder holding the solution file; past the
        // drive's root the parent is null and the loop ends.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Silverback.slnx"))) return d.FullName;
        }

        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
