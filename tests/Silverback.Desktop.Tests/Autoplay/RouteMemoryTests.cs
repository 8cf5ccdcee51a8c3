/*
 * Checks how RouteMemory keeps a drawn line and hands out the next point to walk to. See stores
 * the points, and each call to Next with the walker's position may move the memory forward, so the
 * order of calls within a test matters. DistanceLeft, HasRoute, Count and End are read to check
 * what is remembered at that stage.
 */
using System.Numerics;
using Silverback.Desktop.Autoplay;

namespace Silverback.Desktop.Tests.Autoplay;

public class RouteMemoryTests
{
    // A line drawn from the gorilla at the origin round a fence: north, then west, then north again.
    private static readonly Vector3[] Line = [new(0f, 0.2f, 0f), new(0f, 0.2f, 6f), new(-6f, 0.2f, 6f), new(-6f, 0.2f, 14f)];

    [Fact]
    public void TheRouteIsWalkedCornerByCornerAndForgottenAtItsEnd()
    {
        var route = new RouteMemory();
        route.See(Line);
        Assert.Equal(Line[1], route.Next(Vector3.Zero));
        Assert.Equal(Line[1], route.Next(new Vector3(0f, 0f, 4f)));
        // The walker is about 0.58 from the corner at (0, 6), near enough for the next point to be
        // given.
        Assert.Equal(Line[2], route.Next(new Vector3(0.3f, 0f, 5.5f))); // the corner is passed within reach
        Assert.Equal(Line[3], route.Next(new Vector3(-5.5f, 0f, 6.2f)));
        // The walker's spot is the last corner, so what is left is the final leg, from z 6 to z
        // 14.
        Assert.Equal(8f, route.DistanceLeft(new Vector3(-6f, 0f, 6f)), 3);
        Assert.Null(route.Next(new Vector3(-6f, 3f, 13.5f))); // at the end (height does not matter)
        Assert.False(route.HasRoute);
        Assert.Null(route.Next(Vector3.Zero));
    }

    [Fact]
    public void ACutCornerSkipsToTheLaterPoint()
    {
        var route = new RouteMemory();
        route.See(Line);
        // Neither corner was visited. The walker stands 1 unit beside the last leg, so the answer
        // is that leg's end and not a walk back to Line[1].
        Assert.Equal(Line[3], route.Next(new Vector3(-5f, 0f, 11f)));
    }

    [Fact]
    public void ALineSeenAgainReplacesTheMemoryFromItsStart()
    {
        var route = new RouteMemory();
        route.See(Line);
        route.Next(new Vector3(-5.5f, 0f, 6.2f));
        Vector3[] fresh = [new(10f, 0f, 10f), new(12f, 0f, 10f), new(20f, 0f, 10f)];
        route.See(fresh);
        // Three points, not seven: the second line replaces the four of the first, and progress
        // made along the old line is dropped too.
        Assert.Equal(3, route.Count);
        Assert.Equal(fresh[1], route.Next(new Vector3(10f, 0f, 10f)));
        Assert.Equal(fresh[2], route.End);
    }

    [Fact]
    public void AnOverlongLineIsKeptUpToItsCapacity()
    {
        var points = new Vector3[RouteMemory.MaxPoints + 40];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0f, 0f, i * 2f);
        var route = new RouteMemory();
        route.See(points);
        Assert.Equal(RouteMemory.MaxPoints, route.Count);
        // The end is the last point kept, so the 40 points beyond the capacity are cut from the
        // far end of the line.
        Assert.Equal(points[RouteMemory.MaxPoints - 1], route.End);
    }
}
