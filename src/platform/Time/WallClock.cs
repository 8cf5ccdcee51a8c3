using System.Diagnostics;

namespace Silverback.Platform;

/// <summary>
/// The one door to real time in the platform, for what is about the real world and never about play: stamps in the
/// log file, names of files kept aside, how long a bake took. Game logic reads the world's <see cref="FrameClock"/>,
/// so a run replays the same; the build bans the system clocks everywhere else in the platform.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // the sanctioned use of the banned clocks
    /// <summary>The current date and time, in universal time.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;

    /// <summary>A high-resolution timestamp for <see cref="ElapsedMilliseconds"/>.</summary>
    public static long Timestamp() => Stopwatch.GetTimestamp();
#pragma warning restore RS0030

    /// <summary>Real milliseconds since <paramref name="timestamp"/> (from <see cref="Timestamp"/>).</summary>
    public static double ElapsedMilliseconds(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
}
