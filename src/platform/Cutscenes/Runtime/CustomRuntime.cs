/*
 * Drives a custom track by calling its clip behaviours and its mixer. The behaviours, the active
 * flags and the mixer's weights all share the index of the track's clip list. Evaluate updates
 * each clip's weight and tells its behaviour when the time enters or leaves the clip, and only
 * then runs the mixer, which so sees the whole track at the new time.
 */
namespace Silverback.Platform.Cutscenes;

internal sealed class CustomRuntime : TrackRuntime
{
    private readonly CutsceneTrackAsset _track;
    private readonly CutsceneBehaviour[] _behaviours;
    private readonly bool[] _active;
    private readonly CutsceneMixerBehaviour _mixer;
    private readonly CutsceneMixerInputs _inputs;
    private object? _binding;

    /// <summary>Makes every clip's state and the mixer: the clips resolve their references against this director now.</summary>
    public CustomRuntime(PlayableDirector director, CutsceneTrackAsset track) : base(director, track)
    {
        _track = track;
        IReadOnlyList<CustomClipSlot> clips = track.Clips;
        _behaviours = new CutsceneBehaviour[clips.Count];
        for (int i = 0; i < clips.Count; i++) _behaviours[i] = clips[i].Clip.CreatePlayable(director);
        _active = new bool[clips.Count];
        _mixer = track.CreateTrackMixer();
        _inputs = new CutsceneMixerInputs(_behaviours, director);
    }

    /// <summary>
    /// The unsigned cast checks both ends at once: -1 becomes 4294967295, which is past the array,
    /// and gives null.
    /// </summary>
    public CutsceneBehaviour? GetState(int clip) => (uint)clip < (uint)_behaviours.Length ? _behaviours[clip] : null;

    public override void Bind()
    {
        EngineObject? bound = Bound;
        _binding = _track.BindingType is { } type ? BindingCast.As(bound, type) : Live.Is(bound) ? bound : null;
    }

    public override void Start()
    {
        for (int i = 0; i < _behaviours.Length; i++) _behaviours[i].OnGraphStart();
        _mixer.OnGraphStart();
    }

    public override void Evaluate(double time, double previous, bool jumped)
    {
        IReadOnlyList<CustomClipSlot> clips = _track.Clips;
        for (int i = 0; i < _behaviours.Length; i++)
        {
            float w = clips[i].Timing.Weight(time);
            _inputs.SetWeight(i, w);
            // Activity follows the clip's range, not its weight: at the first instant of a
            // blend-in the weight is still 0, yet OnBehaviourPlay is called.
            bool active = clips[i].Timing.Contains(time);
            if (active == _active[i]) continue;
            _active[i] = active;
            if (active) _behaviours[i].OnBehaviourPlay();
            else _behaviours[i].OnBehaviourPause();
        }
        _inputs.Time = time;
        // A bound object destroyed since binding reads as nothing.
        object? binding = _binding is EngineObject e && !Live.Is(e) ? null : _binding;
        _mixer.ProcessFrame(_inputs, binding);
    }

    public override void Stop()
    {
        for (int i = 0; i < _behaviours.Length; i++)
        {
            // A clip the time is still inside gets its closing OnBehaviourPause before
            // OnGraphStop, so each play call is matched by a pause.
            if (_active[i]) _behaviours[i].OnBehaviourPause();
            _active[i] = false;
            _behaviours[i].OnGraphStop();
        }
        _mixer.OnGraphStop();
    }
}
