using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>What a pointer (the mouse or one touch) is doing, handed to the screen objects it acts on. One instance per pointer is reused.</summary>
public sealed class PointerEvent
{
    internal PointerEvent(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Position in window pixels, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began, window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Motion since the previous frame, window pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Window pixels per canvas unit of the canvas under the pointer.</summary>
    public float CanvasScale { get; internal set; } = 1f;

    /// <summary>Motion since the previous frame in canvas units with y up (what layouts move by).</summary>
    public Vector2 CanvasDelta => new(Delta.X / CanvasScale, -Delta.Y / CanvasScale);

    public bool IsDragging { get; internal set; }
}
