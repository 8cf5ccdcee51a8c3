using BenchmarkDotNet.Attributes;
using Silverback.Desktop.Autoplay;
using Silverback.Desktop.Host;
using Silverback.Platform;

namespace Silverback.Bench;

/// <summary>
/// The autoplay bot's work in one frame of the Arena's level 3 while it follows the guidance line: reading the drawn
/// screen and the view, and deciding what to press, on a held frame (the world is not stepped, so the level stays at
/// that moment however many times it runs).
/// </summary>
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private World _world = null!;
    private AutoplayBot _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorlds.WithContent();
        _world.Prefs.SetInt(PrefKeys.Activity, 3);
        _world.Scenes.LoadScene("Arena");
        _bot = new AutoplayBot(new VirtualInputSink(_world), TextWriter.Null, firstLevel: 3, lastLevel: 3);
        for (int f = 0; f < 60 * 30 && _bot.Doing != "route"; f++) Frame();
        if (_bot.Doing != "route") throw new InvalidOperationException($"the bot is not following the line ({_bot.Doing})");
        for (int f = 0; f < 20; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Bot_reads_and_decides() => _bot.Tick(_world);

    private void Frame()
    {
        _bot.Tick(_world);
        _world.Step(HeadlessRunner.FrameSeconds);
    }
}
