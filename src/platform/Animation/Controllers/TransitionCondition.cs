namespace Silverback.Platform.Animation;

/// <summary>One test of a transition against a parameter (by index into the controller's parameters).</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, float Threshold);
