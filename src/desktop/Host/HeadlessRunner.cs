using System.Diagnostics;
using Silverback.Desktop.Cli;
using Silverback.Platform.Audio;

namespace Silverback.Desktop.Host;

/// <summary>Steps the world a number of frames at 60 per second with no window, no sound and no devices.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(HostOptions options)
    {
        using GameSession? session = GameSession.Start(options, Console.Error);
        if (session is null)
        {
            return CommandLine.ExitUsage;
        }

        int frames = options.Frames ?? 1;
        var stats = new FrameStats(frames);
        AudioSystem audio = session.World.GetSystem<AudioSystem>();
        var total = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            session.ApplyScript(frame);
            long start = Stopwatch.GetTimestamp();
            session.World.Step(FrameSeconds);
            double simMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            audio.ClearPendingEvents();
            stats.Record(simMs, 0, GC.GetAllocatedBytesForCurrentThread());
        }

        stats.TotalSeconds = total.Elapsed.TotalSeconds;
        if (options.Stats)
        {
            Console.Out.WriteLine(stats.ToJson());
        }

        return CommandLine.ExitOk;
    }
}
