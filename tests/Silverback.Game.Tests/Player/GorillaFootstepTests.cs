/*
 * Loads the Sandbox scene from the located content into a new world, then drives the object tagged
 * Player through the input axis while watching its particle counts and audio sources. xUnit
 * constructs and disposes the class around each test, so the world and the log capture last for
 * one test. The capture opens before the content is installed, so errors logged while loading also
 * fail the final assertion.
 */
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Player;

/// <summary>The gorilla of the shipped content walking the Sandbox: its feet leave prints and make step sounds.</summary>
public sealed class GorillaFootstepTests : IDisposable
{
    private readonly World _world;
    private readonly LogCapture _log;
    private readonly StepsManager _steps;

    public GorillaFootstepTests()
    {
        SceneDataTypes.IncludeAssembly(typeof(CharacterController).Assembly);
        string root = ContentLocator.Find()!;
        _world = new World(new WorldOptions { Seed = 7, DataDirectory = GameWorld.NewDataDir(), SynchronousSceneReading = true, ContentRoot = root });
        _log = _world.Log.Capture();
        SceneContent.Install(_world, root);
        _world.Scenes.LoadScene("Sandbox");
        _steps = _world.FindWithTag("Player")!.GetComponent<StepsManager>()!;
        _world.Frames(30);
    }

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Walking_leaves_alternating_prints_with_dust_and_step_sounds_and_standing_leaves_none()
    {
        var feet = new List<StepTrigger>();
        _steps.GameObject.GetComponentsInChildren(feet);
        Assert.Equal(2, feet.Count);
        _world.Frames(60);
        // Baseline taken after settling, so prints made while the gorilla came to rest do not
        // count toward the walk.
        int standing = _steps.Tracks!.ParticleCount;
        _world.Frames(120);
        Assert.Equal(standing, _steps.Tracks.ParticleCount); // feet at rest leave no prints

        _world.Input.SetAxis("Vertical", 1f);
        var sounding = new HashSet<StepTrigger>();
        int dustBursts = 0;
        for (int i = 0; i < 240; i++)
        {
            // Read before the step because dust particles can expire: counting the frames in which
            // the number rises finds bursts that a total taken at the end would miss.
            int dust = _steps.Dust!.ParticleCount;
            _world.Step(GameWorld.Frame);
            if (_steps.Dust.ParticleCount > dust) dustBursts++;
            foreach (StepTrigger f in feet)
                if (f.StepAudio!.IsPlaying) sounding.Add(f);
        }

        int prints = _steps.Tracks.ParticleCount - standing;
        // At 1.2 s a stride, 4 s holds about 3.3 strides of two foot falls, so roughly 7 prints
        // are expected.
        Assert.True(prints is >= 5 and <= 12, $"{prints} prints in 4 s"); // one per foot fall (a stride of about 1.2 s), never one per frame
        Assert.True(dustBursts >= 4, $"{dustBursts} dust bursts");
        Assert.Equal(2, sounding.Count); // both feet made sounds
        Assert.All(feet, f => Assert.Contains(f.StepAudio!.Clip!.Name, new[] { "StepDirt1", "StepDirt2", "StepDirt3" }));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }
}
