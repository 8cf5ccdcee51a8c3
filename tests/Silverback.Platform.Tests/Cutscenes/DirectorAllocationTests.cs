using System.Text;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Cameras;
using Silverback.Platform.Cutscenes;
using Silverback.Platform.Tests.Animation;
using Silverback.Testing;

namespace Silverback.Platform.Tests.Cutscenes;

[Collection("cutscene probes")]
public class DirectorAllocationTests
{
    /// <summary>Twenty tracks of every kind, with clips switching on and off every few seconds of a long timeline.</summary>
    private static string TwentyTracks()
    {
        var y = new StringBuilder("duration: 1000\ntracks:\n");
        string Clips(string extra) => string.Join(", ", Enumerable.Range(0, 50).Select(i => $"{{ start: {i * 20}, duration: 12{extra} }}"));
        for (int i = 0; i < 4; i++) y.Append($"  - {{ kind: activation, name: A{i}, clips: [ {Clips("")} ] }}\n");
        for (int i = 0; i < 4; i++) y.Append($"  - {{ kind: transform, name: T{i}, keys: [ {{ time: 0, position: [0, 0, 0], rotation: [0, 0, 0] }}, {{ time: 1000, position: [100, 0, 0], rotation: [0, 180, 0] }} ] }}\n");
        for (int i = 0; i < 4; i++) y.Append($"  - {{ kind: custom, type: ProbeTrack, name: C{i}, clips: [ {Clips(", blendIn: 2, blendOut: 2")} ] }}\n");
        for (int i = 0; i < 3; i++) y.Append($"  - {{ kind: animation, name: Hero, key: H{i}, clips: [ {Clips(", blendIn: 2, blendOut: 2").Replace("{ start", "{ clip: Walk, start")} ] }}\n");
        for (int i = 0; i < 2; i++) y.Append($"  - {{ kind: signal, name: S{i}, markers: [ {string.Join(", ", Enumerable.Range(0, 100).Select(k => $"{{ time: {k * 10 + i}, signal: Beat }}"))} ] }}\n");
        y.Append($"  - {{ kind: camera, name: Camera, clips: [ {Clips(", blendIn: 1").Replace("{ start", "{ camera: Shot, start")} ] }}\n");
        for (int i = 0; i < 2; i++) y.Append($"  - {{ kind: audio, name: Au{i}, clips: [ {Clips("").Replace("{ start", "{ sound: Punch, start")} ] }}\n");
        return y.ToString();
    }

    [Fact]
    public void Evaluating_a_timeline_of_twenty_tracks_allocates_nothing_per_frame()
    {
        (World world, Animator animator, _, _) = AnimationFixture.Character();
        using (world)
        {
            animator.Controller = null; // the fixture's own state behaviours write a journal line every frame
            var director = world.CreateObject("Director").AddComponent<PlayableDirector>();
            director.Timeline = TimelineFile.Parse(TwentyTracks(), "twenty.yaml");
            Assert.Equal(20, director.Outputs.Count);
            foreach (TrackAsset t in director.Outputs) director.SetBinding(t.Key, world.CreateObject(t.Key));
            for (int i = 0; i < 3; i++) director.SetBinding("H" + i, animator);
            director.SetBinding("Camera", world.CreateObject("Brain").AddComponent<CameraBrain>());
            director.SetBinding("Shot", world.CreateObject("Shot").AddComponent<VirtualCamera>());
            for (int i = 0; i < 2; i++) director.SetBinding("Au" + i, world.CreateObject("Speaker" + i).AddComponent<AudioSource>());
            var beat = new CutsceneSignalReaction { Signal = "Beat" };
            int beats = 0;
            beat.Reaction.AddListener(() => beats++);
            director.Signals.Add(beat);
            director.Play();

            void Run() => world.StepFrames(600, 0.05f); // 30 s: every kind of clip starts and ends, signals fire
            Run();
            long allocated = AllocationMeter.Quietest(Run);

            Assert.True(beats > 0);
            Assert.Equal(PlayableState.Playing, director.State);
            Assert.Equal(0, allocated);
        }
    }
}
