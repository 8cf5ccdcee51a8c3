/*
 * Checks how timeline YAML becomes a TimelineAsset, and how mistakes in it are reported. The first
 * two tests call TimelineFile.Parse directly on text, with a path that supplies the asset's name
 * and the start of each error message. The last two go through a scene instead: they write a scene
 * and a timeline into a temporary content folder, install that folder in a world and load the
 * scene, so that the director gets its timeline from its component data.
 */
using Silverback.Platform.Cutscenes;
using Silverback.Platform.SceneData;
using Silverback.Platform.Tests.SceneData;

namespace Silverback.Platform.Tests.Cutscenes;

/// <summary>
/// Shares the collection of the director tests because both use the probe track types, which hold
/// static state.
/// </summary>
[Collection("cutscene probes")]
public class TimelineFileTests
{
    /// <summary>
    /// One timeline with each track kind. Player appears twice, which is allowed because the two
    /// tracks have different keys. The signal markers are written out of time order on purpose,
    /// with B at 7 s before A at 2 s.
    /// </summary>
    private const string Good = """
        duration: 10
        tracks:
          - { kind: activation, name: Events, postPlayback: inactive, clips: [ { start: 0, duration: 10 } ] }
          - kind: animation
            name: Player
            key: PlayerBody
            clips:
              - { clip: Idle, start: 0, duration: 6 }
              - { clip: Walk, start: 4, duration: 6 }
          - { kind: transform, name: Player, key: PlayerPlace, keys: [ { time: 0, position: [0, 0, 0] }, { time: 10, position: [10, 0, 0] } ] }
          - { kind: camera, name: Camera, clips: [ { camera: Cam, start: 1, duration: 2, blendIn: 0.5 } ] }
          - { kind: signal, name: Cues, markers: [ { time: 7, signal: B }, { time: 2, signal: A, retroactive: true } ] }
          - { kind: audio, name: Drums, clips: [ { sound: Punch, start: 0, duration: 1, volume: 0.5 } ] }
          - { kind: custom, type: ProbeTrack, name: Probe, clips: [ { start: 0, duration: 2, Label: a, Amount: 3, Where: Spot } ] }
        """;

    [Fact]
    public void A_timeline_file_gives_tracks_with_names_keys_and_cross_faded_overlaps()
    {
        TimelineAsset t = TimelineFile.Parse(Good, "content/timelines/Intro.yaml");

        // The name is the file name in the path, without folder or extension.
        Assert.Equal("Intro", t.Name);
        Assert.Equal(10, t.Duration);
        // Each entry reads name/key/kind. A track without a key of its own takes its name as key,
        // as in Events/Events. Tracks keep their order in the file, which the indexed casts below
        // depend on.
        Assert.Equal(
            ["Events/Events/Activation", "Player/PlayerBody/Animation", "Player/PlayerPlace/Transform", "Camera/Camera/Camera",
             "Cues/Cues/Signal", "Drums/Drums/Audio", "Probe/Probe/Custom"],
            t.Tracks.Select(x => $"{x.Name}/{x.Key}/{x.Kind}"));
        var anim = (AnimationTrack)t.Tracks[1];
        // Idle [0,6) and Walk [4,10) overlap by 2 s: Idle fades out and Walk fades in over it.
        Assert.Equal((0.0, 2.0), (anim.Clips[0].Timing.BlendIn, anim.Clips[0].Timing.BlendOut));
        Assert.Equal((2.0, 0.0), (anim.Clips[1].Timing.BlendIn, anim.Clips[1].Timing.BlendOut));
        // The markers come back sorted by time, not in the order they were written.
        Assert.Equal(["A", "B"], ((SignalTrack)t.Tracks[4]).Markers.Select(m => m.Signal));
        var clip = (ProbeClip)((ProbeTrack)t.Tracks[6]).Clips[0].Clip;
        // At this stage Where is still only a key. Parsing knows no scene objects, and a
        // director's bindings resolve it later.
        Assert.Equal(("a", 3f, "Spot"), (clip.Label, clip.Amount, clip.Where.Key));
    }

