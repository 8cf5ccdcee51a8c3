using Silverback.Desktop.Autoplay;
using Silverback.Desktop.Host;
using Silverback.Platform;
using Silverback.Platform.SceneData;

namespace Silverback.Desktop.Tests.Autoplay;

/// <summary>The bot plays the Arena's scripted levels in process, through the virtual input only.</summary>
public class AutoplayLevelTests
{
    private static World ArenaAt(int level)
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        World world = Fixtures.FixtureSceneTests.NewWorld();
        world.Prefs.SetInt(PrefKeys.Activity, level);
        world.Scenes.LoadScene("Arena");
        return world;
    }

    private static void Frame(World world, AutoplayBot bot)
    {
        bot.Tick(world);
        world.Step(HeadlessRunner.FrameSeconds);
    }

    [Theory]
    [InlineData(0, 60)] // three training dummies: fight
    [InlineData(2, 90)] // a cutscene, soldiers and a bear: watch, fight, drink if low
    [InlineData(3, 90)] // the guidance line, a countdown, three raiders and the meat: follow, fight, eat
    [InlineData(4, 90)] // the keeper's conversation and the crate: talk, lift, carry, set down
    public void The_bot_passes_an_arena_level_with_no_error(int level, int mostSeconds)
    {
        using World world = ArenaAt(level);
        using LogCapture log = world.Log.Capture();
        var output = new StringWriter();
        var bot = new AutoplayBot(new VirtualInputSink(world), output, firstLevel: level, lastLevel: level);
        for (int frame = 0; frame < mostSeconds * 60 && !bot.Finished; frame++)
        {
            Frame(world, bot);
        }

        Assert.True(bot.Finished, $"not passed after {mostSeconds} s (doing: {bot.Doing})\n{output}");
        LevelFigures figures = Assert.Single(bot.Log.Levels);
        Assert.Equal(level, figures.Level);
        Assert.Equal(1, figures.Attempts);
        Assert.InRange(figures.GameSeconds, 1, mostSeconds);
        Assert.Contains($"autoplay: level {level} passed in ", output.ToString());
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_lost_level_is_restarted_from_the_failed_screen_and_the_attempts_are_counted()
    {
        // The test plays the level's hazard: the first two attempts end with a fatal blow, the third is left alone.
        using World world = ArenaAt(0);
        var output = new StringWriter();
        var bot = new AutoplayBot(new VirtualInputSink(world), output, firstLevel: 0, lastLevel: 0);
        int loads = 0;
        world.Scenes.SceneLoaded += (_, _) => loads++;
        for (int frame = 0; frame < 60 * 120 && !bot.Finished; frame++)
        {
            if (bot.Log.Failures < 2 && bot.Doing is "fight" or "close in" && world.FindWithTag("Player")?.GetComponent<HealthScript>() is { is_Dead: false } gorilla)
            {
                gorilla.ApplyDamage(1000f);
            }

            Frame(world, bot);
        }

        Assert.True(bot.Finished, output.ToString());
        Assert.Equal(2, bot.Log.Failures);
        Assert.Equal(2, loads); // Restart reloaded the level scene each time
        LevelFigures figures = Assert.Single(bot.Log.Levels);
        Assert.Equal(3, figures.Attempts);
        Assert.Equal(0f, figures.LowestHealth);
        Assert.Contains("autoplay: level 0 failed, trying again", output.ToString());
        Assert.Contains("autoplay: level 0 passed in ", output.ToString());
        Assert.Contains(", 3 attempts, lowest health 0%", output.ToString());
    }

    [Fact]
    public void Following_the_line_and_deciding_in_a_fight_allocate_nothing_per_frame()
    {
        using World world = ArenaAt(3);
        var bot = new AutoplayBot(new VirtualInputSink(world), TextWriter.Null, firstLevel: 3, lastLevel: 3);
        int frame = 0;
        for (; frame < 60 * 30 && bot.Doing != "route"; frame++) Frame(world, bot);
        Assert.Equal("route", bot.Doing);
        for (int i = 0; i < 30; i++) Frame(world, bot); // let the line's first frames settle
        Assert.Equal(0, Silverback.Testing.AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 30; i++) Frame(world, bot);
        }));

        // In a fight the game's blows and knock-outs have costs of their own: the bot's reading and deciding is measured alone.
        for (; frame < 60 * 60 && bot.Doing != "fight"; frame++) Frame(world, bot);
        Assert.Equal("fight", bot.Doing);
        Assert.Equal(0, Silverback.Testing.AllocationMeter.Quietest(() =>
        {
            for (int i = 0; i < 20; i++) bot.Tick(world);
        }));
    }
}
