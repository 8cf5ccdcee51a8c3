/*
 * Checks cutscene playback from timeline text to the state of the bound objects. A test builds a
 * CutsceneFixture from a small YAML timeline, binds objects to its track keys, calls Play and then
 * moves the time on by stepping the world or by setting CurrentTime. Each jump in time is followed
 * by a step or an Evaluate call before results are read. Results come from the objects themselves,
 * from the camera brain or audio source, or from the probe types, which record what a custom track
 * was given.
 */
using System.Numerics;
using Silverback.Platform.Audio;
using Silverback.Platform.Cameras;
using Silverback.Platform.Cutscenes;

namespace Silverback.Platform.Tests.Cutscenes;

/// <summary>
/// ProbeClip.Journal and ProbeMixer.LastBinding are static. xUnit runs the test classes of one
/// collection one after another, so sharing this collection keeps a parallel class from writing to
/// them in mid-test.
/// </summary>
[Collection("cutscene probes")]
public class DirectorTests
{
    /// <summary>
    /// The clip covers [1, 2) of a 3 s timeline, so the door is read at 0, 1 and 2 s to test both
    /// edges: the start belongs to the clip, the end does not.
    /// </summary>
    [Fact]
    public void Play_evaluates_from_the_start_and_stops_at_the_end_applying_the_post_playback_state()
    {
        using var f = new CutsceneFixture("""
            duration: 3
            tracks:
              - { kind: activation, name: Door, postPlayback: active, clips: [ { start: 1, duration: 1 } ] }
            """);
        // The first argument names the object and the second is the track key it is bound to.
        GameObject door = f.Object("Door", "Door");

        f.Director.Play();
        // The first step after Play evaluates time 0 without advancing. Taking it alone here makes
        // the later one-second runs land on exactly 1, 2 and 3 s.
        f.World.Step(0.1f);
        bool atStart = door.ActiveSelf;
        f.Seconds(1.0);
        bool inClip = door.ActiveSelf;
        f.Seconds(1.0);
        bool afterClip = door.ActiveSelf;
        PlayableState beforeEnd = f.Director.State;
        f.Seconds(1.0);

        Assert.Equal((false, true, false, PlayableState.Playing), (atStart, inClip, afterClip, beforeEnd));
        Assert.Equal(PlayableState.Stopped, f.Director.State);
        // Stopping at the end also rewinds, so the time reads 0 and not 3.
        Assert.Equal(0, f.Director.CurrentTime);
        Assert.True(door.ActiveSelf); // post-playback: active
    }

    /// <summary>
    /// Running 2.5 s against a 1 s timeline goes well past the end, where Hold must clamp the time
    /// and keep the director playing.
    /// </summary>
    [Fact]
    public void Hold_keeps_the_last_instant_until_stopped_and_revert_restores_the_start_state()
    {
        using var f = new CutsceneFixture("""
            duration: 1
            tracks:
              - { kind: activation, name: Lamp, postPlayback: revert, clips: [ { start: 0, duration: 1 } ] }
              - { kind: transform, name: Box, keys: [ { time: 0, position: [0, 0, 0] }, { time: 1, position: [4, 0, 0] } ] }
            """);
        f.Director.EndBehaviour = DirectorEndBehaviour.Hold;
        // The lamp starts inactive, the opposite of what its clip does, so that a revert can be
        // told from leaving the lamp as the clip set it.
        GameObject lamp = f.Object("Lamp", "Lamp", active: false);
        GameObject box = f.Object("Box", "Box");

        f.Director.Play();
        f.Seconds(0.5);
        bool lampDuring = lamp.ActiveSelf;
        f.Seconds(2.0);

        Assert.True(lampDuring);
        Assert.Equal(PlayableState.Playing, f.Director.State);
        Assert.Equal(1.0, f.Director.CurrentTime);
        // The last key's value still applies at the clamped time of 1 s, although no time is left
        // to interpolate over.
        VectorAssertions.Near(new Vector3(4, 0, 0), box.Transform.Position);

        // Under Hold, reaching the end does not finish playback, so the revert only comes with
        // this explicit stop.
        f.Director.Stop();
        Assert.False(lamp.ActiveSelf);
    }

