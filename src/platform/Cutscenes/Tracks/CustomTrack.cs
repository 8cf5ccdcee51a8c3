namespace Silverback.Platform.Cutscenes;

/// <summary>
/// A track whose clips, per-clip state and mixer are game code. A timeline file names the derived type
/// (<c>kind: custom, type: NameOfTrack</c>); its clips are instances of <see cref="ClipType"/> whose public fields
/// the file sets. When a director starts, every clip makes its per-clip state (<see cref="CutsceneClipAsset.CreatePlayable"/>)
/// and the track makes one mixer; each evaluation hands the mixer every clip's state with its weight.
/// </summary>
public abstract class CutsceneTrackAsset : TrackAsset
{
    public sealed override TrackKind Kind => TrackKind.Custom;

    /// <summary>The clip type of this track; it derives from <see cref="CutsceneClipAsset"/> and has a parameterless constructor.</summary>
    public abstract Type ClipType { get; }

    /// <summary>The type the mixer expects as its bound object (a bound game object is searched for it), or null for the object as bound.</summary>
    public virtual Type? BindingType => null;

    /// <summary>The clips with their timing, in start order (set by the loader).</summary>
    public IReadOnlyList<CustomClipSlot> Clips { get; internal set; } = Array.Empty<CustomClipSlot>();

    public abstract CutsceneMixerBehaviour CreateTrackMixer();
}

public sealed class CustomClipSlot
{
    internal CustomClipSlot(CutsceneClipAsset clip, ClipTiming timing)
    {
        Clip = clip;
        Timing = timing;
    }

    public CutsceneClipAsset Clip { get; }
    public ClipTiming Timing { get; internal set; }
}

/// <summary>A clip as stored in a timeline; makes a fresh per-clip state each time a director starts.</summary>
public abstract class CutsceneClipAsset
{
    public abstract CutsceneBehaviour CreatePlayable(PlayableDirector owner);
}

/// <summary>Per-clip state (or a mixer) of a custom track. Every hook is optional.</summary>
public abstract class CutsceneBehaviour
{
    /// <summary>The director has started playing from the start.</summary>
    public virtual void OnGraphStart() { }

    /// <summary>The director has stopped.</summary>
    public virtual void OnGraphStop() { }

    /// <summary>The clip's weight has become non-zero (the time entered it).</summary>
    public virtual void OnBehaviourPlay() { }

    /// <summary>The clip's weight has become zero again (the time left it, or the director stopped inside it).</summary>
    public virtual void OnBehaviourPause() { }
}

/// <summary>Applies a custom track's clips to its bound object, once per evaluation.</summary>
public abstract class CutsceneMixerBehaviour : CutsceneBehaviour
{
    /// <param name="inputs">every clip's state and weight, in clip order</param>
    /// <param name="playerData">the object bound to the track's key, or null</param>
    public abstract void ProcessFrame(CutsceneMixerInputs inputs, object? playerData);
}

/// <summary>The inputs of a custom track's mixer at one evaluation. Reused from one evaluation to the next.</summary>
public sealed class CutsceneMixerInputs
{
    private readonly CutsceneBehaviour[] _inputs;
    private readonly float[] _weights;

    internal CutsceneMixerInputs(CutsceneBehaviour[] inputs, PlayableDirector director)
    {
        _inputs = inputs;
        _weights = new float[inputs.Length];
        Director = director;
    }

    public PlayableDirector Director { get; }

    /// <summary>The time being evaluated, in seconds from the timeline's start.</summary>
    public double Time { get; internal set; }

    public int InputCount => _inputs.Length;

    public CutsceneBehaviour GetInput(int index) => _inputs[index];

    public T GetInput<T>(int index) where T : CutsceneBehaviour => (T)_inputs[index];

    public float GetInputWeight(int index) => _weights[index];

    internal void SetWeight(int index, float weight) => _weights[index] = weight;
}

/// <summary>
/// A scene object named in a clip by binding key and looked up in the director's bindings (stored in the scene),
/// so a timeline file never names scene paths itself.
/// </summary>
public readonly struct ExposedReference<T> where T : class
{
    public ExposedReference(string key) => Key = key;

    public string Key { get; }

    public bool IsSet => !string.IsNullOrEmpty(Key);

    /// <summary>The bound object as <typeparamref name="T"/> (a game object's transform or component as fits), or null.</summary>
    public T? Resolve(PlayableDirector director) => IsSet ? BindingCast.As<T>(director.GetBinding(Key)) : null;
}

/// <summary>Reads a bound scene object as the type a track or clip needs.</summary>
public static class BindingCast
{
    public static T? As<T>(EngineObject? bound) where T : class => As(bound, typeof(T)) as T;

    public static object? As(EngineObject? bound, Type type)
    {
        if (!Live.Is(bound)) return null;
        if (type.IsInstanceOfType(bound)) return bound;
        GameObject? go = bound switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null) return null;
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        return typeof(Component).IsAssignableFrom(type) ? go.GetComponent(type) : null;
    }
}
