/*
 * Checks CommandLine.Parse from the arguments to its four results: the options, the exit code, the
 * normal output and the error output. A good line gives options and code 0, a bad one gives null
 * and code 2 with a single error line, and --help gives null with code 0. Some tests pass a list
 * of scene names to another overload, which uses it to check the --scene value and to fill the
 * help text.
 */
using Silverback.Desktop.Cli;

namespace Silverback.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Uses the overload without scene names, so a name such as "Benchmark" is accepted here
    /// without being looked up.
    /// </summary>
    private static (HostOptions? Options, int Code, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        HostOptions? options = CommandLine.Parse(args, output, error, out int code);
        return (options, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        (HostOptions? o, int code, _, string err) = Parse(
            "--scene", "Benchmark", "--data-dir", "/tmp/d", "--size", "800x600", "--fullscreen", "--screenshot", "out/a.png",
            "--frames", "12", "--stats", "--settings", "s.json", "--input-script", "in.txt");

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, err);
        // The two objects are separate instances, so this compares them by value. An option stored
        // in the wrong property, or one that disturbs another, fails the test.
        Assert.Equal(new HostOptions
        {
            Scene = "Benchmark",
            DataDirectory = "/tmp/d",
            Width = 800,
            Height = 600,
            Fullscreen = true,
            ScreenshotPath = "out/a.png",
            Frames = 12,
            Stats = true,
            SettingsPath = "s.json",
            InputScriptPath = "in.txt",
        }, o);
    }

    [Fact]
    public void TheDefaultsOpenTheFixtureAt1280By720()
    {
        (HostOptions? o, int code, _, _) = Parse();
        Assert.Equal(0, code);
        Assert.Equal(new HostOptions(), o);
        Assert.Equal(((string?)null, 1280, 720), (o!.Scene, o.Width, o.Height)); // the build's first scene
    }

    /// <summary>
    /// Besides malformed values, the cases cover combinations: --screenshot needs --frames and
    /// refuses a .bmp path, while --headless needs --frames and refuses --screenshot. Scene names
    /// that contain a path separator are refused even without a list of scenes.
    /// </summary>
    [Theory]
    [InlineData("--size", "800by600")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "x600")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--screenshot", "a.bmp", "--frames", "3")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--scene", "../etc/passwd")]
    [InlineData("--scene", "levels/One")]
    [InlineData("--bogus")]
    public void BadCommandLinesGiveOneLineAndExitCode2(params string[] args)
    {
        (HostOptions? o, int code, _, string err) = Parse(args);
        Assert.Null(o);
        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final line break, so one message
        // counts as one line.
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("silverback: ", lines[0]);
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsCleanly()
    {
        (HostOptions? o, int code, string output, _) = Parse("--help");
        Assert.Null(o);
        Assert.Equal(0, code);
        foreach (string option in new[] { "--scene", "--data-dir", "--size", "--fullscreen", "--screenshot", "--frames", "--headless", "--stats", "--settings", "--input-script" })
        {
            Assert.Contains(option, output);
        }
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue and must be reported as out of range, not as
    /// something other than a number. A name close to a known one gets a suggestion, whereas
    /// "Zzzzzzzz" is near none and gets just the list of scenes.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames must be a whole number, got \"abc\"")]
    [InlineData("--frames 2147483648", "--frames must be from 1 to 2147483647, got 2147483648")]
    [InlineData("--scnee Sandbox", "unknown option \"--scnee\" (did you mean --scene?)")]
    [InlineData("--headles --frames 3", "unknown option \"--headles\" (did you mean --headless?)")]
    [InlineData("--scene Sandbx", "no scene named \"Sandbx\" (did you mean Sandbox?); scenes: Fixture, Sandbox")]
    [InlineData("--scene Zzzzzzzz", "no scene named \"Zzzzzzzz\"; scenes: Fixture, Sandbox")]
    public void MistakesAreSaidInTheHostsWordsWithTheNearestName(string line, string expected)
    {
        var error = new StringWriter();
        // The case text is cut at each space, so no argument in this table can contain one.
        HostOptions? o = CommandLine.Parse(line.Split(' '), new StringWriter(), error, ["Fixture", "Sandbox"], out int code);
        Assert.Null(o);
        Assert.Equal(2, code);
        string message = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, message);
        // Text such as "System.FormatException" would mean that an exception's details had reached
        // the user.
        Assert.DoesNotContain("System.", message);
    }

    /// <summary>
    /// The upper end of the range is included: one more is refused in the table of mistakes above.
    /// </summary>
    [Fact]
    public void TheLargestFrameCountIsAccepted() =>
        Assert.Equal(int.MaxValue, Parse("--headless", "--frames", "2147483647").Options!.Frames);

    [Fact]
    public void HelpListsTheScenes()
    {
        // Help goes to the normal output, not the error writer, and names the scenes in the order
        // they were passed in.
        var output = new StringWriter();
        CommandLine.Parse(["--help"], output, new StringWriter(), ["Fixture", "Sandbox"], out _);
        Assert.Contains("Scenes: Fixture, Sandbox.", output.ToString());
    }
}
