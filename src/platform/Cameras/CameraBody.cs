namespace Silverback.Platform.Cameras;

/// <summary>How a <see cref="VirtualCamera"/> places itself.</summary>
public enum CameraBody
{
    /// <summary>Where its own transform is (a fixed rig; move the object to move the camera).</summary>
    Fixed,

    /// <summary>At <see cref="VirtualCamera.FollowOffset"/> from the follow target, damped.</summary>
    FollowOffset,
}

/// <summary>How a <see cref="VirtualCamera"/> turns.</summary>
public enum CameraAim
{
    /// <summary>As its own transform is turned.</summary>
    Fixed,

    /// <summary>Towards the look-at target, damped.</summary>
    LookAtTarget,
}

/// <summary>The axes in which a follow offset is measured.</summary>
public enum CameraFollowSpace
{
    /// <summary>World axes: the camera keeps its compass direction from the target.</summary>
    World,

    /// <summary>The target's heading only: the camera stays behind a turning target but ignores its tilt.</summary>
    TargetHeading,

    /// <summary>The target's full rotation.</summary>
    Target,
}
