using System.Diagnostics;
using Silverback.Desktop.Cli;
using Silverback.Platform.Audio;

namespace Silverback.Desktop.Host;

/// <summary>Steps the world a number of frames at 60 per second with no window, no sound and no devices.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>One line: the scene, frames and game time stepped, and how many objects and components it holds.</summary>
    internal static string Summary(Silverback.Platform.World world, int frames, double realSeconds)
    {
        var components = new List<Silverback.Platform.Component>();
        world.FindObjectsOfType(components);
        var objects = new HashSet<Silverback.Platform.GameObject>();
        foreach (Silverback.Platform.Component c in components) objects.Add(c.GameObject);
        double heapMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        double workingSetMb = Environment.WorkingSet / (1024.0 * 1024.0);
        return FormattableString.Invariant(
            $"headless: scene \"{world.Scenes.ActiveScene.Name}\", {frames} frames, {world.Time.Time:F2} s of game time in {realSeconds:F2} s, {objects.Count} active objects, {components.Count} components, managed heap {heapMb:F1} MB, working set {workingSetMb:F1} MB");
    }

    /// <summary>Whether a run with a time limit has used it up (checked once per frame).</summary>
    internal static bool OverTime(HostOptions options, Stopwatch clock) =>
        options.TimeLimitSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit;

    /// <summary>
    /// 0 when no bot played, when it finished the story, or when the run stopped at the --frames asked for (with the
    /// bot's summary so far); 1 when the bot used up its own frame allowance without finishing (a level it cannot pass).
    /// </summary>
    internal static int AutoplayExit(Autoplay.AutoplayBot? bot, HostOptions options, TextWriter error)
    {
        if (bot is null || bot.Finished)
        {
            return CommandLine.ExitOk;
        }

        error.WriteLine(bot.StoppedSummary());
        if (options.Frames is not null)
        {
            return CommandLine.ExitOk;
        }

        error.WriteLine($"silverback: autoplay did not finish the story in {HostOptions.AutoplayFrames} frames (level {bot.Level}, doing: {bot.Doing})");
        return 1;
    }

    public static int Run(HostOptions options)
    {
        using GameSession? session = GameSession.Start(options, Console.Error);
        if (session is null)
        {
            return CommandLine.ExitUsage;
        }

        if (options.MonkeySeed is { } seed)
        {
            session.AttachMonkey(seed, resize: null);
        }

        int frames = options.Frames ?? (options.Autoplay ? HostOptions.AutoplayFrames : 1);
        var stats = new FrameStats(frames);
        session.World.Scenes.SceneLoaded += (scene, _) => stats.AddScene(scene.Name);
        stats.AddScene(session.World.Scenes.ActiveScene.Name);
        AudioSystem audio = session.World.GetSystem<AudioSystem>();
        var total = Stopwatch.StartNew();
        int frame = 0;
        for (; frame < frames && !OverTime(options, total) && session.Bot is not { Finished: true }; frame++)
        {
            session.ApplyScript(frame);
            long start = Stopwatch.GetTimestamp();
            session.World.Step(FrameSeconds);
            double simMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            audio.ClearPendingEvents();
            stats.Record(simMs, 0, GC.GetAllocatedBytesForCurrentThread());
        }

        session.SettingsHost.SaveIfChanged();
        RunRecord.Finish(stats, session.World, session.Monkey);
        stats.TotalSeconds = total.Elapsed.TotalSeconds;
        stats.Screens = AnalyticsScreens.Sent();
        if (session.Bot is { } bot)
        {
            stats.Extra = bot.Log.WriteJson;
        }

        if (options.Stats)
        {
            Console.Out.WriteLine(stats.ToJson());
        }

        // What the run did, on standard error so that standard output stays the statistics alone.
        Console.Error.WriteLine(Summary(session.World, frame, total.Elapsed.TotalSeconds));

        return AutoplayExit(session.Bot, options, Console.Error);
    }
}
