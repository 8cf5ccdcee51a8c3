/*
 * Checks how the --autoplay option combines with the other options of CommandLine.Parse. The
 * helper gathers the options, the exit code and the error text, so a test can show both that a
 * line was accepted and that nothing was complained about.
 */
using Silverback.Desktop.Cli;

namespace Silverback.Desktop.Tests.Cli;

public class AutoplayOptionTests
{
    private static (HostOptions? Options, int Code, string Err) Parse(params string[] args)
    {
        var error = new StringWriter();
        HostOptions? options = CommandLine.Parse(args, new StringWriter(), error, out int code);
        return (options, code, error.ToString());
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--autoplay", "--headless")] // no --frames needed: the bot says when it is done
    [InlineData("--autoplay", "--headless", "--frames", "5000", "--stats")]
    [InlineData("--autoplay", "--screenshot", "/tmp/a.png", "--frames", "900")]
    public void Autoplay_runs_with_or_without_a_window(params string[] args)
    {
        (HostOptions? o, int code, string err) = Parse(args);
        // Code and error text are compared as one pair, so a failure shows the parser's message
        // along with the code.
        Assert.Equal((0, ""), (code, err));
        Assert.True(o!.Autoplay);
    }

    [Fact]
    public void Autoplay_and_an_input_script_would_fight_over_the_controls()
    {
        (HostOptions? o, int code, string err) = Parse("--autoplay", "--input-script", "in.txt");
        Assert.Null(o);
        Assert.Equal(CommandLine.ExitUsage, code);
        // The line ending is normalised because StringWriter ends lines in the platform's own way.
        Assert.Equal("silverback: --autoplay plays by itself and cannot be used with --input-script\n", err.ReplaceLineEndings("\n"));
        // An empty command line is valid and leaves autoplay off.
        Assert.False(Parse().Options!.Autoplay);
        Assert.NotEqual(0, Parse("--headless").Code); // without the bot a headless run still needs its frame count
    }
}
