/*
 * Checks when a NavMeshAgentControlTrack clip gives a character's mover a new target and when it
 * leaves the target alone. Each test builds a MoverLevel, adds a director through Cutscene, and
 * compares Mover.target with the two destination transforms. The overlap test sets the time by
 * hand and evaluates, while the others play the timeline over world frames.
 */
using System.Numerics;
using Silverback.Game.Tests.Opponents;
using Silverback.Platform.Cutscenes;

namespace Silverback.Game.Tests.Cutscenes;

public class DestinationTrackTests
{
    /// <summary>
    /// The clips cover 0 to 4 and 2 to 6, so they overlap from 2 to 4 and the last two seconds have
    /// no clip.
    /// </summary>
    private const string TwoClips = """
        duration: 8
        tracks:
          - kind: custom
            type: NavMeshAgentControlTrack
            name: Soldier
            clips:
              - { start: 0, duration: 4, destination: First }
              - { start: 2, duration: 4, destination: Second }
        """;

    /// <summary>
    /// The destination names in the YAML are looked up as bindings, as is the track name "Soldier".
    /// The director is returned without being started, so a test can still change a binding before
    /// Play.
    /// </summary>
    private static (PlayableDirector Director, Transform First, Transform Second) Cutscene(MoverLevel level, string timeline = TwoClips)
    {
        var director = level.World.CreateObject("Director").AddComponent<PlayableDirector>();
        director.Timeline = TimelineFile.Parse(timeline, "soldier.yaml");
        Transform first = level.World.CreateObject("First").Transform;
        first.Position = new Vector3(10f, 0f, 20f);
        Transform second = level.World.CreateObject("Second").Transform;
        second.Position = new Vector3(20f, 0f, 10f);
        director.SetBinding("Soldier", level.Character);
        director.SetBinding("First", first);
        director.SetBinding("Second", second);
        return (director, first, second);
    }

    [Fact]
    public void Overlapping_clips_switch_the_target_once_the_second_weighs_more_than_half_not_at_exactly_half()
    {
        using var level = new MoverLevel(new Vector3(5f, 0f, 5f), new Vector3(30f, 0f, 30f), walking: false);
        level.Frames(3);
        (PlayableDirector director, Transform first, Transform second) = Cutscene(level);
        director.Play();

        var targets = new List<(double, string?)>();
        // The times rise because each target carries over from the sample before. 3.0 and 3.01
        // stand on either side of the switch, and 7.0 lies one second past the end of the second
        // clip.
        foreach (double at in new[] { 0.0, 2.5, 3.0, 3.01, 3.5, 7.0 })
        {
            director.CurrentTime = at;
            director.Evaluate();
            targets.Add((at, level.Mover.target?.Name));
        }

        // The second clip fades in over 2..4: 0.5 at 3.0 exactly, above it just after; after both clips it stays.
        Assert.Equal([(0.0, "First"), (2.5, "First"), (3.0, "First"), (3.01, "Second"), (3.5, "Second"), (7.0, "Second")], targets);
    }

    [Fact]
    public void A_clip_that_starts_off_the_mesh_sets_the_target_on_the_first_later_frame_on_the_mesh()
    {
        // This start lies outside the mesh, which the IsOnNavMesh check further down confirms.
        using var level = new MoverLevel(new Vector3(90f, 0f, 90f), new Vector3(30f, 0f, 30f), walking: false);
        level.Frames(3);
        (PlayableDirector director, Transform first, _) = Cutscene(level, """
            duration: 8
            tracks:
              - { kind: custom, type: NavMeshAgentControlTrack, name: Soldier, clips: [ { start: 0, duration: 8, destination: First } ] }
            """);
        director.Play();
        level.Frames(5);
        Transform? whileOff = level.Mover.target;
        // Holds IsOnNavMesh itself, so false means the agent was off the mesh, and false is what
        // the assert expects.
        bool wasOff = level.Agent.IsOnNavMesh;

        level.Character.Transform.Position = new Vector3(5f, 0f, 5f);
        int frames = 0;
        // The bound of 30 only ends the loop if the target is never set; the real limit is the
        // assert of at most 3 frames.
        while (level.Mover.target != first && frames < 30)
        {
            level.Frames(1);
            frames++;
        }

        Assert.False(wasOff);
        Assert.Null(whileOff);
        Assert.Same(first, level.Mover.target);
        Assert.True(frames <= 3, $"took {frames} frames after reaching the mesh");
    }

    [Fact]
    public void Each_playing_redirects_again_and_a_target_set_later_in_the_same_playing_is_kept()
    {
        using var level = new MoverLevel(new Vector3(5f, 0f, 5f), new Vector3(30f, 0f, 30f), walking: false);
        level.Frames(3);
        (PlayableDirector director, Transform first, _) = Cutscene(level);
        director.Play();
        level.Frames(2);
        // Confirms that the clip has already set its target, without which the later steps would
        // prove nothing.
        Assert.Same(first, level.Mover.target);

        level.Mover.SetTargetPlayer(); // a scene event later in the clip: the clip does not set it again
        level.Frames(2);
        Transform? kept = level.Mover.target;
        // Stopping and playing again begins a new playing, in which the same clip sets its target
        // once more.
        director.Stop();
        director.Play();
        level.Frames(2);

        // After two more frames inside the clip the mover still had the target from
        // SetTargetPlayer.
        Assert.NotSame(first, kept);
        Assert.Same(first, level.Mover.target);
    }

    [Fact]
    public void A_track_bound_to_something_without_a_mover_changes_nothing()
    {
        using var level = new MoverLevel(new Vector3(5f, 0f, 5f), new Vector3(30f, 0f, 30f), walking: false);
        level.Frames(3);
        // Set beforehand, so that "unchanged" means a particular target and not merely null.
        level.Mover.SetTarget(level.Target);
        (PlayableDirector director, _, _) = Cutscene(level);
        // Replaces the binding made by Cutscene with an object that has no mover.
        director.SetBinding("Soldier", level.World.CreateObject("Statue"));
        director.Play();
        level.Frames(5);

        Assert.Same(level.Target, level.Mover.target);
        // The unusable binding must not stop the cutscene either.
        Assert.Equal(PlayableState.Playing, director.State);
    }
}
