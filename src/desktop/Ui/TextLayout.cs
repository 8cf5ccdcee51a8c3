namespace Silverback.Desktop.Ui;

/// <summary>Widths of characters at a font size, as the text layout needs them.</summary>
internal interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a character at <paramref name="fontSize"/> pixels, spacing included.</summary>
    float Advance(char c, float fontSize);
}

/// <summary>One laid-out line: a range of the text and its width.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines that fit a width: at explicit newlines, and with wrapping between words
/// (a word longer than the width is broken between characters). Writes into a caller's buffer.
/// </summary>
internal static class TextLayout
{
    /// <summary>Lays out <paramref name="text"/>; returns the number of lines written to <paramref name="lines"/> (at most its length).</summary>
    public static int Layout(string text, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics, Span<TextLine> lines)
    {
        int count = 0;
        int lineStart = 0;
        float width = 0f;
        int lastBreak = -1;
        float widthAtBreak = 0f;
        bool limit = wrap && maxWidth > 0f && float.IsFinite(maxWidth);
        for (int i = 0; i < text.Length && count < lines.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines[count++] = new TextLine(lineStart, i - lineStart, width);
                lineStart = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            float advance = metrics.Advance(c, fontSize);
            if (limit && width + advance > maxWidth && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    // Break at the last space: the space itself is dropped.
                    lines[count++] = new TextLine(lineStart, lastBreak - lineStart, widthAtBreak);
                    lineStart = lastBreak + 1;
                    width = Measure(text, lineStart, i - lineStart, fontSize, metrics);
                }
                else
                {
                    lines[count++] = new TextLine(lineStart, i - lineStart, width);
                    lineStart = i;
                    width = 0f;
                }

                lastBreak = -1;
                if (count >= lines.Length)
                {
                    break;
                }
            }

            if (c == ' ')
            {
                lastBreak = i;
                widthAtBreak = width;
            }

            width += advance;
        }

        if (count < lines.Length && lineStart <= text.Length)
        {
            int length = text.Length - lineStart;
            if (length > 0 || count == 0 || (text.Length > 0 && text[^1] == '\n'))
            {
                lines[count++] = new TextLine(lineStart, length, Measure(text, lineStart, length, fontSize, metrics));
            }
        }

        return count;
    }

    public static float Measure(string text, int start, int length, float fontSize, IGlyphMetrics metrics)
    {
        float w = 0f;
        for (int i = start; i < start + length; i++)
        {
            if (text[i] != '\r' && text[i] != '\n')
            {
                w += metrics.Advance(text[i], fontSize);
            }
        }

        return w;
    }
}
