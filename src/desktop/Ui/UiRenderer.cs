/*
 * Turns the UI system's draw items and immediate-mode commands into Raylib 2D calls. Draw walks
 * the items in list order, so later ones cover earlier ones, keeps at most one scissor rectangle
 * open, and passes images to DrawImage and labels to DrawLabel. The immediate-mode commands follow
 * with clipping off, and so land on top. Text goes through the one FontAtlas that this class
 * creates and disposes.
 */
using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.UI;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Ui;

/// <summary>Draws the platform's screen layers over the 3D view: images, text, clipping, and immediate-mode boxes and buttons.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontAtlas _font;
    /// <summary>
    /// Scratch space that each label's layout overwrites, so no array is allocated per label;
    /// entries are valid only until the next layout, and there is room for 64 lines.
    /// </summary>
    private readonly TextLine[] _lines = new TextLine[64];

    public UiRenderer(Action<string> warn) => _font = new FontAtlas(warn);

    public FontAtlas Font => _font;

    /// <summary>
    /// Returns the items dispatched plus the immediate-mode commands. A label with empty text still
    /// counts, while items skipped as invisible do not.
    /// </summary>
    public int Draw(UiSystem ui)
    {
        int calls = 0;
        ReadOnlySpan<UiDrawItem> items = ui.DrawItems;
        // Infinite stands for no clipping, so leading unclipped items open no scissor.
        UiRect activeClip = UiRect.Infinite;
        bool clipping = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UiDrawItem item = ref items[i];
            // Neighbouring items with the same clip share one scissor: clips A, A, B, Infinite
            // give begin A, end, begin B, end.
            if (item.Clip != activeClip)
            {
                if (clipping)
                {
                    Raylib.EndScissorMode();
                    clipping = false;
                }

                activeClip = item.Clip;
                if (item.Clip != UiRect.Infinite)
                {
                    // Scissors take whole pixels: the origin is truncated and the size rounded up,
                    // so X 10.6 with width 20.2 becomes 10 and 21.
                    Raylib.BeginScissorMode((int)item.Clip.X, (int)item.Clip.Y, (int)MathF.Ceiling(item.Clip.Width), (int)MathF.Ceiling(item.Clip.Height));
                    clipping = true;
                }
            }

            if (item.Alpha <= 0f || item.Rect.Width <= 0f || item.Rect.Height <= 0f)
            {
                continue;
            }

            switch (item.Graphic)
            {
                case Platform.UI.Image image:
                    DrawImage(image, item);
                    calls++;
                    break;
                case TextLabel label:
                    DrawLabel(label, item);
                    calls++;
                    break;
            }
        }

        // A scissor left open by the last item would also clip the immediate-mode layer.
        if (clipping)
        {
            Raylib.EndScissorMode();
        }

        calls += DrawGui(ui.Gui);
        return calls;
    }

    /// <summary>Draws a line of overlay text at a pixel position.</summary>
    public void DrawText(string text, Vector2 position, float size, Raylib_cs.Color color) => _font.Draw(text, 0, text.Length, position, size, color);

    private static void DrawImage(Platform.UI.Image image, in UiDrawItem item)
    {
        PColor c = image.Color.Sanitized() * image.Tint;
        Raylib_cs.Color color = RaylibMath.ToRaylib(c, item.Alpha);
        UiRect r = item.Rect;
        float fill = image.SafeFillAmount;
        SpriteShape shape = image.Sprite?.Shape ?? SpriteShape.Rectangle;
        // The pie starts at twelve o'clock (-90) and grows clockwise: a fill of 0.25 sweeps -90 to
        // 0, the upper right quarter. This path ignores the sprite's shape and picture.
        if (image.FillMethod == FillMethod.Radial360)
        {
            float radius = Math.Min(r.Width, r.Height) * 0.5f;
            Raylib.DrawCircleSector(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), radius, -90f, -90f + 360f * fill, 48, color);
            return;
        }

        if (image.FillMethod != FillMethod.None)
        {
            // What follows is fitted into the reduced rectangle, not cut off by it, so a partly
            // filled circle becomes an ellipse.
            r = Platform.UI.Image.FilledRect(r, image.FillMethod, fill);
            if (r.Width <= 0f || r.Height <= 0f)
            {
                return;
            }
        }

        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // The plain shape below is the fallback when there is no picture or TryDraw returns false.
        if (image.Sprite?.Picture is { } picture && PictureTextures.TryDraw(picture, rect, color))
        {
            return;
        }

        switch (shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)(r.X + r.Width * 0.5f), (int)(r.Y + r.Height * 0.5f), r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case SpriteShape.Ring:
                float outer = Math.Min(r.Width, r.Height) * 0.5f;
                Raylib.DrawRing(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), outer * 0.75f, outer, 0f, 360f, 48, color);
                break;
            case SpriteShape.RoundedRectangle:
                // Raylib measures roundness against half the shorter side, so 16 / side keeps
                // corners at 8 pixels: a side of 64 gives 0.25 of 32. Sides under 16 clamp to 1,
                // fully round.
                float roundness = Math.Clamp(16f / Math.Max(Math.Min(r.Width, r.Height), 1f), 0f, 1f);
                Raylib.DrawRectangleRounded(rect, roundness, 6, color);
                break;
            default:
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    private void DrawLabel(TextLabel label, in UiDrawItem item)
    {
        string text = label.Text;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        float size = label.SafeFontSize * item.CanvasScale;
        UiRect r = item.Rect;
        int lines = TextLayout.Layout(text, size, r.Width, label.WordWrap, _font, _lines);
        float lineHeight = size * 1.15f;
        float blockHeight = lines * lineHeight;
        // Alignment values run row by row through a 3 by 3 grid: 5 gives column 2 and row 1, the
        // middle right.
        int column = (int)label.Alignment % 3;
        int row = (int)label.Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.Y + r.Height - blockHeight,
        };
        Raylib_cs.Color color = RaylibMath.ToRaylib(label.Color.Sanitized() * label.Tint, item.Alpha);
        for (int i = 0; i < lines; i++)
        {
            TextLine line = _lines[i];
            float x = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.X + r.Width - line.Width,
            };
            // Half the extra line spacing goes above the glyphs. Only the drawn position is
            // rounded to whole pixels; y keeps its fraction, so rounding errors do not add up over
            // lines.
            _font.Draw(text, line.Start, line.Length, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) * 0.5f)), size, color);
            y += lineHeight;
        }
    }

    private int DrawGui(ImmediateGui gui)
    {
        ReadOnlySpan<GuiCommand> commands = gui.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            GuiCommand c = commands[i];
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            // Text is half the command's height within 10 to 32: a height of 40 gives 20, and 100
            // gives 32.
            float size = Math.Clamp(c.Rect.Height * 0.5f, 10f, 32f);
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    Raylib.DrawRectangleRec(rect, RaylibMath.ToRaylib(c.Color));
                    CentredText(c.Text, c.Rect, size, Raylib_cs.Color.White);
                    break;
                case GuiCommandKind.Button:
                    // Active wins over Hot, so a pressed button darkens even under the pointer.
                    // WithAlpha below restores the command's own alpha after the scaling.
                    PColor fill = c.Active ? c.Color * 0.7f : c.Hot ? c.Color * 1.3f : c.Color;
                    Raylib.DrawRectangleRounded(rect, 0.25f, 6, RaylibMath.ToRaylib(fill.WithAlpha(c.Color.A)));
                    Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 6, 1.5f, new Raylib_cs.Color(255, 255, 255, 90));
                    CentredText(c.Text, c.Rect, size, Raylib_cs.Color.White);
                    break;
                default:
                    _font.Draw(c.Text, 0, c.Text.Length, new Vector2(c.Rect.X, c.Rect.Y), size, RaylibMath.ToRaylib(c.Color));
                    break;
            }
        }

        return commands.Length;
    }

    private void CentredText(string text, UiRect r, float size, Raylib_cs.Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        float w = TextLayout.Measure(text, 0, text.Length, size, _font);
        _font.Draw(text, 0, text.Length, new Vector2(MathF.Round(r.X + (r.Width - w) * 0.5f), MathF.Round(r.Y + (r.Height - size) * 0.5f)), size, color);
    }

    public void Dispose() => _font.Dispose();
}
