using System.Text.Json;
using Silverback.Desktop.Host;

namespace Silverback.Desktop.Tests.Host;

/// <summary>Allocation that repeats frame after frame, told apart from the single frames of a scene load or a click.</summary>
public class SteadyAllocationTests
{
    /// <summary>Frames of the measured (second) half: each value is what that frame allocated.</summary>
    private static FrameStats Run(params long[] secondHalf)
    {
        var stats = new FrameStats(2 * secondHalf.Length + 2);
        long total = 0;
        // A first half of loading that allocates plenty and is not measured.
        for (int i = 0; i <= secondHalf.Length; i++) stats.Record(1, 0, total += 50_000);
        foreach (long bytes in secondHalf) stats.Record(1, 0, total += bytes);
        return stats;
    }

    private static long[] Frames(int count, long bytes) => Enumerable.Repeat(bytes, count).ToArray();

    public static TheoryData<long[], double, int, int> Cases => new()
    {
        // Quiet play.
        { Frames(100, 0), 0, 0, 0 },
        // A scene load (three frames) and two clicks: events, not steady allocation.
        { [.. Frames(40, 0), 2_000_000, 17_000_000, 80_000, .. Frames(30, 0), 14_000, .. Frames(20, 0), 32, .. Frames(5, 0)], 0, 5, 3 },
        // A screen that builds a 48-byte string on every frame it shows, for twenty frames.
        { [.. Frames(40, 0), .. Frames(20, 48), .. Frames(40, 0)], 48 * 20 / 100.0, 20, 20 },
        // A leak that goes on to the end of the run is counted too.
        { [.. Frames(90, 0), .. Frames(10, 64)], 64 * 10 / 100.0, 10, 10 },
        // Nine allocating frames in a row are still one event.
        { [.. Frames(50, 0), .. Frames(FrameStats.SteadyRunFrames - 1, 24), .. Frames(41, 0)], 0, FrameStats.SteadyRunFrames - 1, FrameStats.SteadyRunFrames - 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyRunsOfAllocatingFramesCountAsSteady(long[] frames, double perFrame, int allocating, int longest)
    {
        (double bytes, int count, int run) = Run(frames).SteadyAllocation();
        Assert.Equal(perFrame, bytes, 3);
        Assert.Equal((allocating, longest), (count, run));
    }

    [Fact]
    public void TheJsonCarriesTheSteadyFiguresAndTheSceneLoadsStayBounded()
    {
        FrameStats stats = Run([.. Frames(40, 0), .. Frames(20, 48), .. Frames(40, 0)]);
        for (int i = 0; i < FrameStats.MaxListedScenes + 5; i++) stats.AddScene(i % 2 == 0 ? "Controller" : "Main_Menu");
        using JsonDocument doc = JsonDocument.Parse(stats.ToJson());
        JsonElement root = doc.RootElement;
        Assert.Equal(9.6, root.GetProperty("steady_alloc_bytes_per_frame").GetDouble());
        Assert.Equal(20, root.GetProperty("alloc_frames").GetInt32());
        Assert.Equal(20, root.GetProperty("alloc_longest_run_frames").GetInt32());
        Assert.Equal(FrameStats.MaxListedScenes, root.GetProperty("scenes").GetArrayLength());
        Assert.Equal(FrameStats.MaxListedScenes + 5, root.GetProperty("scene_loads").GetInt32());
    }
}
