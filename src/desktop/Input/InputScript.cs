using System.Globalization;
using System.Numerics;

namespace Silverback.Desktop.Input;

/// <summary>
/// One change of the virtual input at a frame: an axis value or a button state; or, with <see cref="Point"/>
/// set, a scripted touch at that screen position going down (Value 1) or up (Value 0).
/// </summary>
public readonly record struct InputEvent(int Frame, string Name, bool IsAxis, float Value, Vector2? Point = null);

/// <summary>
/// A timeline of virtual-input changes, one per line:
/// <c>FRAME axis NAME VALUE</c>, <c>FRAME button NAME down|up</c> or <c>FRAME press NAME</c> (down at FRAME,
/// up one frame later), or <c>FRAME click X Y</c> (a touch at screen pixel X, Y from the top left: down at FRAME,
/// up one frame later, so on-screen buttons can be pressed). Names with spaces are quoted ("Mouse X"). '#' starts a comment. Frames count from
/// 0 and events of a frame are applied before that frame is stepped, in file order.
/// </summary>
public sealed class InputScript
{
    private readonly InputEvent[] _events;
    private int _next;

    private InputScript(InputEvent[] events) => _events = events;

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Scripts larger than this are not read.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Reads a script file: a regular file of at most <see cref="MaxFileBytes"/> UTF-8 bytes.</summary>
    /// <exception cref="FormatException">The file cannot be read or holds a bad line; the message says which and why.</exception>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = Silverback.Platform.Storage.BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Silverback.Platform.Storage.StorageFormatException)
        {
            throw new FormatException($"{path}: {Silverback.Platform.Storage.FileProblem.Describe(e)}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Parses a script; errors name the source, the line and what is wrong.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var events = new List<InputEvent>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            ParseLine(line, $"{source}:{i + 1}", events);
        }

        // Stable by frame: events of one frame keep their order in the file.
        InputEvent[] sorted = [.. events.Select((e, index) => (e, index)).OrderBy(p => p.e.Frame).ThenBy(p => p.index).Select(p => p.e)];
        return new InputScript(sorted);
    }

    /// <summary>Applies every event due at <paramref name="frame"/> (and any earlier one not yet applied).</summary>
    public void Apply(int frame, IInputSink sink)
    {
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            InputEvent e = _events[_next++];
            if (e.Point is { } point)
            {
                sink.SetPointer(point, e.Value != 0f);
            }
            else if (e.IsAxis)
            {
                sink.SetAxis(e.Name, e.Value);
            }
            else
            {
                sink.SetButton(e.Name, e.Value != 0f);
            }
        }
    }

    public bool Finished => _next >= _events.Length;

    private static void ParseLine(string line, string where, List<InputEvent> events)
    {
        List<string> tokens = Tokenize(line, where);
        if (tokens.Count < 3)
        {
            throw new FormatException($"{where}: expected 'FRAME axis|button|press NAME [VALUE]', got \"{line}\"");
        }

        if (!int.TryParse(tokens[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        {
            throw new FormatException($"{where}: frame must be a whole number >= 0, got \"{tokens[0]}\"");
        }

        string name = tokens[2];
        switch (tokens[1])
        {
            case "axis":
                if (tokens.Count != 4 || !float.TryParse(tokens[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                {
                    throw new FormatException($"{where}: 'axis {name}' needs one finite number");
                }

                events.Add(new InputEvent(frame, name, true, Math.Clamp(value, -1000f, 1000f)));
                break;
            case "button":
                if (tokens.Count != 4 || tokens[3] is not ("down" or "up"))
                {
                    throw new FormatException($"{where}: 'button {name}' needs 'down' or 'up'");
                }

                events.Add(new InputEvent(frame, name, false, tokens[3] == "down" ? 1f : 0f));
                break;
            case "press":
                if (tokens.Count != 3)
                {
                    throw new FormatException($"{where}: 'press {name}' takes no value");
                }

                events.Add(new InputEvent(frame, name, false, 1f));
                events.Add(new InputEvent(frame + 1, name, false, 0f));
                break;
            case "click":
                if (tokens.Count != 4
                    || !float.TryParse(tokens[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(tokens[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    || !float.IsFinite(x) || !float.IsFinite(y))
                {
                    throw new FormatException($"{where}: 'click' needs a screen position X Y");
                }

                events.Add(new InputEvent(frame, "click", false, 1f, new Vector2(x, y)));
                events.Add(new InputEvent(frame + 1, "click", false, 0f, new Vector2(x, y)));
                break;
            default:
                throw new FormatException($"{where}: unknown action \"{tokens[1]}\" (use axis, button, press or click)");
        }
    }

    private static List<string> Tokenize(string line, string where)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0)
                {
                    throw new FormatException($"{where}: unclosed quote");
                }

                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }

            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            tokens.Add(line[start..i]);
        }

        return tokens;
    }
}

/// <summary>Where input changes go: the world's virtual input in the host, a recorder in tests.</summary>
public interface IInputSink
{
    void SetAxis(string name, float value);

    void SetButton(string name, bool down);

    /// <summary>A scripted touch at a screen position; sinks without a screen ignore it.</summary>
    void SetPointer(Vector2 position, bool down)
    {
    }
}
