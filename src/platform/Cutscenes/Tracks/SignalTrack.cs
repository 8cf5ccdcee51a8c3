namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Named signals at times. When playback passes a marker the director fires the scene event list its scene data
/// gives for that signal name. A jump of the time skips markers, except retroactive ones jumped over forwards.
/// </summary>
public sealed class SignalTrack : TrackAsset
{
    internal SignalTrack(SignalMarker[] markers) => Markers = markers;

    public override TrackKind Kind => TrackKind.Signal;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<SignalMarker> Markers { get; }
}

public sealed record SignalMarker(double Time, string Signal, bool Retroactive);
