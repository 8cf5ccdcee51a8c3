/*
 * Loads a scene whose CharacterController fields hold bad numbers, then checks the captured
 * warnings and the gorilla's motion to show that defaults took their place. The controller's
 * assembly, the animation library and the content folder have to be registered before LoadScene,
 * which needs them to build the gorilla. Log capture also starts before the load, or the warnings
 * would be missed.
 */
using Silverback.Platform.Animation;
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Player;

public class LocomotionSettingsTests
{
    [Fact]
    public void Out_of_range_settings_from_scene_data_fall_back_to_their_defaults_with_a_warning_each()
    {
        SceneDataTypes.IncludeAssembly(typeof(CharacterController).Assembly);
        using World world = GameWorld.Create();
        world.GetSystem<AnimationSystem>().Library = CharacterContentTests.Library;
        SceneContent.Install(world, Path.Combine(AppContext.BaseDirectory, "Player", "Fixtures"));
        using LogCapture log = world.Log.Capture();
        world.Scenes.LoadScene("LocomotionSettings");
        world.Frames(10);

        string[] expected =
        [
            "m_WalkMovementSpeed = -1 is out of range; using 2",
            "m_RunMovementSpeed.Max = -5 is out of range; using 5",
            "m_RunDampThreshold = 3 is out of range; using 0.5",
            "m_LeanAngle = 90 is out of range; using 10",
            "m_GravityMultiplier = 0 is out of range; using 2",
            "m_GroundCheckDistance = -0.2 is out of range; using 0.2",
            "ForwarCastDistance = -1 is out of range; using 0",
        ];
        // The match below is on whole messages, so the field name, the bad value and the default
        // must each be right.
        List<string> warnings = log.Messages(LogLevel.Warning).ToList();
        foreach (string text in expected)
            Assert.Contains(warnings, w => w == $"CharacterController on \"Gorilla\": {text}");

        // With the defaults back, half a stick walks at 1 unit per second on the ground.
        world.Input.SetAxis("Vertical", 1f);
        world.Frames(60);
        var body = world.Find("Gorilla")!.GetComponent<Platform.Physics.Rigidbody>()!;
        // Walk mode halves the full stick to 0.5, and 0.5 times the default walk speed of 2 gives
        // 1.
        Assert.Equal(1f, body.Velocity.Z, 1e-3f);
        Assert.True(world.Find("Gorilla")!.GetComponent<CharacterController>()!.IsGrounded);
    }
}
