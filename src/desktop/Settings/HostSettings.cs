/*
 * Turns the host's JSON settings text into an immutable HostSettings and reports what it could not
 * use through the caller's warnings list. Load deals with the file and its read failures, then
 * hands the text to Parse, which starts from the defaults and replaces one value per accepted
 * entry. Button and axis entries go through ReadButtons and ReadAxes, which merge them by name
 * into the default bindings and share ReadControls for their control lists. Key names, ranges and
 * enum spellings have to stay in step with SettingsWriter.ToJson, whose output Parse reads back.
 */
using System.Text.Json;
using Raylib_cs;
using Silverback.Platform.Storage;

namespace Silverback.Desktop.Settings;

/// <summary>
/// The host's settings file (JSON): master volume, graphics and input bindings. A missing file gives
/// the defaults; a damaged or wrong entry is skipped with a warning naming the file and the entry, so
/// a bad settings file never stops the game.
/// </summary>
public sealed record HostSettings
{
    /// <summary>
    /// Parse takes 0 to 1, both ends included; a number outside that range leaves this default in
    /// place.
    /// </summary>
    public float MasterVolume { get; init; } = 1f;

    public bool Shadows { get; init; } = true;

    /// <summary>
    /// Parse takes 256 to 8192 and drops a fraction, so 2048.9 becomes 2048; it does not check for
    /// a power of two.
    /// </summary>
    public int ShadowMapSize { get; init; } = 1024;

    public bool Fullscreen { get; init; }

    public float MusicVolume { get; init; } = 0.8f;

    public float EffectsVolume { get; init; } = 1f;

    /// <summary>Window size chosen in the settings screen; 0 keeps the command line's (or the default) size.</summary>
    public int WindowWidth { get; init; }

    /// <summary>
    /// Goes together with WindowWidth: ToJson writes the pair only when both are above 0.
    /// </summary>
    public int WindowHeight { get; init; }

    /// <summary>Frames per second at most; 0 follows the game.</summary>
    public int FrameCap { get; init; }

    public bool VSync { get; init; }

    /// <summary>Multiplies the mouse and right-stick look.</summary>
    public float MouseSensitivity { get; init; } = 1f;

    public bool InvertY { get; init; }

    public Silverback.Platform.TouchControlsMode TouchControls { get; init; } = Silverback.Platform.TouchControlsMode.Automatic;

    /// <summary>
    /// InputBindings.Default builds new arrays on each access and records compare arrays by
    /// reference, so two separately created settings are not equal even when their contents match.
    /// </summary>
    public InputBindings Bindings { get; init; } = InputBindings.Default;

    /// <summary>Settings files larger than this are not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// The settings in <paramref name="path"/>; defaults when there is no file, and defaults with one warning when
    /// it cannot be read (not a regular file, not permitted, too large, not UTF-8): it never blocks or throws.
    /// </summary>
    public static HostSettings Load(string path, List<string> warnings)
    {
        // Tested ahead of the read so that an absent file, a normal state, adds no warning.
        if (FileKinds.Of(path) == FileKind.Missing)
        {
            return new HostSettings();
        }

        try
        {
            // The path doubles as the source label, which makes the warnings from Parse name the
            // file.
            return Parse(BoundedFile.ReadAllText(path, MaxFileBytes), path, warnings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageFormatException)
        {
            warnings.Add($"{path}: cannot read settings ({FileProblem.Describe(e)}); using defaults");
            return new HostSettings();
        }
    }

    /// <summary>
    /// Works on text alone, with source used only as a label in messages. Warnings are appended to
    /// the caller's list, which is not cleared first.
    /// </summary>
    public static HostSettings Parse(string json, string source, List<string> warnings)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed because people edit the file by hand;
            // JsonDocument rejects both by default. Comments are skipped here, so a later save
            // does not bring them back.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            warnings.Add($"{source}:{e.LineNumber + 1}:{e.BytePositionInLine + 1}: settings are not valid JSON ({FirstSentence(e.Message)}); using defaults");
            return new HostSettings();
        }

        // The JsonElement values read below are views into the document and become invalid once it
        // is disposed, so everything kept is copied out as numbers, enums or strings inside this
        // block.
        using (doc)
        {
            // EnumerateObject throws on any other kind, so a root such as [] or 5 has to be turned
            // away here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"{source}: settings must be a JSON object; using defaults");
                return new HostSettings();
            }

