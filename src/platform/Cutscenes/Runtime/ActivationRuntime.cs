/*
 * Switches the bound game object on while the time lies in a clip of the track and off elsewhere.
 * Start notes the object's state after Bind has found it, so that Stop can put it back under
 * Revert.
 */
namespace Silverback.Platform.Cutscenes;

internal sealed class ActivationRuntime : TrackRuntime
{
    private readonly ActivationTrack _track;
    private GameObject? _target;
    private bool _activeAtStart;

    public ActivationRuntime(PlayableDirector director, ActivationTrack track) : base(director, track) => _track = track;

    public override void Bind() => _target = BindingCast.As<GameObject>(Bound);

    public override void Start()
    {
        if (Live.Is(_target)) _activeAtStart = _target.ActiveSelf;
    }

    public override void Evaluate(double time, double previous, bool jumped)
    {
        if (!Live.Is(_target)) return;
        bool active = false;
        IReadOnlyList<ClipTiming> clips = _track.Clips;
        for (int i = 0; i < clips.Count && !active; i++) active = clips[i].Contains(time);
        // Calls SetActive only on a change, not again at every evaluation.
        if (_target.ActiveSelf != active) _target.SetActive(active);
    }

    public override void Stop()
    {
        if (!Live.Is(_target)) return;
        // LeaveAsIs has no case here, so the object keeps the state the last evaluation gave it.
        switch (_track.PostPlayback)
        {
            case PostPlaybackState.Active: _target.SetActive(true); break;
            case PostPlaybackState.Inactive: _target.SetActive(false); break;
            case PostPlaybackState.Revert: _target.SetActive(_activeAtStart); break;
        }
    }
}
