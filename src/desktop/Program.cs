/*
 * Parses the command line and runs the headless or windowed host; when parsing yields no options,
 * its exit code is returned.
 */
using Silverback.Desktop.Cli;
using Silverback.Desktop.Host;

namespace Silverback.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions? options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null)
        {
            return exitCode;
        }

        return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
    }
}
