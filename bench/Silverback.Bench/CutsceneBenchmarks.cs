using System.Text;
using BenchmarkDotNet.Attributes;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Cameras;
using Silverback.Platform.Cutscenes;

namespace Silverback.Bench;

/// <summary>
/// A director playing a timeline of 20 tracks (4 activation, 4 transform, 4 custom, 3 animation on one gorilla,
/// 2 signal, 1 camera, 2 audio) of a 60-second cutscene, six clips each, switching on and off every few seconds. "Frame" is one world step of
/// 1/60 s with nothing else in the scene but the bound objects; "Evaluate" is the director's evaluation alone.
/// </summary>
[MemoryDiagnoser]
public class CutsceneBenchmarks
{
    private World _world = null!;
    private PlayableDirector _director = null!;
    private double _time;

    public sealed class CountingTrack : CutsceneTrackAsset
    {
        public override Type ClipType => typeof(CountingClip);

        public override CutsceneMixerBehaviour CreateTrackMixer() => new CountingMixer();
    }

    public sealed class CountingClip : CutsceneClipAsset
    {
        public override CutsceneBehaviour CreatePlayable(PlayableDirector owner) => new CountingState();
    }

    public sealed class CountingState : CutsceneBehaviour
    {
        public float Weight;
    }

    public sealed class CountingMixer : CutsceneMixerBehaviour
    {
        public override void ProcessFrame(CutsceneMixerInputs inputs, object? playerData)
        {
            for (int i = 0; i < inputs.InputCount; i++) inputs.GetInput<CountingState>(i).Weight = inputs.GetInputWeight(i);
        }
    }

    private static string Timeline()
    {
        var y = new StringBuilder("duration: 60\ntracks:\n");
        string Clips(string head, string extra) =>
            string.Join(", ", Enumerable.Range(0, 6).Select(i => $"{{ {head}start: {i * 10}, duration: 6{extra} }}"));
        for (int i = 0; i < 4; i++) y.Append($"  - {{ kind: activation, name: A{i}, clips: [ {Clips("", "")} ] }}\n");
        for (int i = 0; i < 4; i++)
            y.Append($"  - {{ kind: transform, name: T{i}, keys: [ {string.Join(", ", Enumerable.Range(0, 7).Select(k => $"{{ time: {k * 10}, position: [{k}, 0, 0], rotation: [0, {k * 30}, 0] }}"))} ] }}\n");
        for (int i = 0; i < 4; i++) y.Append($"  - {{ kind: custom, type: CountingTrack, name: C{i}, clips: [ {Clips("", ", blendIn: 2, blendOut: 2")} ] }}\n");
        for (int i = 0; i < 3; i++) y.Append($"  - {{ kind: animation, name: Gorilla, key: G{i}, clips: [ {Clips("clip: Walk, ", ", blendIn: 2, blendOut: 2")} ] }}\n");
        for (int i = 0; i < 2; i++)
            y.Append($"  - {{ kind: signal, name: S{i}, markers: [ {string.Join(", ", Enumerable.Range(0, 12).Select(k => $"{{ time: {k * 5 + i}, signal: Beat }}"))} ] }}\n");
        y.Append($"  - {{ kind: camera, name: Camera, clips: [ {Clips("camera: Shot, ", ", blendIn: 1")} ] }}\n");
        for (int i = 0; i < 2; i++) y.Append($"  - {{ kind: audio, name: Au{i}, clips: [ {Clips("sound: Punch, ", "")} ] }}\n");
        return y.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3, InMemoryPreferences = true, DataDirectory = Path.GetTempPath() });
        StateBehaviourTypes.Register(typeof(m_AnimatorSetBool));
        StateBehaviourTypes.Register(typeof(m_AnimatorExitBool));
        string characters = Path.Combine(_world.ContentRoot!, "characters");
        AnimationLibrary library = AnimationLibrary.LoadDirectory(characters);
        _world.GetSystem<AnimationSystem>().Library = library;
        GameObject gorilla = _world.CreateObject("Gorilla");
        gorilla.AddComponent<CharacterBody>().Rig = library.FindRig("gorilla");
        Animator animator = gorilla.AddComponent<Animator>();

        _director = _world.CreateObject("Director").AddComponent<PlayableDirector>();
        _director.Timeline = TimelineFile.Parse(Timeline(), "bench.yaml");
        foreach (TrackAsset t in _director.Outputs) _director.SetBinding(t.Key, _world.CreateObject(t.Key));
        for (int i = 0; i < 3; i++) _director.SetBinding("G" + i, animator);
        _director.SetBinding("Camera", _world.CreateObject("Brain").AddComponent<CameraBrain>());
        _director.SetBinding("Shot", _world.CreateObject("Shot").AddComponent<VirtualCamera>());
        for (int i = 0; i < 2; i++) _director.SetBinding("Au" + i, _world.CreateObject("Speaker" + i).AddComponent<AudioSource>());
        var beat = new CutsceneSignalReaction { Signal = "Beat" };
        beat.Reaction.AddListener(static () => { });
        _director.Signals.Add(beat);
        _director.Play();
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One frame; the cutscene starts over a second before its end, so it plays on for ever.</summary>
    [Benchmark]
    public void Frame()
    {
        if (_director.CurrentTime > 59.0) _director.CurrentTime = 0.0;
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void Evaluate()
    {
        _time = (_time + 1.0 / 60.0) % 60.0;
        _director.CurrentTime = _time;
        _director.Evaluate();
    }
}
