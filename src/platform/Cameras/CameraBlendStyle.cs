namespace Silverback.Platform.Cameras;

/// <summary>How a blend between two cameras moves over its duration.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera is shown at once.</summary>
    Cut,

    /// <summary>Slow start, slow end (3t² − 2t³).</summary>
    EaseInOut,

    /// <summary>Slow start, full speed at the end (2t² − t³).</summary>
    EaseIn,

    /// <summary>Full speed at the start, slow end (t + t² − t³).</summary>
    EaseOut,

    /// <summary>Very slow start, fast end (t³).</summary>
    HardIn,

    /// <summary>Fast start, very slow end (1 − (1 − t)³).</summary>
    HardOut,

    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>The definition's own curve.</summary>
    Custom,
}