    /// <summary>
    /// The keys start after 0 and end before the duration, so the three samples cover the time
    /// before the first key, between the keys, and after the last one. At 2 s the fraction is (2 -
    /// 1) / (3 - 1) = 0.5, which gives (1, 2, 0) and a yaw of 45 degrees. Outside the keys the
    /// nearest key's value holds.
    /// </summary>
    [Fact]
    public void The_transform_track_interpolates_position_and_rotation_between_keys()
    {
        using var f = new CutsceneFixture("""
            duration: 4
            tracks:
              - kind: transform
                name: Crate
                keys:
                  - { time: 1, position: [0, 0, 0], rotation: [0, 0, 0] }
                  - { time: 3, position: [2, 4, 0], rotation: [0, 90, 0] }
            """);
        GameObject crate = f.Object("Crate", "Crate");
        f.Director.Play();

        (double Time, Vector3 Position, float Yaw)[] expected = [(0.5, Vector3.Zero, 0f), (2, new Vector3(1, 2, 0), 45f), (3.5, new Vector3(2, 4, 0), 90f)];
        foreach ((double time, Vector3 position, float yaw) in expected)
        {
            f.Director.CurrentTime = time;
            // Evaluate applies the tracks at the set time at once, with no world step, so the time
            // cannot move on before the checks.
            f.Director.Evaluate();
            VectorAssertions.Near(position, crate.Transform.Position);
            Assert.Equal(yaw, MathX.ToEuler(crate.Transform.Rotation).Y, 2);
        }
    }

    /// <summary>
    /// Each signal is logged with the director's time when it fired, which tells a marker that was
    /// played through from one that was jumped over.
    /// </summary>
    [Fact]
    public void Setting_the_time_jumps_there_and_skips_signals_except_retroactive_ones_jumped_over_forwards()
    {
        using var f = new CutsceneFixture("""
            duration: 10
            tracks:
              - kind: signal
                name: Cues
                markers:
                  - { time: 0, signal: Zero }
                  - { time: 2, signal: Two }
                  - { time: 4, signal: Four, retroactive: true }
                  - { time: 6, signal: Six }
            """);
        var fired = new List<string>();
        foreach (string s in new[] { "Zero", "Two", "Four", "Six" })
        {
            var reaction = new CutsceneSignalReaction { Signal = s };
            // The foreach variable is new in each pass, so each listener keeps its own signal
            // name.
            reaction.Reaction.AddListener(() => fired.Add($"{s}@{f.Director.CurrentTime:0.0}"));
            f.Director.Signals.Add(reaction);
        }

        f.Director.Play();
        // The time reaches 2.4 s here, as the first step stays at 0. The next jump therefore
        // starts between Two and Four.
        f.Seconds(2.5);                  // Zero, Two played through
        f.Director.CurrentTime = 5;      // jumps over Four (retroactive) only
        // The step after a jump evaluates exactly at the new time and does not add its 0.1 s, so
        // Four is logged at 5.0, where the jump landed, and not at its own 4.0.
        f.World.Step(0.1f);
        double evaluatedAt = f.Director.CurrentTime;
        f.Director.CurrentTime = 1;      // backwards: nothing fires
        f.World.Step(0.1f);
        // Playing on from 1 s to 2.5 s passes Two once more. Having fired earlier does not use a
        // marker up.
        f.Seconds(1.5);                  // Two again, when played through

        Assert.Equal(5.0, evaluatedAt);
        Assert.Equal(["Zero@0.0", "Two@2.0", "Four@5.0", "Two@2.0"], fired);
    }

    /// <summary>
    /// The first second ends at 0.9 because the first step only evaluates time 0. Neither the
    /// paused second nor the one at time scale zero adds anything, and the last second brings 0.9
    /// to 1.9.
    /// </summary>
    [Fact]
    public void Pause_and_a_time_scale_of_zero_hold_the_time_and_resume_goes_on()
    {
        using var f = new CutsceneFixture("duration: 5\ntracks: []");
        f.Director.Play();
        f.Seconds(1.0);
        f.Director.Pause();
        f.Seconds(1.0);
        double paused = f.Director.CurrentTime;
        f.Director.Play();               // resumes
        f.World.Time.TimeScale = 0f;
        f.Seconds(1.0);
        double frozen = f.Director.CurrentTime;
        f.World.Time.TimeScale = 1f;
        f.Seconds(1.0);

        Assert.Equal(0.9, paused, 3);
        Assert.Equal(0.9, frozen, 3);
        Assert.Equal(1.9, f.Director.CurrentTime, 3);
    }

