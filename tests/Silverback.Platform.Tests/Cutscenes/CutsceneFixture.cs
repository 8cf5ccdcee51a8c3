/*
 * Supplies the shared setup and the test doubles for cutscene tests. CutsceneFixture parses inline
 * YAML into a director's timeline and steps its world. The probe types plug into the custom track
 * hooks: ProbeTrack makes the mixer, ProbeClip makes a ProbeBehaviour per playable, behaviours
 * write their lifecycle hooks to a static journal, and the mixer stores input weights on them each
 * frame. That static state outlives a fixture, so tests that read it must reset it first and must
 * not run in parallel.
 */
using Silverback.Platform.Cutscenes;

namespace Silverback.Platform.Tests.Cutscenes;

/// <summary>A world with one director on an active "Director" object, playing a timeline written inline.</summary>
internal sealed class CutsceneFixture : IDisposable
{
    public readonly World World;
    public readonly PlayableDirector Director;

    /// <summary>
    /// A world passed in becomes the fixture's own: Dispose disposes it as well.
    /// </summary>
    public CutsceneFixture(string timelineYaml, World? world = null)
    {
        World = world ?? TestWorld.Create();
        Director = World.CreateObject("Director").AddComponent<PlayableDirector>();
        Director.Timeline = TimelineFile.Parse(timelineYaml, "test.yaml");
    }

    /// <summary>
    /// The object's name and its binding key are separate; the key is what the director looks up.
    /// </summary>
    public GameObject Object(string name, string key, bool active = true)
    {
        GameObject go = World.CreateObject(name);
        go.SetActive(active);
        Director.SetBinding(key, go);
        return go;
    }

    /// <summary>Frames of 0.1 s (steps of exactly representable tenths are not needed: tests compare with tolerances).</summary>
    public void Seconds(double seconds, float frame = 0.1f)
    {
        // Rounding is needed because 0.1f is slightly above a tenth: 1.0 / 0.1f gives 9.99999985,
        // which a plain cast would cut to 9 frames.
        int frames = (int)Math.Round(seconds / frame);
        World.StepFrames(frames, frame);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A custom track for tests: its mixer writes every input's weight, and every hook call, to a shared journal.</summary>
public sealed class ProbeTrack : CutsceneTrackAsset
{
    public override Type ClipType => typeof(ProbeClip);

    public override CutsceneMixerBehaviour CreateTrackMixer() => new ProbeMixer();
}

public sealed class ProbeClip : CutsceneClipAsset
{
    public string Label = "";
    public float Amount;
    public ExposedReference<Transform> Where;

    public static readonly List<string> Journal = new();

    /// <summary>
    /// The exposed reference is resolved against the director here, once per playable, so a binding
    /// changed later does not reach a behaviour that already exists.
    /// </summary>
    public override CutsceneBehaviour CreatePlayable(PlayableDirector owner) =>
        new ProbeBehaviour { Label = Label, Where = Where.Resolve(owner) };
}

public sealed class ProbeBehaviour : CutsceneBehaviour
{
    public string Label = "";
    public Transform? Where;
    /// <summary>
    /// Written by ProbeMixer, so it keeps the weight of the last processed frame once processing
    /// stops.
    /// </summary>
    public float LastWeight;

    public override void OnGraphStart() => ProbeClip.Journal.Add($"{Label}.start");
    public override void OnGraphStop() => ProbeClip.Journal.Add($"{Label}.stop");
    public override void OnBehaviourPlay() => ProbeClip.Journal.Add($"{Label}.play");
    public override void OnBehaviourPause() => ProbeClip.Journal.Add($"{Label}.pause");
}

public sealed class ProbeMixer : CutsceneMixerBehaviour
{
    public static object? LastBinding;
    public static int Frames;

    public override void ProcessFrame(CutsceneMixerInputs inputs, object? playerData)
    {
        LastBinding = playerData;
        Frames++;
        // GetInput asks for a ProbeBehaviour, which holds because ProbeTrack's clips are
        // ProbeClips and those create nothing else.
        for (int i = 0; i < inputs.InputCount; i++) inputs.GetInput<ProbeBehaviour>(i).LastWeight = inputs.GetInputWeight(i);
    }
}

/// <summary>A custom track whose mixer always throws.</summary>
public sealed class ThrowingTrack : CutsceneTrackAsset
{
    public override Type ClipType => typeof(ProbeClip);

    public override CutsceneMixerBehaviour CreateTrackMixer() => new ThrowingMixer();

    private sealed class ThrowingMixer : CutsceneMixerBehaviour
    {
        /// <summary>
        /// Creating the mixer succeeds; the failure comes only when a frame is processed.
        /// </summary>
        public override void ProcessFrame(CutsceneMixerInputs inputs, object? playerData) => throw new InvalidOperationException("mixer broke");
    }
}
