/*
 * Sums frame timings until at least half a second has passed, then turns them into averages that
 * stay on display until the next such window closes. Recording goes on while the overlay is
 * hidden, so current figures are ready when it is shown. Drawing builds each line of text in one
 * shared buffer, so a line must be handed to the font before the next is begun.
 */
using System.Buffers.Text;
using System.Numerics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Desktop.Ui;

namespace Silverback.Desktop.Host;

/// <summary>
/// The frame-time overlay (F3): frames per second, simulation and render milliseconds, draw calls
/// and objects. Numbers are formatted into reused buffers so showing it allocates nothing.
/// </summary>
internal sealed class StatsOverlay
{
    /// <summary>
    /// Text running past these 96 characters throws, so longer labels must still leave room for
    /// both numbers.
    /// </summary>
    private readonly char[] _line = new char[96];
    private double _simMs;
    private double _renderMs;
    private int _frames;
    private double _elapsed;
    private double _fps;

    public bool Visible { get; set; }

    /// <summary>Adds one frame; the shown averages refresh twice a second.</summary>
    public void Record(double simMs, double renderMs, double frameSeconds)
    {
        _simMs += simMs;
        _renderMs += renderMs;
        _frames++;
        _elapsed += frameSeconds;
        // Three frames of 0.2 s close a window at 0.6 s, giving 3 / 0.6 = 5 fps; the divisions
        // below therefore never see zero.
        if (_elapsed < 0.5)
        {
            return;
        }

        _fps = _frames / _elapsed;
        _simShown = _simMs / _frames;
        _renderShown = _renderMs / _frames;
        _simMs = _renderMs = _elapsed = 0;
        _frames = 0;
    }

    private double _simShown;
    private double _renderShown;

    public void Draw(UiRenderer ui, in RenderCounters counters, int uiDrawn, int objects, int width)
    {
        if (!Visible)
        {
            return;
        }

        var box = new Rectangle(width - 338, 64, 322, 112);
        Raylib.DrawRectangleRec(box, new Raylib_cs.Color(0, 0, 0, 170));
        float x = box.X + 10;
        Line(ui, "fps ", _fps, 1, string.Empty, 0, new Vector2(x, box.Y + 8));
        Line(ui, "sim ms ", _simShown, 2, "   render ms ", _renderShown, new Vector2(x, box.Y + 32));
        // Shadow calls count in the total and are shown again alone: 100 draw, 40 shadow and 10 UI
        // calls read as 150 and 40.
        Line(ui, "draw calls ", counters.DrawCalls + counters.ShadowDrawCalls + uiDrawn, 0, "   shadow ", counters.ShadowDrawCalls, new Vector2(x, box.Y + 56));
        Line(ui, "objects ", objects, 0, "   drawn ", counters.Objects, new Vector2(x, box.Y + 80));
    }

    private void Line(UiRenderer ui, string a, double va, int decimals, string b, double vb, Vector2 at)
    {
        int n = 0;
        n = Append(a, n);
        n = AppendNumber(va, decimals, n);
        // An empty second label drops the second number too, as the fps line does.
        if (b.Length > 0)
        {
            n = Append(b, n);
            n = AppendNumber(vb, decimals, n);
        }

        ui.Font.DrawChars(_line.AsSpan(0, n), at, 18f, Raylib_cs.Color.RayWhite);
    }

    private int Append(string s, int n)
    {
        s.AsSpan().CopyTo(_line.AsSpan(n));
        return n + s.Length;
    }

    private int AppendNumber(double v, int decimals, int n)
    {
        Span<byte> utf8 = stackalloc byte[32];
        // A number that does not fit in 32 bytes is left blank; 16.666 with two decimals gives
        // 16.67.
        if (!Utf8Formatter.TryFormat(Math.Round(v, decimals), utf8, out int written, new System.Buffers.StandardFormat('F', (byte)decimals)))
        {
            written = 0;
        }

        for (int i = 0; i < written; i++)
        {
            _line[n++] = (char)utf8[i];
        }

        return n;
    }
}