            var settings = new HostSettings();
            // Collected apart from settings because three keys (mouseLook, buttons, axes) each
            // change a part of it; it is attached once at the end.
            InputBindings bindings = InputBindings.Default;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                string where = $"{source}: \"{p.Name}\"";
                // A guarded case matches only when both the name and the value are right. A name
                // that occurs twice is handled twice in file order, so the later accepted value
                // wins. Names are case-sensitive.
                switch (p.Name)
                {
                    case "masterVolume" when TryNumber(p.Value, 0f, 1f, out float v):
                        settings = settings with { MasterVolume = v };
                        break;
                    case "shadows" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings with { Shadows = p.Value.GetBoolean() };
                        break;
                    // The value is range-checked as a floating-point number and then truncated by
                    // the cast, so 1024.5 is accepted as 1024; the window size and frame cap work
                    // the same way.
                    case "shadowMapSize" when TryNumber(p.Value, 256f, 8192f, out float s):
                        settings = settings with { ShadowMapSize = (int)s };
                        break;
                    case "fullscreen" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings with { Fullscreen = p.Value.GetBoolean() };
                        break;
                    case "musicVolume" when TryNumber(p.Value, 0f, 1f, out float mv):
                        settings = settings with { MusicVolume = mv };
                        break;
                    case "effectsVolume" when TryNumber(p.Value, 0f, 1f, out float ev):
                        settings = settings with { EffectsVolume = ev };
                        break;
                    // The lower limit is above 0, so "no size chosen" is expressed by leaving the
                    // key out, as ToJson does.
                    case "windowWidth" when TryNumber(p.Value, 160f, 7680f, out float ww):
                        settings = settings with { WindowWidth = (int)ww };
                        break;
                    case "windowHeight" when TryNumber(p.Value, 120f, 4320f, out float wh):
                        settings = settings with { WindowHeight = (int)wh };
                        break;
                    case "frameCap" when TryNumber(p.Value, 0f, 1000f, out float fc):
                        settings = settings with { FrameCap = (int)fc };
                        break;
                    case "vsync" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings with { VSync = p.Value.GetBoolean() };
                        break;
                    case "mouseSensitivity" when TryNumber(p.Value, 0.05f, 10f, out float ms):
                        settings = settings with { MouseSensitivity = ms };
                        break;
                    case "invertY" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings with { InvertY = p.Value.GetBoolean() };
                        break;
                    // Enum.TryParse also accepts numbers in text form, such as "1", so a leading
                    // digit is refused. The check has to come after the parse: an empty string
                    // fails to parse, and [0] is then not evaluated.
                    case "touchControls" when p.Value.ValueKind == JsonValueKind.String && Enum.TryParse(p.Value.GetString(), true, out Silverback.Platform.TouchControlsMode tc) && !char.IsAsciiDigit(p.Value.GetString()![0]):
                        settings = settings with { TouchControls = tc };
                        break;
                    case "mouseLook" when p.Value.ValueKind == JsonValueKind.String && Enum.TryParse(p.Value.GetString(), true, out MouseLook look):
                        bindings = bindings with { MouseLook = look };
                        break;
                    case "buttons" when p.Value.ValueKind == JsonValueKind.Object:
                        bindings = bindings with { Buttons = ReadButtons(p.Value, bindings.Buttons, source, warnings) };
                        break;
                    case "axes" when p.Value.ValueKind == JsonValueKind.Object:
                        bindings = bindings with { Axes = ReadAxes(p.Value, bindings.Axes, source, warnings) };
                        break;
                    // Reached when the name is known but its guard above failed. A new setting
                    // must be added to this list as well as given a guarded case, or a bad value
                    // for it would be reported as an unknown setting.
                    case "masterVolume" or "shadows" or "shadowMapSize" or "fullscreen" or "mouseLook" or "buttons" or "axes"
                        or "musicVolume" or "effectsVolume" or "windowWidth" or "windowHeight" or "frameCap" or "vsync"
                        or "mouseSensitivity" or "invertY" or "touchControls":
                        warnings.Add($"{where} has a bad value ({p.Value.GetRawText()}); keeping the default");
                        break;
                    default:
                        warnings.Add($"{where} is not a known setting; ignored");
                        break;
                }
            }

            return settings with { Bindings = bindings };
        }
    }

    /// <summary>
    /// Overlays the file's buttons on the defaults: buttons the file does not mention keep their
    /// controls, and a name not among the defaults is added as a new binding.
    /// </summary>
    private static ButtonBinding[] ReadButtons(JsonElement obj, ButtonBinding[] defaults, string source, List<string> warnings)
    {
        var result = new List<ButtonBinding>(defaults);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            Control[]? controls = ReadControls(p.Value, $"{source}: buttons.\"{p.Name}\"", warnings);
            // Null means the value was not a list, and it must be tested first because
            // GetArrayLength throws on other kinds. ["Bogus"] yields no controls from one item and
            // keeps the default, whereas an explicit [] passes and unbinds the button.
            if (controls is null || (controls.Length == 0 && p.Value.GetArrayLength() > 0))
            {
                // Nothing usable was named: keep the default rather than leave the button unbound.
                continue;
            }

            // Removing before adding keeps one binding per name, also when the file repeats a
            // name. The replaced binding moves to the end of the list.
            result.RemoveAll(b => b.Name == p.Name);
            result.Add(new ButtonBinding(p.Name, controls));
        }

        return [.. result];
    }

    /// <summary>
    /// Merges field by field, unlike ReadButtons: an axis that gives only "mouseScale" keeps its
    /// default keys, pad axis and pad scale.
    /// </summary>
    private static AxisBinding[] ReadAxes(JsonElement obj, AxisBinding[] defaults, string source, List<string> warnings)
    {
        var result = new List<AxisBinding>(defaults);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            string where = $"{source}: axes.\"{p.Name}\"";
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"{where} must be an object; keeping the default");
                continue;
            }

            // An axis with no default starts without keys, pad axis or mouse, so it reads nothing
            // until the file's fields supply a source.
            AxisBinding axis = result.Find(a => a.Name == p.Name) ?? new AxisBinding(p.Name, [], [], null, 1f, MouseAxis.None, 0f);
            // Turns false when a key list is not an array; the whole axis is then dropped,
            // including fields that were read correctly.
            bool ok = true;
            foreach (JsonProperty f in p.Value.EnumerateObject())
            {
                switch (f.Name)
                {
                    case "negative" or "positive":
                        // Only a non-array gives null here. An empty array is accepted and clears
                        // that direction.
                        Control[]? keys = ReadControls(f.Value, $"{where}.{f.Name}", warnings);
                        if (keys is null)
                        {
                            ok = false;
                        }
                        else
                        {
                            axis = f.Name == "negative" ? axis with { Negative = keys } : axis with { Positive = keys };
                        }

                        break;
                    // Null is a real value here, the way to detach a default pad axis; leaving
                    // "pad" out keeps it instead.
                    case "pad" when f.Value.ValueKind == JsonValueKind.Null:
                        axis = axis with { PadAxis = null };
                        break;
                    case "pad" when f.Value.ValueKind == JsonValueKind.String && Enum.TryParse(f.Value.GetString(), true, out GamepadAxis pad) && !char.IsAsciiDigit(f.Value.GetString()![0]):
                        axis = axis with { PadAxis = pad };
                        break;
                    case "padScale" when TryNumber(f.Value, -100f, 100f, out float ps):
                        axis = axis with { PadScale = ps };
                        break;
                    case "mouse" when f.Value.ValueKind == JsonValueKind.String && Enum.TryParse(f.Value.GetString(), true, out MouseAxis m) && !char.IsAsciiDigit(f.Value.GetString()![0]):
                        axis = axis with { Mouse = m };
                        break;
                    case "mouseScale" when TryNumber(f.Value, -100f, 100f, out float ms):
                        axis = axis with { MouseScale = ms };
                        break;
                    // Also takes known fields whose guard failed. Such a field does not clear ok,
                    // so the rest of the axis still applies.
                    default:
                        warnings.Add($"{where}.{f.Name} is unknown or has a bad value ({f.Value.GetRawText()}); ignored");
                        break;
                }
            }

            // The axis was edited as a copy, so skipping this step leaves the previous entry
            // untouched.
            if (ok)
            {
                result.RemoveAll(a => a.Name == p.Name);
                result.Add(axis);
            }
        }

        return [.. result];
    }

    /// <summary>
    /// Returns null when the value is not an array and otherwise the controls that could be read,
    /// possibly none; callers rely on that difference. ["Key:Space", "Bogus"] gives one control and
    /// one warning.
    /// </summary>
    private static Control[]? ReadControls(JsonElement value, string where, List<string> warnings)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            warnings.Add($"{where} must be a list such as [\"Key:Space\", \"Pad:A\"]; keeping the default");
            return null;
        }

        var controls = new List<Control>();
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String && Control.TryParse(item.GetString()!, out Control c))
            {
                controls.Add(c);
            }
            else
            {
                warnings.Add($"{where}: unknown control {item.GetRawText()} (use Key:NAME, Mouse:Left|Right|Middle or Pad:A|B|X|Y|Start|...); skipped");
            }
        }

        return [.. controls];
    }

    /// <summary>
    /// False, with value 0, unless the element is a number from min to max. It adds no warning
    /// itself; the switch that called it falls through to a case that does.
    /// </summary>
    private static bool TryNumber(JsonElement e, float min, float max, out float value)
    {
        value = 0f;
        // The kind is tested first because TryGetDouble throws on anything but a number. The
        // limits are compared before narrowing to float, and values equal to them pass: a volume
        // of 1 is accepted, 1.01 is not.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max)
        {
            return false;
        }

        value = (float)d;
        return true;
    }

    /// <summary>
    /// Cuts the parser's message before its first full stop, which removes the position text that
    /// JsonException appends and that the warning already gives in its own form. Without a full
    /// stop the message stays whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }

}
