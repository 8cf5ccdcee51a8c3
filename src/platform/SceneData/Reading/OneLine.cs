using System.Globalization;
using System.Text;

namespace Silverback.Platform.SceneData;

/// <summary>
/// Keeps an error message on one line: line breaks and other control characters in it (from a value quoted back)
/// are written as escapes, and a message past <see cref="MaxLength"/> characters is cut.
/// </summary>
public static class OneLine
{
    public const int MaxLength = 400;

    public static string Clean(string message)
    {
        bool clean = message.Length <= MaxLength;
        foreach (char c in message)
        {
            if (NeedsEscape(c))
            {
                clean = false;
                break;
            }
        }

        if (clean) return message;
        var text = new StringBuilder(Math.Min(message.Length, MaxLength) + 8);
        foreach (char c in message)
        {
            if (text.Length >= MaxLength)
            {
                text.Append("...");
                break;
            }

            switch (c)
            {
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }

        return text.ToString();
    }

    /// <summary>A value quoted for a message: escaped, and cut after <paramref name="max"/> characters.</summary>
    public static string Quote(string? value, int max = 40)
    {
        if (value is null) return "null";
        string cut = value.Length <= max ? value : value[..(max - 3)] + "...";
        return "\"" + Clean(cut) + "\"";
    }

    // Control characters, and the Unicode line and paragraph separators that editors show as breaks.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
