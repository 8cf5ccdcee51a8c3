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

    /// <summary>The opening frames are kept apart (work milliseconds per frame) to show how long the runtime takes to warm up.</summary>
    public const int EarlyFrames = 2400;

    private readonly double[] _early = new double[EarlyFrames];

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

    /// <summary>Milliseconds from the process's start to the end of its first drawn frame, when the host measured it.</summary>
    public double? LaunchToFirstFrameMs { get; set; }

    /// <summary>The analytics screen titles the game sent during the run, in order (reported when set).</summary>
    public IReadOnlyList<string>? Screens { get; set; }

    private int _drawCalls = -1;
    private int _triangles = -1;
    private int _shadowTriangles = -1;

    /// <summary>What the last frame drew (reported when set): draw calls of all passes, triangles of the view and of the shadow map.</summary>
    public void SetLastFrame(int drawCalls, int triangles, int shadowTriangles = -1)
    {
        _drawCalls = drawCalls;
        _triangles = triangles;
        _shadowTriangles = shadowTriangles;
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

        if (Frames <= EarlyFrames)
        {
            _early[Frames - 1] = simMs + renderMs;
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

    /// <summary>Consecutive allocating frames from which allocation counts as steady rather than as one event.</summary>
    public const int SteadyRunFrames = 10;

    /// <summary>
    /// Allocation that repeats frame after frame, over the last half of the kept frames: the bytes of runs of at least
    /// <see cref="SteadyRunFrames"/> consecutive allocating frames, per frame. A scene load or a button press allocates
    /// in a frame or three and is not counted; a screen or routine that allocates on every frame it runs is. Also the
    /// frames that allocated at all and the longest run of them.
    /// </summary>
    public (double BytesPerFrame, int AllocatingFrames, int LongestRun) SteadyAllocation()
    {
        if (_count < 2)
        {
            return (0, 0, 0);
        }

        int start = _count / 2;
        long steadyBytes = 0, runBytes = 0;
        int run = 0, longest = 0, allocating = 0;
        for (int k = start + 1; k < _count; k++)
        {
            long delta = _allocated[Slot(k)] - _allocated[Slot(k - 1)];
            if (delta > 0)
            {
                allocating++;
                run++;
                runBytes += delta;
                longest = Math.Max(longest, run);
            }

            if (delta <= 0 || k == _count - 1)
            {
                if (run >= SteadyRunFrames) steadyBytes += runBytes;
                run = 0;
                runBytes = 0;
            }
        }

        int frames = _count - 1 - start;
        return (frames > 0 ? (double)steadyBytes / frames : 0, allocating, longest);
    }

    /// <summary>
    /// How the opening frames compare with steady play: the mean work (simulation plus drawing) of the frames in the
    /// first second of work, and the work milliseconds until a 30-frame rolling mean first comes within 10 % of the
    /// steady mean (the mean over the last half of the kept frames). Null when the run was too short to tell.
    /// </summary>
    public (double FirstSecondMs, double SteadyMs, double MsToSteady)? WarmUp()
    {
        int early = Math.Min(Frames, EarlyFrames);
        if (_count < 60 || early < 60)
        {
            return null;
        }

        int start = _count / 2;
        double steady = 0;
        for (int k = start; k < _count; k++)
        {
            steady += _sim[Slot(k)] + _render[Slot(k)];
        }

        steady /= _count - start;
        double clock = 0, firstSecond = 0;
        int firstCount = 0;
        for (int i = 0; i < early && clock < 1000; i++)
        {
            clock += _early[i];
            firstSecond += _early[i];
            firstCount++;
        }

        const int window = 30;
        double rolling = 0, elapsed = 0, toSteady = double.NaN;
        for (int i = 0; i < early; i++)
        {
            rolling += _early[i];
            elapsed += _early[i];
            if (i >= window)
            {
                rolling -= _early[i - window];
            }

            if (i >= window - 1 && rolling / window <= steady * 1.1)
            {
                toSteady = elapsed;
                break;
            }
        }

        return (firstSecond / Math.Max(firstCount, 1), steady, toSteady);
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

    /// <summary>The most scene loads listed; a long soak loads scenes thousands of times, and the list stays bounded.</summary>
    public const int MaxListedScenes = 1000;

    /// <summary>The scenes loaded during the run, in order (the first <see cref="MaxListedScenes"/>).</summary>
    public List<string> Scenes { get; } = new();

    /// <summary>All scene loads of the run, listed or not.</summary>
    public int SceneLoads { get; private set; }

    public void AddScene(string name)
    {
        SceneLoads++;
        if (Scenes.Count < MaxListedScenes) Scenes.Add(name);
    }
    /// <summary>More fields written at the end of the JSON (the autoplay bot's per-level figures).</summary>
    public Action<Utf8JsonWriter>? Extra { get; set; }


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
            (double steadyAlloc, int allocatingFrames, int longestRun) = SteadyAllocation();
            w.WriteNumber("steady_alloc_bytes_per_frame", Math.Round(steadyAlloc, 1));
            w.WriteNumber("alloc_frames", allocatingFrames);
            w.WriteNumber("alloc_longest_run_frames", longestRun);
            w.WriteNumber("gc_gen0", GC.CollectionCount(0) - _gen0);
            w.WriteNumber("gc_gen1", GC.CollectionCount(1) - _gen1);
            w.WriteNumber("gc_gen2", GC.CollectionCount(2) - _gen2);
            if (MainMenuFirstFrameMs >= 0) w.WriteNumber("main_menu_first_frame_ms", Math.Round(MainMenuFirstFrameMs, 1));
            w.WriteNumber("peak_memory_mb", Math.Round(PeakMemoryBytes / (1024.0 * 1024.0), 1));
            w.WriteStartArray("scenes");
            foreach (string scene in Scenes) w.WriteStringValue(scene);
            w.WriteEndArray();
            w.WriteNumber("scene_loads", SceneLoads);
            if (WarmUp() is { } warm)
            {
                w.WriteNumber("warmup_first_second_ms_mean", Math.Round(warm.FirstSecondMs, 3));
                w.WriteNumber("warmup_steady_ms_mean", Math.Round(warm.SteadyMs, 3));
                if (double.IsFinite(warm.MsToSteady))
                {
                    w.WriteNumber("warmup_ms_to_steady", Math.Round(warm.MsToSteady, 1));
                }
            }

            if (LaunchToFirstFrameMs is { } launch)
            {
                w.WriteNumber("launch_to_first_frame_ms", Math.Round(launch, 1));
            }

            if (_drawCalls >= 0)
            {
                w.WriteNumber("draw_calls", _drawCalls);
                w.WriteNumber("triangles", _triangles);
                if (_shadowTriangles >= 0)
                {
                    w.WriteNumber("shadow_triangles", _shadowTriangles);
                }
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

            Extra?.Invoke(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
