/*
 * Builds one PointerEvent from the pointer's id and keeps it for life; Hover, Press and Drag are
 * separate references, so a press and a drag can belong to different components.
 */
using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>What the pointer system remembers about one pointer between frames.</summary>
internal sealed class PointerState
{
    public PointerState(int id) => Event = new PointerEvent(id);

    public PointerEvent Event { get; }

    public bool Known;
    public bool Down;
    public Vector2 LastPosition;
    public Vector2 PressPosition;
    public bool PressedOverUi;
    public bool OverUi;
    public bool Dragging;
    public UiBehaviour? Hover;
    public UiBehaviour? Press;
    public UiBehaviour? Drag;
}
