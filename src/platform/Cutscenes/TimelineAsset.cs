namespace Silverback.Platform.Cutscenes;

/// <summary>
/// A cutscene as data: a length in seconds and its tracks in file order. Read from content/timelines/*.yaml
/// (<see cref="TimelineFile"/>), immutable once loaded and shared by every director that plays it.
/// </summary>
public sealed class TimelineAsset
{
    public TimelineAsset(string name, double duration, IReadOnlyList<TrackAsset> tracks)
    {
        Name = name;
        Duration = duration;
        Tracks = tracks;
    }

    public string Name { get; }

    /// <summary>Length in seconds; the director's end.</summary>
    public double Duration { get; }

    /// <summary>The output tracks, in file order; each has a display name (shared names allowed) and a unique key.</summary>
    public IReadOnlyList<TrackAsset> Tracks { get; }

    public override string ToString() => $"timeline \"{Name}\" ({Duration} s, {Tracks.Count} tracks)";
}