    /// <summary>
    /// The flag is active throughout its clip, so finding it inactive shows that deactivating the
    /// director applied the post-playback state. No step is taken in between: the stop happens
    /// inside SetActive.
    /// </summary>
    [Fact]
    public void Deactivating_the_director_stops_it_and_an_inactive_director_does_not_start()
    {
        using var f = new CutsceneFixture("""
            duration: 5
            tracks:
              - { kind: activation, name: Flag, postPlayback: inactive, clips: [ { start: 0, duration: 5 } ] }
            """);
        GameObject flag = f.Object("Flag", "Flag");
        f.Director.Play();
        f.Seconds(1.0);

        f.Director.GameObject.SetActive(false);
        Assert.Equal(PlayableState.Stopped, f.Director.State);
        Assert.False(flag.ActiveSelf);

        f.Director.Play();
        Assert.Equal(PlayableState.Stopped, f.Director.State);
    }

    /// <summary>
    /// Both shot cameras have priority 1 against the game camera's 20, so priorities alone would
    /// not pick them and any sight of them comes from the track. The shots [1, 4) and [3, 5)
    /// overlap for 1 s. At 3.5 s the blend is half-way, between x = 10 and x = 20, which gives 15.
    /// </summary>
    [Fact]
    public void The_camera_track_overrides_the_brain_during_shots_and_gives_it_back_after()
    {
        using var cams = new Silverback.Platform.Tests.Cameras.CameraFixture();
        // The fixture is given the camera fixture's world, so one step drives both the director
        // and the brain.
        using var f = new CutsceneFixture("""
            duration: 6
            tracks:
              - kind: camera
                name: Camera
                clips:
                  - { camera: Wide, start: 1, duration: 3 }
                  - { camera: Close, start: 3, duration: 2 }
            """, cams.World);
        VirtualCamera game = cams.Fixed("Game", new Vector3(0, 0, 0), priority: 20);
        VirtualCamera wide = cams.Fixed("Wide", new Vector3(10, 0, 0), priority: 1);
        VirtualCamera close = cams.Fixed("Close", new Vector3(20, 0, 0), priority: 1);
        f.Director.SetBinding("Camera", cams.Brain);
        f.Director.SetBinding("Wide", wide);
        f.Director.SetBinding("Close", close);
        f.Director.Play();

        var seen = new List<(double, float, bool)>();
        foreach (double at in new[] { 0.5, 2.0, 3.5, 4.5, 5.5 })
        {
            f.Director.CurrentTime = at;
            f.World.Step(0.02f);
            seen.Add((at, MathF.Round(cams.Brain.OutputPosition.X, 1), cams.Brain.IsOverridden));
        }

        // Before: the game camera; Wide alone; half-way through the cross-fade; Close alone; after: priorities again.
        Assert.Equal([(0.5, 0f, false), (2.0, 10f, true), (3.5, 15f, true), (4.5, 20f, true), (5.5, 0f, false)], seen);
        Assert.Same(game, cams.Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// At 1.5 s the clip is half-way through its 1 s blend-in, so the volume is 0.8 * 0.5 = 0.4.
    /// The clip ends at 3 s and the timeline at 4, so the last check at 3.5 s sees the clip's end
    /// and not the director stopping.
    /// </summary>
    [Fact]
    public void The_audio_track_plays_its_clip_on_the_bound_source_with_the_weighted_volume()
    {
        using var f = new CutsceneFixture("""
            duration: 4
            tracks:
              - { kind: audio, name: Drum, clips: [ { sound: Punch, start: 1, duration: 2, blendIn: 1, volume: 0.8 } ] }
            """);
        AudioSource source = f.World.CreateObject("Drum").AddComponent<AudioSource>();
        // Without this the source could start by itself and spoil the check that nothing plays
        // before the clip.
        source.PlayOnAwake = false;
        f.Director.SetBinding("Drum", source.GameObject);
        f.Director.Play();

        f.Director.CurrentTime = 0.5;
        f.World.Step(0.01f);
        bool before = source.IsPlaying;
        f.Director.CurrentTime = 1.5;
        f.World.Step(0.01f);
        (bool playing, float volume, string? clip) = (source.IsPlaying, source.Volume, source.Clip?.Name);
        // Pausing the director must silence the source too, which is read before Resume undoes it.
        f.Director.Pause();
        bool paused = source.IsPlaying;
        f.Director.Resume();
        f.Director.CurrentTime = 3.5;
        f.World.Step(0.01f);

        Assert.False(before);
        Assert.Equal((true, 0.4f, "Punch"), (playing, MathF.Round(volume, 3), clip));
        Assert.False(paused);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Custom_tracks_get_every_input_weight_and_their_hooks_in_order()
    {
        // The journal is static and would otherwise still hold entries from an earlier test.
        ProbeClip.Journal.Clear();
        using var f = new CutsceneFixture("""
            duration: 6
            tracks:
              - kind: custom
                type: ProbeTrack
                name: Probe
                clips:
                  - { start: 0, duration: 4, Label: a, Where: Spot }
                  - { start: 2, duration: 3, Label: b }
            """);
        GameObject spot = f.Object("Spot", "Spot");
        GameObject bound = f.Object("Bound", "Probe");
        f.Director.Play();

        // Clip a covers [0, 4) and b [2, 5). At 3.5 s the overlap is 1.5 / 2 through, so b weighs
        // 0.75 and a 0.25. The last sample lies outside both clips, and there both must be told a
        // weight of 0.
        var weights = new List<(double, float, float)>();
        foreach (double at in new[] { 1.0, 3.0, 3.5, 4.5, 5.5 })
        {
            f.Director.CurrentTime = at;
            f.Director.Evaluate();
            weights.Add((at, Weight(f, 0), Weight(f, 1)));
        }
        f.Director.Stop();

        // The 2 s overlap cross-fades a out and b in; b has no blend-out of its own.
        Assert.Equal([(1.0, 1f, 0f), (3.0, 0.5f, 0.5f), (3.5, 0.25f, 0.75f), (4.5, 0f, 1f), (5.5, 0f, 0f)], weights);
        // Both clips start before either plays, although b is not reached until 2 s. Each pause
        // comes when the time leaves the clip, and the stops come only with Stop.
        Assert.Equal(["a.start", "b.start", "a.play", "b.play", "a.pause", "b.pause", "a.stop", "b.stop"], ProbeClip.Journal);
        Assert.Same(bound, ProbeMixer.LastBinding);
        // The clip's Where key has been resolved through the director's bindings to a transform.
        // The clip state can still be read after Stop.
        Assert.Same(spot.Transform, Behaviour(f, 0).Where);
    }

    /// <summary>
    /// The broken track is listed first, so the box only moves if the error does not end the
    /// evaluation of the later tracks. The mixer has many frames in which to fail, yet one error is
    /// allowed.
    /// </summary>
    [Fact]
    public void A_track_that_throws_is_reported_once_and_skipped_while_the_others_play_on()
    {
        using var f = new CutsceneFixture("""
            duration: 2
            tracks:
              - { kind: custom, type: ThrowingTrack, name: Broken, clips: [ { start: 0, duration: 2 } ] }
              - { kind: transform, name: Box, keys: [ { time: 0, position: [0, 0, 0] }, { time: 2, position: [2, 0, 0] } ] }
            """);
        using LogCapture log = f.World.Log.Capture();
        GameObject box = f.Object("Box", "Box");
        f.Director.Play();
        f.Seconds(1.0);

        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("Custom track \"Broken\"") && m.Contains("mixer broke"));
        Assert.Equal(PlayableState.Playing, f.Director.State);
        // One second of steps reaches 0.9 s, and the box moves 2 units in 2 s.
        Assert.Equal(0.9f, box.Transform.Position.X, 3);
    }

    /// <summary>
    /// Looks only at track 0, so the probe track must be the first in its timeline. The clip index
    /// follows the order in the YAML.
    /// </summary>
    private static ProbeBehaviour Behaviour(CutsceneFixture f, int clip) => (ProbeBehaviour)f.Director.GetClipState(0, clip)!;

    /// <summary>
    /// Gives the weight the clip's behaviour last received, rounded so that blend fractions can be
    /// compared exactly.
    /// </summary>
    private static float Weight(CutsceneFixture f, int clip) => MathF.Round(Behaviour(f, clip).LastWeight, 3);
}

internal static class VectorAssertions
{
    /// <summary>
    /// Compares by straight-line distance, with the tolerance included. A NaN component fails the
    /// check, since comparing with NaN is false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
