namespace Silverback.Platform.Animation;

/// <summary>A declared controller parameter with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f,
    int DefaultInt = 0, bool DefaultBool = false);
