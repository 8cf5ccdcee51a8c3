using System.Collections;

namespace Silverback.Platform;

/// <summary>A running routine: a chain of waits owned by a component. Stop it through its owner or the world.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal readonly string? InvokeName;

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Until, While, Routine, EndOfFrame, FixedStep }

    internal WaitKind Kind;
    internal long ResumeAfterFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal Routine(Component owner, IEnumerator body, string? invokeName)
    {
        Owner = owner;
        Frames.Push(body);
        InvokeName = invokeName;
    }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    public override string ToString() => $"routine of {Owner}{(InvokeName is null ? "" : " (" + InvokeName + ")")}";
}
