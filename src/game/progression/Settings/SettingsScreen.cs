/*
 * Builds the rows in code the first time the screen is enabled, then keeps them in step with the
 * settings service. Changes follow one path: a control derives a new PlayerSettings from Current,
 * hands it to the service's Apply, and the labels are filled again from Current. General rows each
 * leave a closure for Refresh to run, while binding rows are kept as label pairs that Refresh
 * fills itself. Rebinding takes two steps, since Rebind starts a capture and Bound receives its
 * result through a callback.
 */
using System.Globalization;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The settings screen, reached from the main menu and the pause panel: volumes, window mode and size, frame cap
/// and vsync, shadows and their quality, mouse sensitivity, inverted look, the touch controls, and a binding per
/// action (pick it, press a key or button; controls shared by two actions are shown; reset to defaults). Every
/// change applies at once through the platform's settings service, which keeps them.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const float RowHeight = 40f;

    /// <summary>Where the general rows go (their top left).</summary>
    public Transform? GeneralRows;

    /// <summary>Where the binding rows go.</summary>
    public Transform? BindingRows;

    /// <summary>
    /// One closure per general row, added as the row is built. Each reads Current when it runs, so
    /// it shows the value stored at that moment.
    /// </summary>
    private readonly List<Action> _refresh = new();
    /// <summary>
    /// The Binding here dates from when the row was built, so after a rebind its Controls may be
    /// out of date. Refresh uses only its Action, as a key into the current list.
    /// </summary>
    private readonly List<(ActionBinding Binding, TextLabel Controls, TextLabel Note)> _bindingRows = new();
    private SettingsService? _service;
    private string? _capturing;
    private bool _built;

    /// <summary>
    /// Needs _service, which OnEnable sets before anything is built or shown.
    /// </summary>
    private PlayerSettings Current => _service!.Current;

    protected override void OnEnable()
    {
        _service = World.GetSystem<SettingsService>();
        // Must follow the service lookup, because the binding rows are made from Current.Bindings.
        if (!_built) Build();
        Refresh();
    }

    /// <summary>The action waiting for a control, if any.</summary>
    public string? Capturing => _capturing;

    private void Build()
    {
        _built = true;
        BuildRows();

        // Keyboard and gamepad players start on the first row.
        if (GetComponent<FocusScope>() is { FirstSelected: null } scope && Live.Is(GeneralRows))
        {
            // Runs after BuildRows, as the search can only find controls that already exist. A
            // FirstSelected that is already set is kept.
            scope.FirstSelected = GeneralRows!.GameObject.GetComponentInChildren<Selectable>();
        }
    }

    private void BuildRows()
    {
        if (Live.Is(GeneralRows))
        {
            // Each helper call moves y down by RowHeight, so call order is screen order: rows
            // start at 0, 40, 80 and so on.
            float y = 0f;
            Slider(ref y, "Master volume", 0f, 1f, s => s.MasterVolume, (s, v) => s with { MasterVolume = v });
            Slider(ref y, "Music volume", 0f, 1f, s => s.MusicVolume, (s, v) => s with { MusicVolume = v });
            Slider(ref y, "Effects volume", 0f, 1f, s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v });
            Cycle(ref y, "Window mode", s => s.WindowMode.ToString(), s => s with { WindowMode = s.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed });
            Cycle(ref y, "Window size", s => $"{s.WindowWidth} x {s.WindowHeight}", NextSize);
            Cycle(ref y, "Frame cap", s => s.FrameCap == 0 ? "Game (60)" : s.FrameCap.ToString(CultureInfo.InvariantCulture), NextCap);
            Cycle(ref y, "VSync", s => OnOff(s.VSync), s => s with { VSync = !s.VSync });
            Cycle(ref y, "Shadows", s => OnOff(s.Shadows), s => s with { Shadows = !s.Shadows });
            // Steps 0, 1, 2 and back to 0, since (2 + 1) % 3 is 0; QualityName shows these as Low,
            // Medium and High.
            Cycle(ref y, "Shadow quality", s => QualityName(s.ShadowQuality), s => s with { ShadowQuality = (s.ShadowQuality + 1) % 3 });
            Slider(ref y, "Mouse sensitivity", 0.2f, 3f, s => s.MouseSensitivity, (s, v) => s with { MouseSensitivity = v });
            Cycle(ref y, "Invert Y", s => OnOff(s.InvertY), s => s with { InvertY = !s.InvertY });
            Cycle(ref y, "Touch controls", s => s.TouchControls.ToString(), s => s with { TouchControls = (TouchControlsMode)(((int)s.TouchControls + 1) % 3) });
        }

        if (Live.Is(BindingRows))
        {
            float y = 0f;
            foreach (ActionBinding binding in Current.Bindings)
            {
                string action = binding.Action;
                UiBuild.Label(BindingRows!, binding.Label, binding.Label, 0f, y, 150f, RowHeight - 4f);
                TextLabel controls = UiBuild.Label(BindingRows!, binding.Label + " Controls", "", 155f, y, 230f, RowHeight - 4f, 18f);
                UiBuild.Button(BindingRows!, binding.Label + " Change", "Change", 390f, y + 2f, 110f, RowHeight - 8f, () => Rebind(action));
                // With a RowHeight of 40 the note spans y + 28 to y + 42, which fits within the 44
                // units to the next row.
                TextLabel note = UiBuild.Label(BindingRows!, binding.Label + " Note", "", 155f, y + RowHeight - 12f, 345f, 14f, 13f);
                note.Color = UiBuild.Warn;
                _bindingRows.Add((binding, controls, note));
                y += RowHeight + 4f;
            }

            UiBuild.Button(BindingRows!, "Reset Bindings", "Reset to defaults", 155f, y + 6f, 230f, RowHeight - 4f, ResetBindings);
        }
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string QualityName(int q) => q switch { 0 => "Low", 2 => "High", _ => "Medium" };

    private static PlayerSettings NextSize(PlayerSettings s)
    {
        // The list must not be empty, since the remainder by its Count would throw. From the last
        // of three sizes, i is 2 and the next index is 3 % 3 = 0. A size not in the list leaves i
        // at 3, which leads to index 1.
        IReadOnlyList<(int W, int H)> sizes = PlayerSettings.WindowSizes;
        int i = 0;
        while (i < sizes.Count && !(sizes[i].W == s.WindowWidth && sizes[i].H == s.WindowHeight)) i++;
        (int w, int h) = sizes[(i + 1) % sizes.Count];
        return s with { WindowWidth = w, WindowHeight = h };
    }

    private static PlayerSettings NextCap(PlayerSettings s)
    {
        IReadOnlyList<int> caps = PlayerSettings.FrameCaps;
        int i = 0;
        while (i < caps.Count && caps[i] != s.FrameCap) i++;
        return s with { FrameCap = caps[(i + 1) % caps.Count] };
    }

    private void Slider(ref float y, string name, float min, float max, Func<PlayerSettings, float> get, Func<PlayerSettings, float, PlayerSettings> set)
    {
        UiBuild.Label(GeneralRows!, name, name, 0f, y, 240f, RowHeight - 4f);
        Slider slider = UiBuild.Slider(GeneralRows!, name + " Slider", 250f, y + 12f, 250f, 14f, min, max);
        TextLabel value = UiBuild.Label(GeneralRows!, name + " Value", "", 510f, y, 70f, RowHeight - 4f, 18f);
        slider.OnValueChanged.AddListener(v =>
        {
            // Skips Apply when the stored value is already within 0.0001 of the slider's. The
            // label is written either way.
            if (MathF.Abs(get(Current) - v) > 1e-4f) _service!.Apply(set(Current, v));
            value.Text = Percent(v, max);
        });
        _refresh.Add(() =>
        {
            // Set without notifying, so a refresh doesn't come back through the listener above as
            // a user change.
            slider.SetValueWithoutNotify(get(Current));
            value.Text = Percent(get(Current), max);
        });
        y += RowHeight;
    }

    /// <summary>
    /// The row's maximum picks the format, not the value: 0.5 reads "0.5x" on a slider that goes to
    /// 3, but "50%" on one that ends at 1.
    /// </summary>
    private static string Percent(float v, float max) =>
        max > 1f ? v.ToString("0.0", CultureInfo.InvariantCulture) + "x" : ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private void Cycle(ref float y, string name, Func<PlayerSettings, string> show, Func<PlayerSettings, PlayerSettings> next)
    {
        UiBuild.Label(GeneralRows!, name, name, 0f, y, 240f, RowHeight - 4f);
        TextLabel? text = null;
        (Button _, TextLabel label) = UiBuild.Button(GeneralRows!, name + " Value", "", 250f, y + 2f, 250f, RowHeight - 8f, () =>
        {
            // The next value is worked out from Current at the click, not from the caption.
            _service!.Apply(next(Current));
            Refresh();
        });
        text = label;
        _refresh.Add(() => text.Text = show(Current));
        y += RowHeight;
    }

    /// <summary>Shows every value and each binding's controls, with the actions that share one of them.</summary>
    public void Refresh()
    {
        foreach (Action a in _refresh) a();
        IReadOnlyList<ActionBinding> bindings = Current.Bindings;
        foreach ((ActionBinding row, TextLabel controls, TextLabel note) in _bindingRows)
        {
            // Looked up by name on every refresh, because a rebind puts a new list in the
            // settings.
            ActionBinding? binding = Find(bindings, row.Action);
            if (_capturing == row.Action)
            {
                controls.Text = "Press a key or button...";
                note.Text = "Escape cancels";
                continue;
            }

            controls.Text = binding is null || binding.Controls.Count == 0 ? "(none)" : string.Join(", ", binding.Controls.Select(_service!.Describe));
            note.Text = binding is null ? "" : ConflictText(binding, bindings);
        }
    }

    /// <summary>"Also on Run" when one of the binding's controls drives another action too; empty otherwise.</summary>
    public string ConflictText(ActionBinding binding, IReadOnlyList<ActionBinding> all)
    {
        var shared = new List<string>();
        foreach (ActionBinding other in all)
        {
            if (other.Action == binding.Action) continue;
            foreach (string c in binding.Controls)
            {
                if (other.Controls.Contains(c))
                {
                    shared.Add($"{_service!.Describe(c)} also on {other.Label}");
                    // One shared control is enough, so another action is listed at most once even
                    // if it shares several.
                    break;
                }
            }
        }

        return string.Join("; ", shared);
    }

    /// <summary>Waits for the next control and binds it to <paramref name="action"/> in place of that device's controls.</summary>
    public void Rebind(string action)
    {
        if (_capturing is not null || _service is null) return;
        // Set before the capture starts, so Refresh shows the prompt and a second Rebind returns
        // early. If the capture is refused, it is cleared again below.
        _capturing = action;
        Refresh();
        if (!_service.CaptureControl(control => Bound(action, control)))
        {
            _capturing = null;
            Refresh();
        }
    }

    private void Bound(string action, string? control)
    {
        _capturing = null;
        // A null control leaves the bindings unchanged.
        if (control is not null) _service!.Apply(Current with { Bindings = WithControl(Current.Bindings, action, control) });
        // The screen may be gone when the callback arrives; the new binding is still applied and
        // only the redraw is skipped.
        if (Live.Is(this)) Refresh();
    }

    /// <summary>The bindings with <paramref name="control"/> bound to <paramref name="action"/>, replacing that action's controls of the same device (keyboard and mouse, or gamepad).</summary>
    public static IReadOnlyList<ActionBinding> WithControl(IReadOnlyList<ActionBinding> bindings, string action, string control)
    {
        bool pad = control.StartsWith("Pad:", StringComparison.Ordinal);
        var result = new List<ActionBinding>(bindings.Count);
        foreach (ActionBinding b in bindings)
        {
            if (b.Action != action)
            {
                result.Add(b);
                continue;
            }

            // Keeps only the other device's controls. Binding "E" over "W", "Up", "Pad:A" keeps
            // "Pad:A" and gives "E", "Pad:A"; binding "Pad:B" instead gives "W", "Up", "Pad:B".
            // Keyboard and mouse controls go in front and pad controls at the end.
            var controls = b.Controls.Where(c => c.StartsWith("Pad:", StringComparison.Ordinal) != pad).ToList();
            controls.Insert(pad ? controls.Count : 0, control);
            result.Add(b with { Controls = controls });
        }

        return result;
    }

    public void ResetBindings()
    {
        // With no defaults to restore, the current bindings stay rather than being replaced by an
        // empty list.
        if (_service is null || _service.DefaultBindings.Count == 0) return;
        _service.Apply(Current with { Bindings = _service.DefaultBindings });
        Refresh();
    }

    private static ActionBinding? Find(IReadOnlyList<ActionBinding> bindings, string action)
    {
        foreach (ActionBinding b in bindings)
        {
            if (b.Action == action) return b;
        }

        return null;
    }
}
