/*
 * Checks the timed sequence of a camera focus shot: cut to the focus camera, start event, hold,
 * return blend, camera off, end event. Each test builds a CameraLevel, whose callback sets the
 * focus options while the scene is being built, steps a few frames, calls Focus and compares the
 * frames at which things happen. The brain shows the active camera with the highest priority, so
 * the focus at 11 beats the orbit camera at 10. Times are exact frame counts at 60 per second, so
 * one extra frame of waiting in the sequence fails these tests.
 */
using Silverback.Platform.Cameras;

namespace Silverback.Game.Tests.Missions;

public class CameraFocusTests
{
    /// <summary>
    /// Differs from the start blend, EaseInOut over 2 s, in both style and length, so a test can
    /// tell which of the two the brain is using.
    /// </summary>
    private static readonly CameraBlendDefinition ReturnBlend = new(CameraBlendStyle.Linear, 1.5f);

    [Fact]
    public void Focus_camera_is_off_from_the_start_of_the_level()
    {
        using var level = new CameraLevel();
        level.Frames(1);
        Assert.False(level.FocusCamera.GameObject.ActiveSelf);
        Assert.Same(level.Orbit, level.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void With_all_delays_zero_the_sequence_runs_frame_by_frame_as_timed()
    {
        using var level = new CameraLevel(f => f.BlendModeEnd = ReturnBlend);
        level.Frames(3);
        // With N as the frame of the call, the expected course is: cut at N+1, start event at N+2,
        // return blend set at N+302, camera off at N+308, end event at N+309.
        long called = level.Frame;
        level.Focus.Focus();
        Assert.False(level.FocusCamera.GameObject.ActiveSelf); // the cut waits for the next frame

        // The cut: camera on at priority 11, brain blending to it with the start blend, control locked.
        level.Frames(1);
        Assert.True(level.FocusCamera.GameObject.ActiveSelf);
        Assert.Equal(11, level.FocusCamera.Priority);
        Assert.Same(level.FocusCamera, level.Brain.ActiveVirtualCamera);
        Assert.True(level.Brain.IsBlending);
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f).ToString(), level.Brain.ActiveBlend!.Value.Definition.ToString());
        Assert.False(level.Controller.CanControl);
        Assert.True(level.UI.IsFocus);
        Assert.Empty(level.StartEvents);

        // The start event one frame later.
        level.Frames(1);
        Assert.Equal(new[] { called + 2 }, level.StartEvents);
        long started = called + 2;

        // Held 5 seconds (300 frames), then the return blend is set; 0.1 s (6 frames) later the camera goes.
        long blendSet = level.FrameWhen(() => level.Brain.DefaultBlend.Style == CameraBlendStyle.Linear);
        // The brain's default blend turning Linear is the visible sign that the hold is over. It
        // has to be set before the camera goes off, because the blend back to the orbit camera
        // uses it.
        Assert.Equal(started + 300, blendSet);
        Assert.True(level.FocusCamera.GameObject.ActiveSelf);
        long left = level.FrameWhen(() => !level.FocusCamera.GameObject.ActiveSelf);
        Assert.Equal(blendSet + 6, left);
        Assert.Equal(0, level.FocusCamera.Priority);
        Assert.Same(level.Orbit, level.Brain.ActiveVirtualCamera);
        Assert.Equal(ReturnBlend.ToString(), level.Brain.ActiveBlend!.Value.Definition.ToString());
        // Control is still locked when the camera goes off; it returns only together with the end
        // event.
        Assert.False(level.Controller.CanControl);
        Assert.Empty(level.EndEvents);

        // One frame after that: the end event and control back; the focus object stays active.
        level.Frames(1);
        Assert.Equal(new[] { left + 1 }, level.EndEvents);
        Assert.True(level.Controller.CanControl);
        Assert.False(level.UI.IsFocus);
        Assert.True(level.Focus.GameObject.ActiveSelf);
        // The extra 200 frames prove that neither event fires a second time.
        level.Frames(200);
        Assert.Single(level.EndEvents);
        Assert.Single(level.StartEvents);
    }

    [Fact]
    public void Delays_shift_the_cut_the_start_event_and_the_end_event()
    {
        // A delay above zero takes exactly its own frames, 30, 60 and 15 here, while a zero delay
        // still costs one frame. The 6 frames between the return blend and the camera going off
        // are fixed and add to the 120 of the hold.
        using var level = new CameraLevel(f =>
        {
            f.StartDelay = 0.5f;
            f.StartEventDelay = 1f;
            f.FocusTimer = 2f;
            f.EndEventDelay = 0.25f;
        });
        level.Frames(2);
        long called = level.Frame;
        level.Focus.Focus();
        long cut = level.FrameWhen(() => level.FocusCamera.GameObject.ActiveSelf);
        Assert.Equal(called + 30, cut);
        long started = level.FrameWhen(() => level.StartEvents.Count > 0);
        Assert.Equal(cut + 60, started);
        long left = level.FrameWhen(() => !level.FocusCamera.GameObject.ActiveSelf);
        Assert.Equal(started + 120 + 6, left);
        long ended = level.FrameWhen(() => level.EndEvents.Count > 0);
        Assert.Equal(left + 15, ended);
    }

