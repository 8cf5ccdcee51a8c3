using System.Text;
using System.Text.Json;

namespace Silverback.Desktop.Host;

/// <summary>
/// Per-frame timings and allocation figures of a run, reported as JSON at exit. The figures describe the steady
/// state: the most recent frames, kept in rings of at most <see cref="MaxSamples"/> entries sized up front, so
/// recording a frame allocates nothing and memory stays the same however long the game runs.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The most frames whose samples are kept (about a quarter of an hour at 60 frames a second).</summary>
    public const int MaxSamples = 65_536;

    private readonly double[] _sim;
    private readonly double[] _render;
    private readonly long[] _allocated;
    private readonly int _gen0;
    private readonly int _gen1;
    private readonly int _gen2;
    private int _count;
    private int _next;

    public FrameStats(int capacity)
    {
        capacity = Math.Clamp(capacity, 2, MaxSamples);
        _sim = new double[capacity];
        _render = new double[capacity];
        _allocated = new long[capacity];
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
    }

    public int Frames { get; private set; }

    public double TotalSeconds { get; set; }

    /// <summary>The analytics screen titles the game sent during the run, in order (reported when set).</summary>
    public IReadOnlyList<string>? Screens { get; set; }

    private int _drawCalls = -1;
    private int _triangles = -1;

    /// <summary>What the last frame drew (reported when set).</summary>
    public void SetLastFrame(int drawCalls, int triangles)
    {
        _drawCalls = drawCalls;
        _triangles = triangles;
    }

    /// <summary>Records one frame: milliseconds stepping the world and drawing it, and the thread's allocated bytes after it.</summary>
    public void Record(double simMs, double renderMs, long allocatedBytes)
    {
        Frames++;
        _sim[_next] = simMs;
        _render[_next] = renderMs;
        _allocated[_next] = allocatedBytes;
        _next = _next + 1 == _sim.Length ? 0 : _next + 1;
        if (_count < _sim.Length)
        {
            _count++;
        }
    }

    /// <summary>The ring index of the <paramref name="k"/>-th kept sample, oldest first.</summary>
    private int Slot(int k)
    {
        int slot = _next - _count + k;
        return slot < 0 ? slot + _sim.Length : slot;
    }

    private double[] Ordered(double[] ring)
    {
        var ordered = new double[_count];
        for (int k = 0; k < _count; k++)
        {
            ordered[k] = ring[Slot(k)];
        }

        return ordered;
    }

    /// <summary>Mean bytes allocated per frame over the last half of the kept frames.</summary>
    public double AllocatedBytesPerFrame()
    {
        if (_count < 2)
        {
            return 0;
        }

        int start = _count / 2;
        int frames = _count - 1 - start;
        return frames > 0 ? (double)(_allocated[Slot(_count - 1)] - _allocated[Slot(start)]) / frames : 0;
    }

    public static double Mean(ReadOnlySpan<double> values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        double sum = 0;
        foreach (double v in values)
        {
            sum += v;
        }

        return sum / values.Length;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the samples fall (nearest rank).</summary>
    public static double Percentile(ReadOnlySpan<double> values, double fraction)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        double[] sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Milliseconds from the process start to the end of the first frame that showed the main menu; -1 when none did.</summary>
    public double MainMenuFirstFrameMs { get; set; } = -1;

    public long PeakMemoryBytes { get; set; }

    /// <summary>The scenes loaded during the run, in order.</summary>
    public List<string> Scenes { get; } = new();


    public string ToJson()
    {
        ReadOnlySpan<double> sim = Ordered(_sim);
        ReadOnlySpan<double> render = Ordered(_render);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("fps", TotalSeconds > 0 ? Math.Round(Frames / TotalSeconds, 1) : 0);
            w.WriteNumber("sim_ms_mean", Math.Round(Mean(sim), 3));
            w.WriteNumber("sim_ms_p99", Math.Round(Percentile(sim, 0.99), 3));
            w.WriteNumber("render_ms_mean", Math.Round(Mean(render), 3));
            w.WriteNumber("render_ms_p99", Math.Round(Percentile(render, 0.99), 3));
            w.WriteNumber("alloc_bytes_per_frame", Math.Round(AllocatedBytesPerFrame(), 1));
            w.WriteNumber("gc_gen0", GC.CollectionCount(0) - _gen0);
            w.WriteNumber("gc_gen1", GC.CollectionCount(1) - _gen1);
            w.WriteNumber("gc_gen2", GC.CollectionCount(2) - _gen2);
            if (MainMenuFirstFrameMs >= 0) w.WriteNumber("main_menu_first_frame_ms", Math.Round(MainMenuFirstFrameMs, 1));
            w.WriteNumber("peak_memory_mb", Math.Round(PeakMemoryBytes / (1024.0 * 1024.0), 1));
            w.WriteStartArray("scenes");
            foreach (string scene in Scenes) w.WriteStringValue(scene);
            w.WriteEndArray();
            if (_drawCalls >= 0)
            {
                w.WriteNumber("draw_calls", _drawCalls);
                w.WriteNumber("triangles", _triangles);
            }

            if (Screens is not null)
            {
                w.WriteStartArray("screens");
                foreach (string screen in Screens)
                {
                    w.WriteStringValue(screen);
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
