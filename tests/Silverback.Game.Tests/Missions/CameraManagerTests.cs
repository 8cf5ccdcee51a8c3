/*
 * Exercises the camera manager inside a small level built by CameraLevel: who feeds the orbit
 * camera's axes, when that feed is cut, and what the manager hands to the brain. Each test builds
 * its own level, steps it with Frames so that start-up and per-frame work can run, then changes
 * virtual input or a manager setting. Results are read at the two ends of the chain: the orbit's
 * axis values, where input arrives, and the brain's output position, where the view comes out. The
 * manager is also reached through the static CameraManager.Instance, so the tests check which
 * object that returns as well.
 */
using System.Numerics;
using Silverback.Platform.Cameras;

namespace Silverback.Game.Tests.Missions;

public class CameraManagerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_clears_the_orbit_cameras_own_input_and_finds_the_players_input(bool fromGameManager)
    {
        using var level = new CameraLevel(managerInitFromGameManager: fromGameManager);
        // Before the first frame the axis still reads the mouse by itself. Without this check, the
        // empty names below could not be put down to the manager's start-up.
        Assert.Equal(VirtualInput.MouseX, level.Orbit.XAxis.InputAxisName);
        level.Frames(1);
        Assert.Equal("", level.Orbit.XAxis.InputAxisName);
        Assert.Equal("", level.Orbit.YAxis.InputAxisName);
        Assert.Same(level.Controller, level.Manager.Controller);
        Assert.Same(level.Manager, CameraManager.Instance);
    }

    [Fact]
    public void Dragging_turns_the_orbit_around_the_player_only_while_the_player_has_control()
    {
        using var level = new CameraLevel();
        level.Frames(2);
        // The baselines are taken after two frames, so start-up has already settled the camera and
        // any later change comes from the drag.
        float heading = level.Orbit.XAxis.Value;
        Vector3 before = level.Brain.OutputPosition;

        level.World.Input.SetAxis(VirtualInput.MouseX, 0.5f);
        level.World.Input.SetAxis(VirtualInput.MouseY, 0.25f);
        level.Frames(10);
        Assert.Equal(0.5f, level.Orbit.XAxis.InputAxisValue);
        Assert.Equal(0.25f, level.Orbit.YAxis.InputAxisValue);
        Assert.True(level.Orbit.XAxis.Value > heading + 10f, $"heading {level.Orbit.XAxis.Value}");
        Assert.True(level.Orbit.YAxis.Value < 0.5f);
        Vector3 after = level.Brain.OutputPosition;
        Assert.NotEqual(before, after);

        // A dialogue, focus or mission screen locks control: the drag no longer turns the camera.
        level.UI.Focus(true);
        // One frame lets the lock reach the axes before the values are sampled. The drag is still
        // held at 0.5 and 0.25, so exact equality after 20 more frames shows that the input is
        // cut, not merely small.
        level.Frames(1);
        float lockedHeading = level.Orbit.XAxis.Value;
        float lockedY = level.Orbit.YAxis.Value;
        level.Frames(20);
        Assert.Equal(0f, level.Orbit.XAxis.InputAxisValue);
        Assert.Equal(0f, level.Orbit.YAxis.InputAxisValue);
        Assert.Equal(lockedHeading, level.Orbit.XAxis.Value);
        Assert.Equal(lockedY, level.Orbit.YAxis.Value);

        level.UI.Focus(false);
        // The axes were never set back to zero, so giving control back is enough to make the
        // heading move again.
        level.Frames(2);
        Assert.NotEqual(lockedHeading, level.Orbit.XAxis.Value);
    }

    [Fact]
    public void Orbit_input_is_ignored_during_a_focus_shot()
    {
        // The focus lasts one second. The 30 frames stepped with the mouse held come to about half
        // a second, so they fall inside the shot.
        using var level = new CameraLevel(f => f.FocusTimer = 1f);
        level.Frames(2);
        level.Focus.Focus();
        level.Frames(2);
        float heading = level.Orbit.XAxis.Value;
        level.World.Input.SetAxis(VirtualInput.MouseX, 1f);
        level.Frames(30);
        Assert.Equal(heading, level.Orbit.XAxis.Value);
        // Waits for control itself to come back instead of counting frames, so the test does not
        // depend on the exact length of the return from the shot.
        level.FrameWhen(() => level.Controller.CanControl);
        level.Frames(2);
        Assert.NotEqual(heading, level.Orbit.XAxis.Value);
    }

    [Fact]
    public void Orbit_camera_circles_the_player_at_its_ring_distance()
    {
        using var level = new CameraLevel();
        // A position away from the origin makes the test fail if the camera circles the world's
        // centre instead of the player.
        level.Player.Position = new Vector3(3f, 0f, 4f);
        level.Frames(2);
        level.Manager.CameraRotateTo(90f);
        level.Frames(1);
        // Taking the player's position away leaves the ring alone: a radius of 3 behind the
        // player, (0, 0, -3), turned 90 degrees about Y becomes (-3, 0, 0), and the ring's height
        // adds 2.5 to Y.
        Vector3 offset = level.Brain.OutputPosition - level.Player.Position;
        Assert.Equal(-3f, offset.X, 3); // heading 90: the camera is on the player's -X side, looking along +X
        Assert.Equal(2.5f, offset.Y, 3);
        Assert.Equal(0f, offset.Z, 3);
        Assert.Equal(90f, level.Orbit.XAxis.Value);
    }

    [Fact]
    public void Shake_starts_an_impulse_that_moves_the_view()
    {
        using var level = new CameraLevel();
        level.Frames(2);
        Vector3 still = level.Brain.OutputPosition;
        level.Manager.Shake();
        // Counted before any frame is stepped, so the impulse has to be started within the Shake
        // call.
        Assert.Equal(1, level.World.GetSystem<CameraSystem>().Impulses.ActiveCount);
        // A shake can pass close to its rest point on a single frame, so a shift of more than a
        // thousandth of a unit in any one of ten frames is enough.
        bool moved = false;
        for (int i = 0; i < 10; i++)
        {
            level.Frames(1);
            moved |= Vector3.Distance(still, level.Brain.OutputPosition) > 1e-3f;
        }
        Assert.True(moved);
        Assert.Equal(still, level.Orbit.State.Position); // the orbit camera itself did not move
    }

    [Fact]
    public void Blend_and_update_settings_go_to_the_brain()
    {
        using var level = new CameraLevel();
        level.Frames(1);
        var blend = new CameraBlendDefinition(CameraBlendStyle.HardOut, 0.75f);
        level.Manager.BlendModeChange(blend);
        // The blends are compared through their text.
        Assert.Equal(blend.ToString(), level.Brain.DefaultBlend.ToString());
        level.Manager.ChangeCameraUpdateMode(CameraUpdateMethod.FixedUpdate);
        Assert.Equal(CameraUpdateMethod.FixedUpdate, level.Brain.UpdateMethod);

        // The changer is given only a method, no manager or brain, so it has to find its own way
        // to the brain.
        var changer = level.World.CreateObject("Changer").AddComponent<CameraUpdateChanger>();
        changer.m_UpdateMethod = CameraUpdateMethod.SmartUpdate;
        changer.ChangeCameraUpdateMode();
        Assert.Equal(CameraUpdateMethod.SmartUpdate, level.Brain.UpdateMethod);

        using LogCapture log = level.World.Log.Capture();
        // The cast compiles although 7 is not a defined method. The manager has to refuse it with
        // a warning and leave the brain on the SmartUpdate set just before.
        level.Manager.ChangeCameraUpdateMode((CameraUpdateMethod)7);
        Assert.Equal(CameraUpdateMethod.SmartUpdate, level.Brain.UpdateMethod);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("7 is not a camera update method"));
    }

    [Fact]
    public void Ticks_only_while_enabled_and_a_new_manager_is_found_after_the_old_one_is_destroyed()
    {
        using var level = new CameraLevel();
        level.Frames(2);
        // Switched off before the mouse moves, so the axis value can only stay at 0 if the
        // manager's tick is what copies input across. One frame after switching on, the full 1
        // arrives.
        level.Manager.Enabled = false;
        level.World.Input.SetAxis(VirtualInput.MouseX, 1f);
        level.Frames(5);
        Assert.Equal(0f, level.Orbit.XAxis.InputAxisValue);
        level.Manager.Enabled = true;
        level.Frames(1);
        Assert.Equal(1f, level.Orbit.XAxis.InputAxisValue);

        GameObject.Destroy(level.Manager.GameObject);
        // The frame lets the destruction complete before a second manager is added, so Instance
        // has to return the new one and not hold on to the old.
        level.Frames(1);
        var second = level.World.CreateObject("Second").AddComponent<CameraManager>();
        Assert.Same(second, CameraManager.Instance);
    }

    [Fact]
    public void Player_without_an_input_component_is_reported_and_the_orbit_still_turns()
    {
        using var level = new CameraLevel();
        using LogCapture log = level.World.Log.Capture();
        // Removed before the first frame, so the manager's start-up already finds no input
        // component on the player. With nothing there to say that control is locked, the mouse
        // must still turn the orbit.
        GameObject.DestroyImmediate(level.Controller);
        level.Frames(2);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no ControllerInputManager"));
        float heading = level.Orbit.XAxis.Value;
        level.World.Input.SetAxis(VirtualInput.MouseX, 1f);
        level.Frames(2);
        Assert.NotEqual(heading, level.Orbit.XAxis.Value);
    }
}
