/*
 * Turns the process arguments into a HostOptions record, or into one error line or help text plus
 * an exit code. The shorter Parse overload supplies the known scene names and hands over to the
 * longer one, which runs the parser, copies the typed values, reads frames and size from text, and
 * passes the filled record to Check for rules between options. Only the first problem found is
 * written, so the steps' order decides which message a user with several mistakes sees. A null
 * result means the host must not run, and the exit code then tells help from misuse.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Silverback.Desktop.Cli;

/// <summary>The host's command line: its options, parsing and the checks that give one-line errors.</summary>
public static class CommandLine
{
    /// <summary>
    /// Also accompanies a null result when help or version was printed, so a caller must test the
    /// result for null rather than rely on the code to decide whether to run.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    /// <summary>Parses <paramref name="args"/>. Returns null with <paramref name="exitCode"/> set when the host should not run (help, or an error already written).</summary>
    public static HostOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode) =>
        Parse(args, output, error, KnownNames.Scenes(), out exitCode);

    /// <summary>As above, with the scenes that help lists and that a misspelt --scene is matched against.</summary>
    public static HostOptions? Parse(string[] args, TextWriter output, TextWriter error, IReadOnlyList<string> scenes, out int exitCode)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to load at start (a scene name, no path; default: the first scene of the build, the splash)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, saves and the log (default: SILVERBACK_DATA_DIR or the per-user data folder)." };
        // Size and frames are taken as text so that TryParseSize and TryParseFrames can word their
        // own errors. The typed options, such as --level, are converted by the parser, and a value
        // it cannot convert ends up in Describe instead.
        var size = new Option<string?>("--size") { Description = "Window size as WIDTHxHEIGHT, e.g. 1280x720." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render --frames frames, write a PNG to this file and exit." };
        var frames = new Option<string?>("--frames") { Description = $"Number of frames to run before exiting (1 to {int.MaxValue})." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window: step the world --frames frames." };
        var stats = new Option<bool>("--stats") { Description = "Run uncapped and print frame-time statistics as JSON at exit." };
        var settings = new Option<string?>("--settings") { Description = "Settings file (input bindings, volume, graphics); default: settings.json in the data folder." };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay a timeline of virtual-input changes from this file." };
        var level = new Option<int?>("--level") { Description = "Store this level index as the chosen level (\"Activity\") before the scene loads." };
        var monkey = new Option<long?>("--monkey") { Description = "Play random but plausible input from this seed (soak runs; the same seed gives the same input)." };
        var timeLimit = new Option<double?>("--time-limit") { Description = "End the run after this many seconds of wall-clock time, even if frames remain." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays the story from the splash through the virtual input and exits 0 after the last level (with --headless, as fast as the machine allows; --frames optional)." };

        var root = new RootCommand($"Silverback: a third-person action game. Runs the game in a window.\nScenes: {string.Join(", ", scenes)}.")
        {
            scene, dataDir, size, fullscreen, screenshot, frames, headless, stats, settings, inputScript, level,
        };
        root.Options.Add(monkey);
        root.Options.Add(timeLimit);
        root.Options.Add(autoplay);

        ParseResult result = root.Parse(args);
        // Must come before any GetValue call, since a value that failed conversion cannot be read.
        // Only the first error is shown, which keeps the output to one line.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"silverback: {Describe(result.Errors[0], root)} (see --help)");
            exitCode = ExitUsage;
            return null;
        }

        // The command has no action of its own, so help and version are printed by invoking the
        // action the parser chose, into the caller's writers.
        if (result.Action is not null && result.CommandResult.Command == root && IsHelpOrVersion(args))
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            exitCode = ExitOk;
            return null;
        }

        // Width and Height keep the record's defaults of 1280 and 720 unless --size is given.
        // Frames starts as null and is filled in below once its text has been checked.
        var options = new HostOptions
        {
            Scene = result.GetValue(scene),
            DataDirectory = result.GetValue(dataDir),
            Fullscreen = result.GetValue(fullscreen),
            ScreenshotPath = result.GetValue(screenshot),
            Frames = null,
            Headless = result.GetValue(headless),
            Stats = result.GetValue(stats),
            SettingsPath = result.GetValue(settings),
            InputScriptPath = result.GetValue(inputScript),
            Level = result.GetValue(level),
            MonkeySeed = result.GetValue(monkey),
            TimeLimitSeconds = result.GetValue(timeLimit),
            Autoplay = result.GetValue(autoplay),
        };

        // Shared by the three checks below, each of which runs only while it is null. With
        // "--frames 0 --size big" the frames message is written and the size is never looked at.
        string? problem = null;
        if (result.GetValue(frames) is { } framesText)
        {
            if (TryParseFrames(framesText, out int n, out problem))
            {
                options = options with { Frames = n };
            }
        }

        if (problem is null && result.GetValue(size) is { } sizeText)
        {
            if (TryParseSize(sizeText, out int w, out int h, out problem))
            {
                options = options with { Width = w, Height = h };
            }
        }

        // Runs after the frame count has been copied in, because the --screenshot and --headless
        // rules test whether Frames is null.
        problem ??= Check(options, scenes);
        if (problem is not null)
        {
            error.WriteLine($"silverback: {problem}");
            exitCode = ExitUsage;
            return null;
        }

        exitCode = ExitOk;
        return options;
    }

    /// <summary>Reads "WIDTHxHEIGHT" with each side 160..7680.</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string? problem)
    {
        // The first x splits the text: in "1280x720" it is at index 4, giving 1280 and 720. An
        // index of -1 (no x) or 0 (no width) fails, and "1x2x3" fails because "2x3" is not a
        // number. NumberStyles.None refuses signs and spaces.
        width = height = 0;
        problem = null;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            problem = $"--size must look like 1280x720, got \"{text}\"";
            return false;
        }

        // The limits are inclusive and differ by side: width 160 to 7680, height 120 to 4320. On
        // this failure the out values still hold the rejected size, so callers must go by the
        // return value.
        if (width < 160 || height < 120 || width > 7680 || height > 4320)
        {
            problem = $"--size {width}x{height} is outside 160x120 .. 7680x4320";
            return false;
        }

        return true;
    }

    /// <summary>Reads a frame count of 1 to <see cref="int.MaxValue"/>.</summary>
    public static bool TryParseFrames(string text, out int frames, out string? problem)
    {
        problem = null;
        // Parsed as a signed long so that -5 or 3000000000 reaches the range message below instead
        // of being called not a whole number.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            frames = 0;
            problem = $"--frames must be a whole number, got {Shown(text)}";
            return false;
        }

        if (n < 1 || n > int.MaxValue)
        {
            frames = 0;
            problem = $"--frames must be from 1 to {int.MaxValue}, got {n}";
            return false;
        }

        frames = (int)n;
        return true;
    }

    /// <summary>
    /// Returns the first broken rule as a message, or null when all hold.
    /// </summary>
    private static string? Check(HostOptions o, IReadOnlyList<string> scenes)
    {
        // Comes before the lookup in the scene list, whose message quotes the name unescaped; by
        // then it holds only the permitted characters.
        if (o.Scene is not null && !IsSceneName(o.Scene))
        {
            return $"--scene must be a scene name (letters, digits, '_', '-', ' '), got {Shown(o.Scene)}";
        }

        if (o.Level is { } l && (l < 0 || l > 99))
        {
            return $"--level must be 0..99, got {l}";
        }

        // An empty scene list skips the lookup, so any well-formed name passes.
        if (o.Scene is not null && scenes.Count > 0 && !scenes.Contains(o.Scene))
        {
            return $"no scene named \"{o.Scene}\"{KnownNames.Suggest(o.Scene, scenes)}; scenes: {string.Join(", ", scenes)}";
        }

        if (o.MonkeySeed is not null && o.InputScriptPath is not null)
        {
            return "--monkey and --input-script both drive the input; use one";
        }

        // Written as a negated range so that NaN, for which both comparisons are false, is
        // rejected too. The upper limit is 604800 seconds.
        if (o.TimeLimitSeconds is { } limit && !(limit > 0 && limit <= 7 * 24 * 3600))
        {
            return $"--time-limit must be a number of seconds above 0 (at most a week), got {limit}";
        }

        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            return "--screenshot needs --frames N (the frame after which to capture)";
        }

        if (o.ScreenshotPath is not null && o.Headless)
        {
            return "--screenshot needs a window and cannot be used with --headless";
        }

        if (o.Autoplay && o.InputScriptPath is not null)
        {
            return "--autoplay plays by itself and cannot be used with --input-script";
        }

        // A time limit does not stand in for a frame count here: --headless with only --time-limit
        // is refused, while --autoplay lifts the need.
        if (o.Headless && o.Frames is null && !o.Autoplay)
        {
            return "--headless needs --frames N";
        }

        if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot must name a .png file, got \"{o.ScreenshotPath}\"";
        }

        return null;
    }

    /// <summary>The parser's error in the host's words: an unknown name gets the nearest option.</summary>
    private static string Describe(ParseError e, RootCommand root)
    {
        var options = new List<string>();
        foreach (Option o in root.Options)
        {
            if (o.Name.StartsWith("--", StringComparison.Ordinal))
            {
                options.Add(o.Name);
            }
        }

        // Relies on the parser putting the offending token between apostrophes. A message quoting
        // '--sceen' yields that piece, which is no known option, so a suggestion is made; one
        // quoting '--scene' falls through to the parser's own text.
        foreach (string token in e.Message.Split('\''))
        {
            if (token.StartsWith('-') && !options.Contains(token))
            {
                return $"unknown option {Shown(token)}{KnownNames.Suggest(token, options)}";
            }
        }

        return e.Message;
    }

    /// <summary>A value quoted back in a message: control characters escaped, long values cut.</summary>
    private static string Shown(string value)
    {
        var text = new System.Text.StringBuilder("\"");
        foreach (char c in value.Length > 40 ? value[..40] : value)
        {
            text.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        }

        return text.Append(value.Length > 40 ? "...\"" : "\"").ToString();
    }

    /// <summary>Scene names are looked up among the game's scenes, never used as paths.</summary>
    public static bool IsSceneName(string name)
    {
        // Dots and slashes fail the loop below, so "../x" is refused, while spaces are allowed as
        // long as the name is not blank.
        if (string.IsNullOrWhiteSpace(name) || name.Length > 64)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == ' '))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Compares the raw arguments exactly and with case, at any position.
    /// </summary>
    private static bool IsHelpOrVersion(string[] args)
    {
        foreach (string a in args)
        {
            if (a is "--help" or "-h" or "-?" or "--version")
            {
                return true;
            }
        }

        return false;
    }
}
