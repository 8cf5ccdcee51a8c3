namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Camera shots: bound to a camera brain, each shot names (by binding key) the virtual camera to show. While a
/// shot plays the brain shows it whatever the priorities; a shot's blend-in starts from the camera the priorities
/// pick, overlapping shots cross-fade, and outside every shot the brain is given back to its priorities.
/// </summary>
public sealed class CameraTrack : TrackAsset
{
    internal CameraTrack(CameraShot[] shots) => Shots = shots;

    public override TrackKind Kind => TrackKind.Camera;

    public IReadOnlyList<CameraShot> Shots { get; }
}

public sealed class CameraShot
{
    internal CameraShot(string camera, ClipTiming timing)
    {
        Camera = camera;
        Timing = timing;
    }

    /// <summary>Binding key of the shot's virtual camera.</summary>
    public string Camera { get; }

    public ClipTiming Timing { get; internal set; }
}
