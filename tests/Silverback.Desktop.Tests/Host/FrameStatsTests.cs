using System.Text.Json;
using Silverback.Desktop.Host;

namespace Silverback.Desktop.Tests.Host;

public class FrameStatsTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 0.99, 5)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.5, 5)]
    [InlineData(new double[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, 0.99, 10)]
    [InlineData(new double[] { }, 0.99, 0)]
    public void PercentilesUseTheNearestRank(double[] values, double fraction, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));

    [Fact]
    public void AllocationIsMeasuredOverTheLastHalfOfTheRun()
    {
        var stats = new FrameStats(100);
        long allocated = 0;
        for (int i = 0; i < 10; i++)
        {
            // A start-up burst, then a steady 64 bytes a frame.
            allocated += i < 5 ? 100_000 : 64;
            stats.Record(1, 2, allocated);
        }

        Assert.Equal(64, stats.AllocatedBytesPerFrame());
    }

    [Fact]
    public void TheJsonHasEveryFigureTheHostReports()
    {
        var stats = new FrameStats(4);
        for (int i = 0; i < 10; i++)
        {
            stats.Record(i, 2 * i, 0);
        }

        stats.TotalSeconds = 0.5;
        stats.SetLastFrame(12, 3456);
        using JsonDocument doc = JsonDocument.Parse(stats.ToJson());
        JsonElement root = doc.RootElement;
        foreach (string key in new[] { "frames", "sim_ms_mean", "sim_ms_p99", "render_ms_mean", "render_ms_p99", "alloc_bytes_per_frame", "gc_gen0", "gc_gen1", "gc_gen2", "fps", "draw_calls", "triangles" })
        {
            Assert.True(root.TryGetProperty(key, out _), key);
        }

        Assert.Equal(10, root.GetProperty("frames").GetInt32());
        Assert.Equal(20, root.GetProperty("fps").GetDouble());
        // Only the most recent samples are kept once the buffer is full: frames 6 to 9 here.
        Assert.Equal(7.5, root.GetProperty("sim_ms_mean").GetDouble());
        Assert.Equal(18, root.GetProperty("render_ms_p99").GetDouble());
    }

    [Fact]
    public void WarmUpComparesTheFirstSecondWithSteadyPlayAndFindsWhenItSettles()
    {
        var stats = new FrameStats(2000);
        Assert.Null(stats.WarmUp()); // nothing to tell yet
        for (int i = 0; i < 1100; i++)
        {
            // 100 frames of 40 ms while methods compile, then 10 ms frames.
            stats.Record(i < 100 ? 30 : 7, i < 100 ? 10 : 3, 0);
        }

        var warm = stats.WarmUp()!.Value;
        Assert.Equal(40, warm.FirstSecondMs, 6);
        Assert.Equal(10, warm.SteadyMs, 6);
        // The 30-frame mean first comes within 10 % of 10 ms with one slow frame left in the window.
        Assert.Equal(100 * 40 + 29 * 10, warm.MsToSteady, 6);
        using JsonDocument doc = JsonDocument.Parse(stats.ToJson());
        Assert.Equal(4290, doc.RootElement.GetProperty("warmup_ms_to_steady").GetDouble());
    }
}
