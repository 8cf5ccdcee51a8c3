using Silverback.Platform;

namespace Silverback.Desktop.Settings;

/// <summary>
/// The desktop form of the game's settings: the settings screen reads and changes <see cref="HostSettings"/>
/// through it; a change marks the host to re-apply it in its next frame and to save the file (atomically) once.
/// A binding capture waits for the host's devices to report the next control pressed.
/// </summary>
public sealed class DesktopSettingsHost : ISettingsHost
{
    /// <summary>The rebindable actions: virtual buttons by name, axis halves as "Axis+" / "Axis-".</summary>
    public static readonly IReadOnlyList<(string Action, string Label)> Actions =
    [
        ("Vertical+", "Move forward"), ("Vertical-", "Move back"), ("Horizontal-", "Move left"), ("Horizontal+", "Move right"),
        ("Jump", "Jump"), ("Run", "Run"), ("Fire1", "Attack"), ("Action", "Action"), ("Pause", "Pause"),
    ];

    private static readonly int[] ShadowMapSizes = [1024, 2048, 4096];

    private readonly string _path;
    private readonly DebugLog _log;
    private Action<string?>? _capture;

    public DesktopSettingsHost(HostSettings settings, string path, DebugLog log)
    {
        Settings = settings;
        _path = path;
        _log = log;
    }

    public HostSettings Settings { get; private set; }

    /// <summary>Settings changed since the host last applied them.</summary>
    public bool ApplyPending { get; private set; }

    private bool _savePending;

    public bool Capturing => _capture is not null;

    private PlayerSettings? _current;
    private HostSettings? _currentOf;

    /// <summary>
    /// The settings as the game sees them, rebuilt only when they change: parts of the HUD read them every frame,
    /// and building the bindings list each time would allocate every frame.
    /// </summary>
    public PlayerSettings Current
    {
        get
        {
            if (_current is null || !ReferenceEquals(_currentOf, Settings))
            {
                _current = ToPlayer(Settings);
                _currentOf = Settings;
            }

            return _current;
        }
    }

    public IReadOnlyList<ActionBinding> DefaultBindings => ToActionBindings(InputBindings.Default);

    public void Apply(PlayerSettings settings)
    {
        Settings = FromPlayer(Settings, settings);
        ApplyPending = true;
        _savePending = true;
    }

    /// <summary>The host has applied the changes.</summary>
    public void Applied() => ApplyPending = false;

