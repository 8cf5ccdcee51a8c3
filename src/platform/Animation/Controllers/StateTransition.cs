namespace Silverback.Platform.Animation;

/// <summary>A transition between states. <see cref="From"/> is -1 for "any state". With an exit time the
/// transition can only fire once the source state's normalised time reaches it (each loop for looping
/// states when it is below 1); its conditions must all hold as well. <see cref="Duration"/> is in seconds
/// when <see cref="FixedDuration"/> is set, else a fraction of the source state's length.</summary>
public sealed record StateTransition(
    int From,
    int To,
    TransitionCondition[] Conditions,
    bool HasExitTime,
    float ExitTime,
    float Duration,
    bool FixedDuration,
    bool CanTransitionToSelf);
