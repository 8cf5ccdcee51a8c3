namespace Silverback.Platform.Animation;

/// <summary>At <see cref="Time"/> seconds into its clip, call the public operation <see cref="Function"/>
/// on the components of the animator's object, with the optional argument.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, AnimationEventArgumentKind kind = AnimationEventArgumentKind.None,
        string? stringArgument = null, int intArgument = 0, float floatArgument = 0f)
    {
        Time = time;
        Function = function;
        ArgumentKind = kind;
        StringArgument = stringArgument ?? string.Empty;
        IntArgument = intArgument;
        FloatArgument = floatArgument;
    }

    public float Time { get; }
    public string Function { get; }
    public AnimationEventArgumentKind ArgumentKind { get; }
    public string StringArgument { get; }
    public int IntArgument { get; }
    public float FloatArgument { get; }

    /// <summary>Name of the clip the event belongs to (for messages).</summary>
    public string ClipName { get; internal set; } = string.Empty;

    public override string ToString() => ArgumentKind switch
    {
        AnimationEventArgumentKind.String => $"{Function}(\"{StringArgument}\") at {Time}s",
        AnimationEventArgumentKind.Int => $"{Function}({IntArgument}) at {Time}s",
        AnimationEventArgumentKind.Float => $"{Function}({FloatArgument}) at {Time}s",
        _ => $"{Function}() at {Time}s",
    };
}