    /// <summary>Writes the file when something changed; a failure is logged and play goes on.</summary>
    public void SaveIfChanged()
    {
        if (!_savePending) return;
        _savePending = false;
        try
        {
            SettingsWriter.Save(Settings, _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{_path}: settings not saved: {e.Message}");
        }
    }

    public void CaptureControl(Action<string?> done) => _capture = done;

    /// <summary>The devices report the control pressed (null: cancelled).</summary>
    public void Captured(Control? control)
    {
        Action<string?>? done = _capture;
        _capture = null;
        done?.Invoke(control?.ToString());
    }

    public string Describe(string control) => Control.TryParse(control, out Control c) ? c.Describe() : control;

    public static int ShadowQualityOf(int mapSize) => mapSize >= 4096 ? 2 : mapSize >= 2048 ? 1 : 0;

    public static PlayerSettings ToPlayer(HostSettings s) => new()
    {
        MasterVolume = s.MasterVolume,
        MusicVolume = s.MusicVolume,
        EffectsVolume = s.EffectsVolume,
        WindowMode = s.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed,
        WindowWidth = s.WindowWidth > 0 ? s.WindowWidth : 1280,
        WindowHeight = s.WindowHeight > 0 ? s.WindowHeight : 720,
        FrameCap = s.FrameCap,
        VSync = s.VSync,
        Shadows = s.Shadows,
        ShadowQuality = ShadowQualityOf(s.ShadowMapSize),
        MouseSensitivity = s.MouseSensitivity,
        InvertY = s.InvertY,
        TouchControls = s.TouchControls,
        Bindings = ToActionBindings(s.Bindings),
    };

    public static HostSettings FromPlayer(HostSettings old, PlayerSettings p) => old with
    {
        MasterVolume = p.MasterVolume,
        MusicVolume = p.MusicVolume,
        EffectsVolume = p.EffectsVolume,
        Fullscreen = p.WindowMode == WindowMode.Fullscreen,
        WindowWidth = p.WindowWidth,
        WindowHeight = p.WindowHeight,
        FrameCap = p.FrameCap,
        VSync = p.VSync,
        Shadows = p.Shadows,
        ShadowMapSize = ShadowMapSizes[Math.Clamp(p.ShadowQuality, 0, 2)],
        MouseSensitivity = p.MouseSensitivity,
        InvertY = p.InvertY,
        TouchControls = p.TouchControls,
        Bindings = KeepIfSame(old.Bindings, WithActions(old.Bindings, p.Bindings)),
    };

    /// <summary>The old bindings when nothing in them changed, so a volume change does not rebuild the devices' bindings.</summary>
    private static InputBindings KeepIfSame(InputBindings old, InputBindings now)
    {
        bool same = old.Buttons.Length == now.Buttons.Length && old.Axes.Length == now.Axes.Length;
        for (int i = 0; same && i < old.Buttons.Length; i++)
            same = old.Buttons[i].Name == now.Buttons[i].Name && old.Buttons[i].Controls.SequenceEqual(now.Buttons[i].Controls);
        for (int i = 0; same && i < old.Axes.Length; i++)
            same = old.Axes[i].Negative.SequenceEqual(now.Axes[i].Negative) && old.Axes[i].Positive.SequenceEqual(now.Axes[i].Positive);
        return same ? old : now;
    }

    public static IReadOnlyList<ActionBinding> ToActionBindings(InputBindings bindings)
    {
        var list = new List<ActionBinding>();
        foreach ((string action, string label) in Actions)
        {
            Control[] controls = ControlsOf(bindings, action);
            list.Add(new ActionBinding(action, label, controls.Select(c => c.ToString()).ToArray()));
        }

        return list;
    }

    private static Control[] ControlsOf(InputBindings bindings, string action)
    {
        if (IsAxisHalf(action, out string axis, out bool positive))
        {
            AxisBinding? a = Array.Find(bindings.Axes, x => x.Name == axis);
            return a is null ? [] : positive ? a.Positive : a.Negative;
        }

        return Array.Find(bindings.Buttons, b => b.Name == action)?.Controls ?? [];
    }

    private static InputBindings WithActions(InputBindings bindings, IReadOnlyList<ActionBinding> actions)
    {
        ButtonBinding[] buttons = [.. bindings.Buttons];
        AxisBinding[] axes = [.. bindings.Axes];
        foreach (ActionBinding ab in actions)
        {
            Control[] controls = ab.Controls.Select(t => Control.TryParse(t, out Control c) ? (Control?)c : null).OfType<Control>().ToArray();
            if (IsAxisHalf(ab.Action, out string axis, out bool positive))
            {
                int i = Array.FindIndex(axes, a => a.Name == axis);
                if (i >= 0) axes[i] = positive ? axes[i] with { Positive = controls } : axes[i] with { Negative = controls };
            }
            else
            {
                int i = Array.FindIndex(buttons, b => b.Name == ab.Action);
                if (i >= 0) buttons[i] = buttons[i] with { Controls = controls };
            }
        }

        return bindings with { Buttons = buttons, Axes = axes };
    }

    private static bool IsAxisHalf(string action, out string axis, out bool positive)
    {
        positive = action.EndsWith('+');
        bool half = positive || action.EndsWith('-');
        axis = half ? action[..^1] : action;
        return half;
    }

    /// <summary>The bindings the devices use: the look axes scaled by the sensitivity and the vertical look inverted on request.</summary>
    public static InputBindings EffectiveBindings(HostSettings s)
    {
        float k = float.IsFinite(s.MouseSensitivity) ? Math.Clamp(s.MouseSensitivity, 0.05f, 10f) : 1f;
        AxisBinding[] axes = s.Bindings.Axes.Select(a => a.Name switch
        {
            VirtualInput.MouseX => a with { MouseScale = a.MouseScale * k, PadScale = a.PadScale * k },
            VirtualInput.MouseY => a with { MouseScale = a.MouseScale * k * (s.InvertY ? -1f : 1f), PadScale = a.PadScale * k * (s.InvertY ? -1f : 1f) },
            _ => a,
        }).ToArray();
        return s.Bindings with { Axes = axes };
    }
}