    /// <summary>
    /// Each row holds a bad file, the line and column its message must start with, and a part of
    /// the problem text. Both numbers count from 1 and point at the offending value, or at the
    /// enclosing mapping when a field is missing: in "duration: 0" the 0 stands in column 11, and a
    /// track without a name is reported at its opening brace, 3:5. For a duplicate key the place is
    /// that of the second track, and the text names the line of the first.
    /// </summary>
    [Theory]
    [InlineData("duration: 0\ntracks: []", "1:11", "duration must be above zero")]
    [InlineData("duration: 5\ntrack: []", "2:1", "unknown field 'track' in timeline")]
    [InlineData("duration: 5", "1:1", "missing field 'tracks'")]
    [InlineData("duration: 5\ntracks:\n  - { kind: lights, name: A }", "3:13", "kind: unknown track kind \"lights\"")]
    [InlineData("duration: 5\ntracks:\n  - { kind: signal, markers: [] }", "3:5", "missing field 'name'")]
    [InlineData("duration: 5\ntracks:\n  - { kind: signal, name: A, markers: [] }\n  - { kind: signal, name: A, markers: [] }", "4:27", "key: \"A\" is already the key of the track at line 3")]
    [InlineData("duration: 5\ntracks:\n  - { kind: activation, name: A, clips: [ { start: 4, duration: 2 } ] }", "3:65", "the clip ends at 6, after the timeline's end at 5")]
    [InlineData("duration: 5\ntracks:\n  - { kind: activation, name: A, clips: [ { start: -1, duration: 2 } ] }", "3:52", "start must not be negative")]
    [InlineData("duration: 5\ntracks:\n  - { kind: activation, name: A, clips: [ { start: 0, duration: 2, blendIn: 1 } ] }", "3:68", "unknown field 'blendIn' in activation clip")]
    [InlineData("duration: 5\ntracks:\n  - { kind: animation, name: A, clips: [ { clip: X, start: 0, duration: 2, blendIn: 1.5, blendOut: 1 } ] }", "3:42", "blendIn and blendOut together are longer")]
    [InlineData("duration: 5\ntracks:\n  - { kind: animation, name: A, clips: [ { clip: X, start: 0, duration: 4 }, { clip: Y, start: 1, duration: 2 } ] }", "3:78", "lies wholly inside")]
    [InlineData("duration: 5\ntracks:\n  - { kind: transform, name: A, keys: [ { time: 2, position: [0, 0, 0] }, { time: 1, position: [1, 0, 0] } ] }", "3:83", "time 1 must come after the previous key's 2")]
    [InlineData("duration: 5\ntracks:\n  - { kind: transform, name: A, keys: [ { time: 0, position: [0, 0] } ] }", "3:62", "position must have 3 numbers")]
    [InlineData("duration: 5\ntracks:\n  - { kind: transform, name: A, keys: [ { time: 0, position: [0, 0, 0] }, { time: 1, rotation: [1, 0, 0] } ] }", "3:75", "position: every key of a track keys the position")]
    [InlineData("duration: 5\ntracks:\n  - { kind: signal, name: A, markers: [ { time: 9, signal: S } ] }", "3:49", "time 9 is outside the timeline")]
    [InlineData("duration: 5\ntracks:\n  - { kind: audio, name: A, clips: [ { sound: Nope, start: 0, duration: 1 } ] }", "3:47", "sound: no sound file or stock sound named \"Nope\"")]
    [InlineData("duration: 5\ntracks:\n  - { kind: custom, type: NoSuchTrack, name: A }", "3:27", "type: unknown custom track type \"NoSuchTrack\"")]
    [InlineData("duration: 5\ntracks:\n  - { kind: custom, type: ProbeTrack, name: A, clips: [ { start: 0, duration: 1, Colour: red } ] }", "3:82", "unknown field 'Colour' in a ProbeClip clip (allowed: start, duration, blendIn, blendOut, Label, Amount, Where)")]
    [InlineData("duration: 5\ntracks:\n  - { kind: custom, type: ProbeTrack, name: A, clips: [ { start: 0, duration: 1, Amount: lots } ] }", "3:90", "Amount must be a finite number, not 'lots'")]
    [InlineData("duration: 5\ntracks: [ { kind: signal, name: A, markers: [] ]", "2:", "")]
    public void A_bad_timeline_file_names_file_line_column_and_field(string yaml, string at, string problem)
    {
        // Several rows turn on small sums: a clip starting at 4 and lasting 2 ends at 6, past the
        // end at 5; blends of 1.5 and 1 need 2.5 s in a clip of 2 s; and Y at [1, 3) lies inside X
        // at [0, 4), so there is no edge to cross-fade over.
        var e = Assert.Throws<TimelineDataException>(() => TimelineFile.Parse(yaml, "timelines/Bad.yaml"));

        // Matching the start of the message lets a row give only the line, as "2:" does. The whole
        // message is shown on failure.
        Assert.True(e.Message.StartsWith($"timelines/Bad.yaml:{at}"), e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The timeline path in the scene is relative to the content folder, the same root that AddFile
    /// writes under.
    /// </summary>
    [Fact]
    public void A_scene_sets_a_director_timeline_and_stored_bindings_from_the_content_folder()
    {
        string root = SceneDataFixture.TempContent(("Cut", """
            scene: Cut
            objects:
              - name: Door
              - name: Director
                components:
                  - type: PlayableDirector
                    Timeline: timelines/Open.yaml
                    EndBehaviour: Hold
                    Bindings:
                      - { Key: Door, Target: { ref: "Door" } }
            """));
        SceneDataFixture.AddFile(root, "timelines/Open.yaml",
            "duration: 2\ntracks:\n  - { kind: activation, name: Door, clips: [ { start: 1, duration: 1 } ] }\n");
        using World world = SceneDataFixture.NewWorld();
        // The content must be installed before LoadScene, which finds the scene by name.
        SceneContent.Install(world, root);

        world.Scenes.LoadScene("Cut");
        PlayableDirector director = world.Get<PlayableDirector>("Director");

        // A duration of 2 can only come from Open.yaml, so it shows that the file was read and not
        // just named.
        Assert.Equal(2, director.Duration);
        Assert.Equal(DirectorEndBehaviour.Hold, director.EndBehaviour);
        // The stored reference has become the very object in the loaded world, not a copy or a
        // name.
        Assert.Same(world.Find("Door"), director.GetBinding("Door"));
    }

    /// <summary>
    /// The scene itself is valid and only the timeline it names is broken. The load must fail with
    /// the scene's exception type, yet its message must carry the timeline's file, line and column,
    /// since that is where an author has to look.
    /// </summary>
    [Fact]
    public void A_broken_timeline_stops_the_scene_with_its_own_place()
    {
        string root = SceneDataFixture.TempContent(("Cut", """
            scene: Cut
            objects:
              - name: Director
                components:
                  - type: PlayableDirector
                    Timeline: timelines/Broken.yaml
            """));
        SceneDataFixture.AddFile(root, "timelines/Broken.yaml", "duration: 2\ntracks:\n  - { kind: dance, name: A }\n");
        using World world = SceneDataFixture.NewWorld();
        SceneContent.Install(world, root);

        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene("Cut"));

        Assert.Contains("Broken.yaml:3:13: kind: unknown track kind \"dance\"", e.Message);
    }
}
