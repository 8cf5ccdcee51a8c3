namespace Silverback.Desktop.Cli;

/// <summary>What the command line asked the host to do, already checked.</summary>
public sealed record HostOptions
{
    /// <summary>The scene to start with; null starts the game as a player does, with the first scene of the build (the splash).</summary>
    public string? Scene { get; init; }

    public string? DataDirectory { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>PNG written after <see cref="Frames"/> frames, then the host exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public bool Headless { get; init; }

    public bool Stats { get; init; }

    public string? SettingsPath { get; init; }

    public string? InputScriptPath { get; init; }

    /// <summary>Level index stored as the chosen level before the first scene loads.</summary>
    public int? Level { get; init; }

    /// <summary>Seed of the random soak input; null runs without it.</summary>
    public long? MonkeySeed { get; init; }

    /// <summary>Wall-clock seconds after which the run ends even if frames remain (for soaks of a set length).</summary>
    public double? TimeLimitSeconds { get; init; }
    /// <summary>The autoplay bot plays the story through the virtual input; the host stops when it is done.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The most frames an autoplay run steps when --frames is not given: two hours of game time.</summary>
    public const int AutoplayFrames = 60 * 60 * 120;
}
