/*
 * Loads the CameraFocus scene from the Fixtures folder and follows it through one whole focus
 * shot, so that values read from the file are tested together with the components that use them.
 * Load prepares a fresh world, and the test then checks the settings, the computed camera
 * position, the switch to the shot and the return to the orbit. The stages build on each other:
 * the state left by the focus is only meaningful after the start state has been checked.
 */
using System.Numerics;
using Silverback.Platform.Cameras;
using Silverback.Platform.SceneData;

namespace Silverback.Game.Tests.Missions;

/// <summary>The camera components as a level's scene file sets them up, stepped headless.</summary>
public class CameraSceneTests
{
    private static World Load()
    {
        // The order matters: the game's component types and the content folder are made known
        // first, because loading the scene by name needs both.
        SceneDataTypes.IncludeAssembly(typeof(CameraManager).Assembly);
        World world = GameWorld.Create();
        SceneContent.Install(world, Path.Combine(AppContext.BaseDirectory, "Missions", "Fixtures"));
        world.Scenes.LoadScene("CameraFocus");
        return world;
    }

    [Fact]
    public void Scene_file_settings_reach_the_cameras_and_a_focus_runs_from_it()
    {
        using World world = Load();
        world.Frames(2);
        CameraManager manager = CameraManager.Instance!;
        CameraBrain brain = manager.CameraBrain!;
        FreeLookCamera orbit = manager.MainCamera!;
        Assert.Equal(CameraUpdateMethod.LateUpdate, brain.UpdateMethod);
        Assert.Equal("", orbit.XAxis.InputAxisName); // cleared by the manager's start-up
        Assert.Equal(45f, orbit.XAxis.Value);
        Assert.Equal(LayerMask.Of(0), orbit.CollideAgainst);
        Assert.Equal(2f, manager.DefaultCameraShaker!.Gain);
        Assert.Equal(10f, manager.DefaultCameraShaker.Signal.Frequency);
        Assert.Same(orbit, brain.ActiveVirtualCamera);

        // Heading 45 on a middle ring of height 2 and radius 4 around the gorilla at (2, 0, 2).
        Vector3 expected = new Vector3(2f, 0f, 2f) + new Vector3(0f, 2f, 0f) +
                           Vector3.Transform(new Vector3(0f, 0f, -4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        // Turning (0, 0, -4) by 45 degrees about Y gives roughly (-2.83, 0, -2.83), so the camera
        // should stand near (-0.83, 2, -0.83). The small tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(expected, brain.OutputPosition) < 1e-3f, $"{brain.OutputPosition}");

        var focus = world.FindObjectOfType<CameraFocus>()!;
        Assert.Null(world.Find("Shot")); // off from the start
        Assert.Equal(CameraBlendStyle.Custom, focus.BlendModeStart.Style);
        Assert.Null(focus.BlendModeStart.Problem());

        focus.Focus();
        world.Frames(2);
        VirtualCameraBase shot = focus.VirtualCameraFocus!;
        Assert.Same(shot, brain.ActiveVirtualCamera);
        Assert.Equal(35f, shot.FieldOfView);
        Assert.Same(world.Find("Gorilla")!.Transform, shot.LookAt);
        Assert.NotNull(world.Find("Markers/Started"));

        // 120 frames are two seconds, enough for the shot to run out. The brain must then be back
        // on the orbit, with the blend and update method that the end of the focus leaves behind
        // and control returned to the player.
        world.Frames(120);
        Assert.Same(orbit, brain.ActiveVirtualCamera);
        Assert.Equal(CameraBlendStyle.HardOut, brain.DefaultBlend.Style);
        Assert.Equal(CameraUpdateMethod.FixedUpdate, brain.UpdateMethod); // the end event switched it
        Assert.True(world.FindWithTag("Player")!.GetComponent<ControllerInputManager>()!.CanControl);
    }
}
