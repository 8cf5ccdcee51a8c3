namespace Silverback.Platform.Cutscenes;

/// <summary>
/// One output track of a timeline. <see cref="Name"/> is what callers search for (two tracks may share it);
/// <see cref="Key"/> is unique within the timeline and is what a director binds a scene object to.
/// </summary>
public abstract class TrackAsset
{
    public string Name { get; internal set; } = string.Empty;

    public string Key { get; internal set; } = string.Empty;

    public abstract TrackKind Kind { get; }

    public override string ToString() => $"{Kind} track \"{Name}\" (key \"{Key}\")";
}

public enum TrackKind
{
    Activation,
    Animation,
    Transform,
    Camera,
    Signal,
    Audio,
    Custom,
}