    [Fact]
    public void Dialogue_close_up_at_20_wins_over_a_focus_at_11_and_gives_it_back()
    {
        using var level = new CameraLevel();
        level.Frames(2);
        level.Focus.Focus();
        level.Frames(3);
        Assert.Same(level.FocusCamera, level.Brain.ActiveVirtualCamera);

        var closeUp = level.World.CreateObject("Close-up").AddComponent<VirtualCamera>();
        // Priorities now stand at 20, 11 and 10. The focus is only a few frames into its 5 s hold,
        // so it is still the next highest when the close-up is switched off.
        closeUp.Priority = 20; // what a dialogue gives its close-up while it is open
        level.Frames(1);
        Assert.Same(closeUp, level.Brain.ActiveVirtualCamera);

        closeUp.GameObject.SetActive(false);
        level.Frames(1);
        Assert.Same(level.FocusCamera, level.Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// Control during the shot is the opposite of offControls, and afterwards it equals onControls
    /// alone. The last row shows this: control was never locked, yet it is gone at the end because
    /// onControls is false. IsFocus is the reverse of CanControl at both checks.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, true, false)]
    public void Controls_are_locked_and_given_back_as_configured(bool offControls, bool onControls, bool controlDuring, bool controlAfter)
    {
        using var level = new CameraLevel(f =>
        {
            f.OffControls = offControls;
            f.OnControls = onControls;
            f.FocusTimer = 1f;
        });
        level.Frames(2);
        level.Focus.Focus();
        // Three frames take the sequence past the cut and the start event but not near the end of
        // the 1 s hold.
        level.Frames(3);
        Assert.Equal(controlDuring, level.Controller.CanControl);
        Assert.Equal(!controlDuring, level.UI.IsFocus);
        level.FrameWhen(() => level.EndEvents.Count > 0);
        Assert.Equal(controlAfter, level.Controller.CanControl);
        Assert.Equal(!controlAfter, level.UI.IsFocus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Manual_end_holds_the_focus_until_FocusEnd_and_then_hides_the_focus_object_if_asked(bool disableAtEnd)
    {
        using var level = new CameraLevel(f =>
        {
            f.EndManually = true;
            f.EndEventDelay = 0.5f;
            f.DisableAtEnd = disableAtEnd;
            f.BlendModeEnd = ReturnBlend;
        });
        level.Frames(2);
        level.Focus.Focus();
        level.Frames(60 * 8); // far beyond the 5 s hold
        Assert.True(level.FocusCamera.GameObject.ActiveSelf);
        Assert.Same(level.FocusCamera, level.Brain.ActiveVirtualCamera);
        Assert.False(level.Controller.CanControl);
        Assert.Empty(level.EndEvents);
        Assert.Equal(CameraBlendStyle.Linear, level.Brain.DefaultBlend.Style); // the hold did reach the return blend

        long endCalled = level.Frame;
        // FocusEnd switches the camera off and resets its priority within the call. The brain
        // picks the orbit camera on the next step, and the end event follows 0.5 s, or 30 frames,
        // after the call.
        level.Focus.FocusEnd();
        Assert.False(level.FocusCamera.GameObject.ActiveSelf);
        Assert.Equal(0, level.FocusCamera.Priority);
        level.Frames(1);
        Assert.Same(level.Orbit, level.Brain.ActiveVirtualCamera);
        Assert.Equal(ReturnBlend.ToString(), level.Brain.ActiveBlend!.Value.Definition.ToString());

        long ended = level.FrameWhen(() => level.EndEvents.Count > 0);
        Assert.Equal(endCalled + 30, ended);
        Assert.True(level.Controller.CanControl);
        // The focus object is hidden no later than the frame of the end event, not when FocusEnd
        // is called, so the delay can still run out.
        Assert.Equal(!disableAtEnd, level.Focus.GameObject.ActiveSelf);
    }

    [Fact]
    public void Follow_and_look_at_player_point_the_focus_camera_at_the_player()
    {
        using var level = new CameraLevel(f =>
        {
            f.FollowPlayer = true;
            f.LookAtPlayer = true;
        });
        level.Frames(2);
        // The targets are set at the cut and not when the level starts, so Follow is still null
        // before the call.
        Assert.Null(level.FocusCamera.Follow);
        level.Focus.Focus();
        level.Frames(1);
        Assert.Same(level.Player, level.FocusCamera.Follow);
        Assert.Same(level.Player, level.FocusCamera.LookAt);
    }

    [Fact]
    public void A_second_Focus_while_one_runs_starts_an_independent_sequence()
    {
        using var level = new CameraLevel(f => f.FocusTimer = 1f);
        level.Frames(2);
        // The second call comes 30 frames into the first sequence, whose hold is 60 frames, so the
        // two overlap. Neither restarts nor cancels the other: both event pairs arrive, each 30
        // frames apart like the calls.
        level.Focus.Focus();
        level.Frames(30);
        level.Focus.Focus();
        level.FrameWhen(() => level.EndEvents.Count == 2, limit: 400);
        Assert.Equal(2, level.StartEvents.Count);
        Assert.Equal(30, level.StartEvents[1] - level.StartEvents[0]);
        Assert.Equal(30, level.EndEvents[1] - level.EndEvents[0]);
    }

    [Fact]
    public void Focus_without_a_focus_camera_is_reported_and_changes_nothing()
    {
        // The callback runs after CameraLevel has assigned the focus camera, so setting null here
        // does take it away.
        using var level = new CameraLevel(f => f.VirtualCameraFocus = null);
        using LogCapture log = level.World.Log.Capture();
        level.Frames(2);
        level.Focus.Focus();
        level.Frames(2);
        // The missing camera must be noticed before control is locked; otherwise the player would
        // be left unable to move.
        Assert.True(level.Controller.CanControl);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("VirtualCameraFocus is not set"));
    }
}
