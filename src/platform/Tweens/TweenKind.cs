namespace Silverback.Platform.Tweens;

/// <summary>What a tween animates on its object.</summary>
public enum TweenKind
{
    /// <summary>Opacity: the object's canvas group, else its graphic's colour alpha (uses the X of From/To).</summary>
    Fade,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>Anchored position of a screen rectangle, else local position.</summary>
    Move,

    /// <summary>Local rotation as Euler degrees.</summary>
    Rotate,
}

/// <summary>How a looping tween starts each further loop: from its start again, or running back (ping-pong).</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}
