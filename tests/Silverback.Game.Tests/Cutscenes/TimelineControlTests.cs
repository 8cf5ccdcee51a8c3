/*
 * Plays the CutsceneLevel cutscene and checks skipping, track binding, and what is taken over
 * during a cutscene and handed back after it. A typical test calls Cutscene.Play, steps some
 * frames, stores or checks the state, then lets FramesUntilEnd finish. The first frame after Play
 * shows time 0, so n frames of 0.1 s show (n - 1) × 0.1 s, and the expected times follow from
 * that. State from the middle of a cutscene has to be read before it is run to its end.
 */
using System.Numerics;
using Silverback.Platform.Cameras;
using Silverback.Platform.Cutscenes;

namespace Silverback.Game.Tests.Cutscenes;

public class TimelineControlTests
{
    [Fact]
    public void A_twelve_second_cutscene_skipped_at_second_three_goes_on_from_11_9_and_ends_normally()
    {
        using var level = new CutsceneLevel();
        level.Cutscene.Play();
        level.Frames(31); // the first frame shows second 0
        Assert.True(level.Manager.IsTimelinePlaying);
        Assert.Equal(3.0, level.Director.CurrentTime, 6);

        // Skipping moves the time to 0.1 s before the end of the 12 seconds and does not stop the
        // director, so the normal ending still runs. The assert that follows shows that the jump
        // happens within the call, before any frame.
        level.Skip.OnClick.Invoke();
        Assert.Equal(11.9, level.Director.CurrentTime, 6);
        // If this step advanced the time, it would read 11.95; the expected 11.9 shows that the
        // first frame after a skip displays the very time jumped to.
        level.World.Step(0.05f);
        double continuedFrom = level.Director.CurrentTime;
        Vector3 bodyThen = level.Body.Transform.Position;
        int framesToEnd = level.FramesUntilEnd();

        Assert.Equal(11.9, continuedFrom, 6);
        Assert.Equal(11.9f, bodyThen.X, 3);   // the Player track put the body where 11.9 s has it
        Assert.Equal(1, framesToEnd);          // 0.1 s more reaches the end
        Assert.Equal(PlayableState.Stopped, level.Director.State);
        Assert.False(level.Director.GameObject.ActiveSelf);
        // One start and one end: skipping must not fire the end event a second time.
        Assert.Equal(2, level.Marks.Count);
        Assert.StartsWith("end@", level.Marks[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skip_button_shows_only_while_a_skippable_cutscene_runs_and_is_hidden_after_it(bool skipAble)
    {
        using var level = new CutsceneLevel(skipAble: skipAble);
        bool before = level.SkipShown;
        level.Cutscene.Play();
        level.Frames(2);
        bool during = level.SkipShown;
        level.FramesUntilEnd();

        // For a cutscene that cannot be skipped the middle value is false too, so the button stays
        // hidden throughout.
        Assert.Equal((false, skipAble, false), (before, during, level.SkipShown));
    }

    /// <summary>
    /// Ten frames reach 0.9 s. If the press is ignored, the eleventh frame shows 1.0; if it skips,
    /// the time is 11.9.
    /// </summary>
    [Theory]
    [InlineData(true, 11.9)]
    [InlineData(false, 1.0)]
    public void The_cancel_button_skips_like_the_skip_button_only_while_it_is_shown(bool skipAble, double expected)
    {
        using var level = new CutsceneLevel(skipAble: skipAble);
        level.Cutscene.Play();
        level.Frames(10);
        // Set before the step so that this frame sees the press, then released, which makes it a
        // press of one frame.
        level.World.Input.SetButton(TimelineManager.CancelButton, true);
        level.Frames(1);
        level.World.Input.SetButton(TimelineManager.CancelButton, false);

        Assert.Equal(expected, level.Director.CurrentTime, 6);
    }

    [Fact]
    public void Every_track_named_Player_or_Camera_is_bound_and_other_tracks_keep_their_bindings()
    {
        // Two tracks share the name "Player" but have different keys. Bindings are stored under
        // the key, or under the name where a track has no key, so both must be found by name and
        // bound separately.
        using var level = new CutsceneLevel("""
            duration: 4
            tracks:
              - { kind: activation, name: Events, clips: [ { start: 0, duration: 4 } ] }
              - { kind: animation, name: Player, key: PlayerPose, clips: [ { clip: Idle, start: 0, duration: 4 } ] }
              - { kind: transform, name: Player, key: PlayerPlace, keys: [ { time: 0, position: [1, 0, 0] } ] }
              - { kind: camera, name: Camera, clips: [ { camera: Shot, start: 0, duration: 4 } ] }
            """);
        GameObject stored = level.World.CreateObject("Stored");
        // An earlier binding on one of the Player tracks shows that PlayerSet replaces what was
        // stored.
        level.Director.SetBinding("PlayerPlace", stored);
        // Called directly and without Play, so the asserts see only the effect of binding.
        level.Cutscene.PlayerSet();

        Assert.Same(level.Body, level.Director.GetBinding("PlayerPose"));
        Assert.Same(level.Body, level.Director.GetBinding("PlayerPlace"));
        Assert.Same(level.Brain, level.Director.GetBinding("Camera"));
        // The camera used by the clip must stay a virtual camera even though the track around it
        // is now bound to the brain.
        Assert.IsType<VirtualCamera>(level.Director.GetBinding("Shot"));
        Assert.Same(level.Director.GetBinding("Events"), level.Events.GameObject);
    }

    [Fact]
    public void Play_without_SetPlayer_plays_with_the_bindings_stored_in_the_scene()
    {
        using var level = new CutsceneLevel();
        GameObject stand = level.World.CreateObject("Stand-in");
        level.Director.SetBinding("Player", stand);
        // With this off, Play must leave both the Player and the Camera binding as they are.
        level.Cutscene.SetPlayer = false;

        level.Cutscene.Play();
        level.Frames(21);

        Assert.Same(stand, level.Director.GetBinding("Player"));
        // The level never binds "Camera", so null shows that Play did not fill it in.
        Assert.Null(level.Director.GetBinding("Camera"));
        // 21 frames show second 2, and the Player track moves from 0 to 12 in 12 seconds, one unit
        // per second.
        Assert.Equal(2f, stand.Transform.Position.X, 3);
        Assert.True(level.Manager.IsTimelinePlaying);
    }

    [Fact]
    public void Cutscene_mode_takes_control_look_at_grounding_and_animator_and_gives_them_all_back()
    {
        using var level = new CutsceneLevel();
        // Differs from both modes asserted below, so each assert proves a change. The mode
        // afterwards is FixedUpdate, not the one set here.
        level.Brain.UpdateMethod = CameraUpdateMethod.LateUpdate;
        level.Cutscene.Play();
        level.Frames(5);

        Assert.True(level.UI.IsFocus);
        Assert.False(level.Controller.CanControl);
        Assert.False(level.LookAt.Enabled);
        Assert.False(level.Grounding.Enabled);
        // The root animator loses its controller for the length of the cutscene; the same instance
        // must be back at the end.
        Assert.Null(level.PlayerAnimator.Controller);
        Assert.Equal(CameraUpdateMethod.SmartUpdate, level.Brain.UpdateMethod);
        Assert.Null(level.Body.Transform.Parent);                       // the body stands at the top of the scene
        VectorAssert(level.Body.Transform.Position, level.Player.Transform.Position); // and the player's root follows it

        level.FramesUntilEnd();

        Assert.False(level.UI.IsFocus);
        Assert.True(level.Controller.CanControl);
        Assert.True(level.LookAt.Enabled);
        Assert.True(level.Grounding.Enabled);
        Assert.Same(level.GorillaController, level.PlayerAnimator.Controller);
        Assert.Equal(CameraUpdateMethod.FixedUpdate, level.Brain.UpdateMethod);
        Assert.Same(level.Player.Transform, level.Body.Transform.Parent);
        Assert.True(level.Player.ActiveSelf);
        // The camera track must have let go of the brain by now.
        Assert.False(level.Brain.IsOverridden);
    }

    [Fact]
    public void Other_characters_are_handed_over_in_order_and_cutscene_cameras_are_on_only_during_the_cutscene()
    {
        using var level = new CutsceneLevel();
        GameObject cameras = level.World.CreateObject("Cutscene Cameras");
        cameras.SetActive(false);
        GameObject soldier = level.World.CreateObject("Soldier");
        // Same arrangement as the player: the handler sits on the root object and points to the
        // animator on a child body.
        var soldierHandler = soldier.AddComponent<TimelineHandler>();
        GameObject soldierBody = level.World.CreateObject("Body");
        soldierBody.Transform.SetParent(soldier.Transform, false);
        soldierHandler.m_Character = soldierBody.AddComponent<Silverback.Platform.Animation.Animator>();
        // Assigned before Play, so the cameras and characters are in place when the timeline's
        // start is handled.
        level.Events.Cameras = cameras;
        level.Events.OtherCharacters = [soldierHandler];

        level.Cutscene.Play();
        level.Frames(2);
        (bool camerasOn, Transform? parentDuring) = (cameras.ActiveSelf, soldierBody.Transform.Parent);
        level.FramesUntilEnd();

        Assert.True(camerasOn);
        // During the cutscene the soldier's body stands at the top of the scene like the player's,
        // and it returns to its own root afterwards.
        Assert.Null(parentDuring);
        Assert.False(cameras.ActiveSelf);
        Assert.Same(soldier.Transform, soldierBody.Transform.Parent);
    }

    [Fact]
    public void Skip_before_any_cutscene_only_warns()
    {
        using var level = new CutsceneLevel();
        // No Play has come before, so the manager has no cutscene to act on; the call must return
        // normally and leave the button hidden.
        level.Manager.SkipCutscene();
        Assert.Contains(level.Log.Messages(), m => m.Contains("no cutscene has been started"));
        Assert.False(level.SkipShown);
    }

    /// <summary>
    /// Compares by distance, within a thousandth of a unit, because float positions that reach the
    /// same place by different steps need not be exactly equal.
    /// </summary>
    private static void VectorAssert(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
