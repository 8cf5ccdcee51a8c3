namespace Silverback.Platform;

/// <summary>When the on-screen touch controls show.</summary>
public enum TouchControlsMode
{
    /// <summary>While the mouse or a touch screen is used; they fade away while the keyboard or a gamepad is.</summary>
    Automatic,
    AlwaysOn,
    AlwaysOff,
}

/// <summary>How a window shows.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
}

/// <summary>One rebindable action of the player: its name as the screen shows it and the controls bound to it.</summary>
public sealed record ActionBinding(string Action, string Label, IReadOnlyList<string> Controls);

/// <summary>
/// The settings a desktop player changes from the settings screen. Controls are written as the host's
/// settings file writes them ("Key:Space", "Mouse:Left", "Pad:A").
/// </summary>
public sealed record PlayerSettings
{
    public float MasterVolume { get; init; } = 1f;
    public float MusicVolume { get; init; } = 0.8f;
    public float EffectsVolume { get; init; } = 1f;
    public WindowMode WindowMode { get; init; } = WindowMode.Windowed;
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>Frames per second at most; 0 follows the game (60).</summary>
    public int FrameCap { get; init; }

    public bool VSync { get; init; }
    public bool Shadows { get; init; } = true;

    /// <summary>0 low, 1 medium, 2 high.</summary>
    public int ShadowQuality { get; init; } = 1;

    /// <summary>Multiplies the mouse and right-stick camera turn.</summary>
    public float MouseSensitivity { get; init; } = 1f;

    public bool InvertY { get; init; }
    public TouchControlsMode TouchControls { get; init; } = TouchControlsMode.Automatic;
    public IReadOnlyList<ActionBinding> Bindings { get; init; } = [];

    /// <summary>The window sizes the screen offers.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } =
        [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The frame caps the screen offers (0: the game's own).</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [0, 30, 60, 120, 144, 240];
}

/// <summary>
/// The host side of the settings: it applies settings at once and keeps them, and captures the next control the
/// player presses for a binding. The desktop host implements it; without one the settings live in memory only.
/// </summary>
public interface ISettingsHost
{
    PlayerSettings Current { get; }

    /// <summary>The bindings a fresh install has.</summary>
    IReadOnlyList<ActionBinding> DefaultBindings { get; }

    /// <summary>Applies <paramref name="settings"/> now and saves them.</summary>
    void Apply(PlayerSettings settings);

    /// <summary>Waits for the next key, mouse button or gamepad button; calls back with it, or with null when cancelled (Escape).</summary>
    void CaptureControl(Action<string?> done);

    /// <summary>A control as the player reads it ("Space", "Pad A").</summary>
    string Describe(string control);
}

/// <summary>The world's door to the settings: the host's when one is installed, else an in-memory copy.</summary>
public sealed class SettingsService : WorldSystem
{
    private PlayerSettings _memory = new();

    public ISettingsHost? Host { get; set; }

    public PlayerSettings Current => Host?.Current ?? _memory;

    public IReadOnlyList<ActionBinding> DefaultBindings => Host?.DefaultBindings ?? [];

    /// <summary>Raised after settings were applied.</summary>
    public event Action<PlayerSettings>? Changed;

    public void Apply(PlayerSettings settings)
    {
        if (Host is not null) Host.Apply(settings);
        else _memory = settings;
        Changed?.Invoke(Current);
    }

    /// <summary>Starts capturing a control; false when no host can capture (nothing is called back then).</summary>
    public bool CaptureControl(Action<string?> done)
    {
        if (Host is null) return false;
        Host.CaptureControl(done);
        return true;
    }

    public string Describe(string control) => Host?.Describe(control) ?? control;
}
