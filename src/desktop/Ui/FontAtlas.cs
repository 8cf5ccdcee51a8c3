/*
 * Loads the screen font and supplies the glyph widths that text layout and drawing share. The
 * constructor tries the file found by FindDejaVu, falls back to raylib's built-in font, and then
 * indexes the glyphs of whichever font it got. Advance, Draw and DrawChars go through that index,
 * so measured and drawn text keep the same spacing. It creates and frees GPU textures, so it has
 * to be constructed and disposed while the raylib window is open.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Ui;

/// <summary>
/// The screen font: DejaVu Sans found through fontconfig, loaded with the letters the game shows
/// (ASCII, Latin-1 and Latin Extended-A accents, dashes, quotes, bullets); raylib's built-in font when
/// it cannot be had. Glyph advances are looked up by character without allocating.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphMetrics, IDisposable
{
    /// <summary>
    /// Pixel size at which the glyphs are rasterised; other sizes scale that texture, hence the
    /// bilinear filter.
    /// </summary>
    private const int BaseSize = 48;
    private const float Spacing = 0f;
    private readonly Dictionary<int, int> _glyphIndex = new();
    /// <summary>
    /// True only when this object loaded the font itself; it decides both the fallback and whether
    /// Dispose unloads anything.
    /// </summary>
    private readonly bool _owned;

    public FontAtlas(Action<string> warn)
    {
        string? path = FindDejaVu();
        if (path is not null)
        {
            int[] codepoints = Codepoints();
            Font font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                Font = font;
                _owned = true;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }
        }

        if (!_owned)
        {
            warn(path is null
                ? "DejaVu Sans was not found through fontconfig; using the built-in font (accented letters show as '?')"
                : $"cannot load the font {path}; using the built-in font");
            Font = Raylib.GetFontDefault();
        }

        // Maps each code point to its position in Glyphs and Recs. This runs after the font is
        // settled, since the two fonts order their glyphs differently; for a repeated code point
        // the later position stays.
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            _glyphIndex[Font.Glyphs[i].Value] = i;
        }
    }

    public Font Font { get; }

    public bool IsDejaVu => _owned;

    /// <summary>
    /// Scales the stored advance to the requested size: 24 units in a font of base size 48 give 8
    /// pixels at size 16. A character that has neither a glyph nor a '?' to replace it takes no
    /// width.
    /// </summary>
    public float Advance(char c, float fontSize)
    {
        int index = IndexOf(c);
        if (index < 0)
        {
            return 0f;
        }

        GlyphInfo g = Font.Glyphs[index];
        // raylib's built-in font leaves AdvanceX at 0, so the glyph's rectangle width stands in.
        float advance = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
        // Divides by the font's own base size, not the constant, because the built-in font has a
        // different one.
        return advance * fontSize / Font.BaseSize + Spacing;
    }

    /// <summary>Draws a range of a string on one line starting at <paramref name="position"/> (top left).</summary>
    public void Draw(string text, int start, int length, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        float x = position.X;
        // The range must lie inside the text. Line-end characters take no width, matching
        // TextLayout.Measure; spaces are not drawn but still move x.
        for (int i = start; i < start + length; i++)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                continue;
            }

            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(Font, IndexOf(c) >= 0 ? c : '?', new Vector2(x, position.Y), fontSize, color);
            }

            x += Advance(c, fontSize);
        }
    }

    /// <summary>Draws characters on one line starting at <paramref name="position"/> (top left).</summary>
    public void DrawChars(ReadOnlySpan<char> text, Vector2 position, float fontSize, Raylib_cs.Color color)
    {
        float x = position.X;
        // Expects text without line ends: unlike Draw, it does not skip them.
        foreach (char c in text)
        {
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(Font, IndexOf(c) >= 0 ? c : '?', new Vector2(x, position.Y), fontSize, color);
            }

            x += Advance(c, fontSize);
        }
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and must not be unloaded here.
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    /// <summary>
    /// Falls back to the index of '?', or -1 when that is missing too. raylib also draws '?' for a
    /// missing glyph, so the width matches what appears.
    /// </summary>
    private int IndexOf(char c) => _glyphIndex.TryGetValue(c, out int i) ? i : (_glyphIndex.TryGetValue('?', out int q) ? q : -1);

    /// <summary>The letters loaded into the font: ASCII, Latin-1, Latin Extended-A and common punctuation.</summary>
    internal static int[] Codepoints()
    {
        // The ranges give 95 and 224 code points and the list below 13, 332 in all, so the
        // capacity avoids regrowth.
        var list = new List<int>(400);
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Starts at 160 because 127 to 159 are control characters with nothing to draw.
        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x00B2, 0x2190, 0x2192]);
        return [.. list];
    }

    /// <summary>
    /// Asks fontconfig first, then tries one fixed path; null makes the constructor use the
    /// built-in font.
    /// </summary>
    private static string? FindDejaVu()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? p = Process.Start(start);
            if (p is not null)
            {
                // Output is read before waiting, since a child blocked on a full pipe would not
                // exit.
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                // fc-match prints the closest font it has even when the requested one is absent,
                // so the file name is checked too.
                if (file.Length > 0 && File.Exists(file) && Path.GetFileName(file).StartsWith("DejaVuSans", StringComparison.Ordinal))
                {
                    return file;
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: try the usual place below.
        }

        const string usual = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return File.Exists(usual) ? usual : null;
    }
}
