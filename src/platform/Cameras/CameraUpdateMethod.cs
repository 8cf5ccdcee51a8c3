namespace Silverback.Platform.Cameras;

/// <summary>When a brain computes its view. The numeric values are used by scene data (0 to 3).</summary>
public enum CameraUpdateMethod
{
    /// <summary>In every physics step (no update in frames without one; frozen at time scale 0).</summary>
    FixedUpdate = 0,

    /// <summary>Once per frame, after the late updates.</summary>
    LateUpdate = 1,

    /// <summary>Each virtual camera in the phase where its targets move (physics step or frame); the brain after the late updates.</summary>
    SmartUpdate = 2,

    /// <summary>Only when the game calls <see cref="CameraBrain.ManualUpdate"/>.</summary>
    ManualUpdate = 3,
}
