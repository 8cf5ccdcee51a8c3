/*
 * Loads story scenes from fixture files and checks that wiring mistakes stop the load, while a
 * correct story runs without errors. Content builds a fresh world for each test, which then asks
 * for a scene by name.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Missions;

/// <summary>Wiring mistakes that the story components can see once a scene file is built refuse the scene.</summary>
public class SceneWiringCheckTests
{
    private static World Content()
    {
        // Registered before any scene is loaded, so that component types named in the fixtures can
        // be resolved.
        SceneDataTypes.IncludeAssembly(typeof(GameManager).Assembly);
        World world = GameWorld.Create();
        SceneContent.Install(world, Path.Combine(AppContext.BaseDirectory, "Missions", "Fixtures"));
        return world;
    }

    [Fact]
    public void A_miswired_story_is_refused_with_every_problem_named_by_object()
    {
        using World world = Content();
        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("MiswiredStory"));
        string[] lines = e.Message.Split(Environment.NewLine);
        // One line per problem: two on "References", one on "PathManager" and one on "Dock".
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.Contains("MiswiredStory.yaml", l));
        Assert.Contains(lines, l => l.Contains("\"References\" (RefrenceManager)") && l.Contains("prop 3") && l.Contains("\"Story\" (EventTriggers)"));
        Assert.Contains(lines, l => l.Contains("\"References\" (RefrenceManager)") && l.Contains("\"Fish\""));
        Assert.Contains(lines, l => l.Contains("\"PathManager\" (PathManager)") && l.Contains("m_TargetNode"));
        Assert.Contains(lines, l => l.Contains("\"Dock\" (TriggerCutsceneObjs)") && l.Contains("\"Cacher\""));
        // A refused scene must leave no objects behind, not even the player.
        Assert.Null(world.Find("Gorilla"));
    }

    [Fact]
    public void The_same_story_wired_correctly_loads_and_runs()
    {
        using World world = Content();
        using LogCapture log = world.Log.Capture();
        world.Scenes.LoadScene("WiredStory");
        world.Frames(2);
        Assert.True(world.Find("Gorilla/Stick")!.ActiveSelf);
        // Joining the messages makes a failing test print the errors themselves.
        Assert.Equal("", string.Join("|", log.Messages(LogLevel.Error)));
    }
}
