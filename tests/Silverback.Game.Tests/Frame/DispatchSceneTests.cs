using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Frame;

/// <summary>The dispatcher driven by a scene file, stepped headless like a level.</summary>
public class DispatchSceneTests
{
    private static readonly List<string> Journal = new();

    /// <summary>Probes from the scene file write into one journal; the file cannot hold a list reference.</summary>
    private static World LoadFixture()
    {
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        SceneDataTypes.IncludeAssembly(typeof(DispatchSceneTests).Assembly);
        World world = GameWorld.Create();
        string fixtures = Path.Combine(AppContext.BaseDirectory, "Frame", "Fixtures");
        SceneContent.Install(world, fixtures);
        Journal.Clear();
        world.Scenes.SceneLoaded += (_, _) =>
        {
            var inits = new List<InitProbe>();
            var ticks = new List<TickProbe>();
            world.FindObjectsOfType(inits, includeInactive: true);
            world.FindObjectsOfType(ticks, includeInactive: true);
            foreach (InitProbe p in inits) p.Journal = Journal;
            foreach (TickProbe p in ticks) p.Journal = Journal;
        };
        world.Scenes.LoadScene("Dispatch");
        return world;
    }

    [Fact]
    public void Start_up_pass_then_ticks_in_the_contract_order()
    {
        using World world = LoadFixture();
        world.Frames(2);

        Assert.Equal(new[]
        {
            // The dispatcher's start-up pass runs the registered managers in creation order, with the player's
            // input already known; the manager that starts itself follows in its own start.
            "init early controller=True", "init late controller=True", "init self controller=True",
            // Then every frame the enabled tickers in registration order; the inactive one never runs.
            "first", "second",
            "first", "second",
        }, Journal);
        Assert.Equal(60, world.Time.TargetFrameRate);

        Journal.Clear();
        GameObject dormant = world.Find("Tickers")!.Transform.Find("Dormant")!.GameObject;
        dormant.SetActive(true);
        world.Frames(1);
        Assert.Equal(new[] { "first", "second", "dormant" }, Journal);
    }
}
