namespace Silverback.Platform.Physics;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) over the next physics step; divided by mass.</summary>
    Force = 0,
    /// <summary>A continuous acceleration over the next physics step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum; divided by mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
}
