/*
 * Fires the signals of the markers that playback has passed since the last evaluation.
 */
namespace Silverback.Platform.Cutscenes;

internal sealed class SignalRuntime : TrackRuntime
{
    private readonly SignalTrack _track;

    public SignalRuntime(PlayableDirector director, SignalTrack track) : base(director, track) => _track = track;

    public override void Bind() { }

    public override void Evaluate(double time, double previous, bool jumped)
    {
        if (!(time > previous)) return; // held, or set backwards: nothing is passed
        IReadOnlyList<SignalMarker> markers = _track.Markers;
        for (int i = 0; i < markers.Count; i++)
        {
            SignalMarker m = markers[i];
            // The window excludes its start and includes its end: from 1.0 to 1.5, a marker at 1.0
            // is skipped and one at 1.5 fires.
            if (m.Time <= previous) continue;
            // Markers are sorted by time, so the rest lie later still.
            if (m.Time > time) break;
            if (jumped && !m.Retroactive) continue;
            Director.FireSignal(m.Signal);
            if (Director.State != PlayableState.Playing) return; // a reaction stopped or paused the cutscene
        }
    }
}
