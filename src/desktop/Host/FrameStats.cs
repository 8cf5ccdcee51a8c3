using System.Text;
using System.Text.Json;

namespace Silverback.Desktop.Host;

/// <summary>
/// Per-frame timings and allocation figures of a run, reported as JSON at exit. Samples live in arrays
/// sized up front so recording a frame allocates nothing.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _sim;
    private readonly double[] _render;
    private readonly long[] _allocated;
    private readonly int _gen0;
    private readonly int _gen1;
    private readonly int _gen2;
    private int _count;

    public FrameStats(int capacity)
    {
        capacity = Math.Max(capacity, 2);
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
        if (_count == _sim.Length)
        {
            // Keep the most recent half: the figures describe the steady state, not the start.
            int half = _count / 2;
            Array.Copy(_sim, half, _sim, 0, _count - half);
            Array.Copy(_render, half, _render, 0, _count - half);
            Array.Copy(_allocated, half, _allocated, 0, _count - half);
            _count -= half;
        }

        _sim[_count] = simMs;
        _render[_count] = renderMs;
        _allocated[_count] = allocatedBytes;
        _count++;
    }

    /// <summary>Mean bytes allocated per frame over the last half of the recorded frames.</summary>
    public double AllocatedBytesPerFrame()
    {
        if (_count < 2)
        {
            return 0;
        }

        int start = _count / 2;
        int frames = _count - 1 - start;
        return frames > 0 ? (double)(_allocated[_count - 1] - _allocated[start]) / frames : 0;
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

    public string ToJson()
    {
        ReadOnlySpan<double> sim = _sim.AsSpan(0, _count);
        ReadOnlySpan<double> render = _render.AsSpan(0, _count);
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
