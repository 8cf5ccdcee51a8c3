/*
 * Feeds whole command lines to the parser and checks the options, the exit code and the error text
 * together. Both theories go through one helper, which supplies two known scene names, so no host
 * process is started. A good line must give code 0 and no error text; a bad one must give null
 * options, code 2 and a single message.
 */
using Silverback.Desktop.Cli;

namespace Silverback.Desktop.Tests.Cli;

/// <summary>The soak options: the monkey's seed and the wall-clock limit.</summary>
public class SoakOptionTests
{
    private static (HostOptions? Options, int Code, string Err) Parse(string line)
    {
        var error = new StringWriter();
        // Splitting at each space means no argument in a test line can contain one. The first
        // writer is dropped; the second is the one checked.
        HostOptions? options = CommandLine.Parse(line.Split(' '), new StringWriter(), error, ["Controller", "Main_Menu"], out int code);
        return (options, code, error.ToString());
    }

    /// <summary>
    /// The seed -9000000000 lies outside the 32-bit range, so narrowing the seed to an int would
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData("--headless --monkey 7 --frames 100", 7L, null)]
    [InlineData("--headless --monkey -9000000000 --frames 100 --time-limit 3600", -9000000000L, 3600.0)]
    [InlineData("--monkey 0 --scene Controller --level 3 --time-limit 0.5", 0L, 0.5)]
    public void TheSeedAndTheLimitAreRead(string line, long seed, double? limit)
    {
        (HostOptions? o, int code, string err) = Parse(line);
        Assert.Equal((0, ""), (code, err));
        Assert.Equal(seed, o!.MonkeySeed);
        Assert.Equal(limit, o.TimeLimitSeconds);
    }

    [Theory]
    [InlineData("--monkey banana --headless --frames 10", "--monkey")]
    [InlineData("--monkey 1 --input-script a.txt --headless --frames 10", "--monkey and --input-script both drive the input")]
    [InlineData("--time-limit 0 --headless --frames 10", "--time-limit must be a number of seconds above 0")]
    [InlineData("--time-limit -5 --headless --frames 10", "--time-limit must be a number of seconds above 0")]
    [InlineData("--time-limit NaN --headless --frames 10", "--time-limit must be a number of seconds above 0")]
    [InlineData("--time-limit 99999999 --headless --frames 10", "at most a week")]
    public void ABadSoakLineIsOneErrorAndExitCode2(string line, string expected)
    {
        (HostOptions? o, int code, string err) = Parse(line);
        Assert.Null(o);
        Assert.Equal(2, code);
        // Dropping empty entries ignores the final line break, while a second line of text would
        // fail the test.
        string message = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("silverback: ", message);
        Assert.Contains(expected, message);
    }
}
