/*
 * Turns raw pointer samples into hover, press, click, drag and scroll calls on UI components.
 * ProcessPointer raycasts the draw list for the topmost graphic, FindHandler climbs from it to a
 * component that wants the input, and Send delivers the call and contains its exceptions. What
 * must last between samples sits in one PointerState per pointer id, whose single PointerEvent is
 * refilled and reused. Pointers are fed before the frame's layout, so hits are judged against the
 * list the previous layout left.
 */
using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>Pointer routing: hover, press, click, drag and scroll events on the objects under each pointer.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// Feeds one pointer's state for this frame: position in window pixels (y down) and whether it is
    /// pressed. Raises enter/exit, down/held/up/click and drag events on the objects under it.
    /// </summary>
    public void ProcessPointer(int pointerId, Vector2 position, bool down)
    {
        // A non-finite position drops the whole sample, press state included; stored in
        // LastPosition, it would spoil the next delta too.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        PointerState st = StateOf(pointerId);
        PointerEvent e = st.Event;
        e.Delta = st.Known ? position - st.LastPosition : Vector2.Zero;
        e.Position = position;
        Graphic? hit = Raycast(position, out float scale);
        // st.Down still holds the previous sample's value, so the scale is taken up to and
        // including the press and then frozen. A drag that leaves its canvas keeps that scale
        // instead of the 1 a missed raycast returns.
        if (!st.Down)
        {
            e.CanvasScale = scale;
        }

        st.OverUi = hit is not null;
        UiBehaviour? hover = hit is null ? null : FindHandler(hit, drag: false);
        // Handlers are compared, not graphics, so moving between two children of one button raises
        // neither exit nor enter.
        if (!ReferenceEquals(hover, st.Hover))
        {
            if (Live.Is(st.Hover))
            {
                Send(st.Hover, PointerCall.Exit, e);
            }

            st.Hover = hover;
            Send(hover, PointerCall.Enter, e);
        }

        if (down && !st.Down)
        {
            // Press and drag targets are looked up separately: a press may go to a button while
            // the drag goes to a list further up. Both stay fixed until release, wherever the
            // pointer moves.
            st.Press = hover;
            st.Drag = hit is null ? null : FindHandler(hit, drag: true);
            st.PressPosition = position;
            st.PressedOverUi = hit is not null;
            st.Dragging = false;
            e.PressPosition = position;
            e.IsDragging = false;
            Send(st.Press, PointerCall.Down, e);
        }
        else if (down && st.Down)
        {
            if (Live.Is(st.Press))
            {
                Send(st.Press, PointerCall.Held, e);
            }

            if (Live.Is(st.Drag))
            {
                // Measured from the press point, not the last sample. Pressed at (100,100), a move
                // to (104,103) is 5 pixels and does nothing; (106,103) is about 6.7 and starts the
                // drag, which then lasts until release even if the pointer returns.
                if (!st.Dragging && Vector2.Distance(position, st.PressPosition) >= DragThreshold)
                {
                    st.Dragging = true;
                    e.IsDragging = true;
                    Send(st.Drag, PointerCall.BeginDrag, e);
                }

                // Also runs in the sample that began the drag, so BeginDrag is followed at once by
                // Drag with that sample's delta.
                if (st.Dragging && e.Delta != Vector2.Zero)
                {
                    Send(st.Drag, PointerCall.Drag, e);
                }
            }
        }
        else if (!down && st.Down)
        {
            UiBehaviour? pressed = Live.Is(st.Press) ? st.Press : null;
            Send(pressed, PointerCall.Up, e);
            // A click needs the release over the handler that was pressed, with no drag begun.
            // Send checks liveness again, so a handler destroyed during Up gets no click.
            if (pressed is not null && !st.Dragging && ReferenceEquals(hover, pressed))
            {
                Send(pressed, PointerCall.Click, e);
            }

            if (st.Dragging && Live.Is(st.Drag))
            {
                Send(st.Drag, PointerCall.EndDrag, e);
            }

            st.Press = null;
            st.Drag = null;
            st.Dragging = false;
            // Cleared only after Up and EndDrag, so both still see IsDragging as true when a drag
            // ends.
            e.IsDragging = false;
        }

        // Stored last, because the branches above find press and release by comparing the new
        // state with the old.
        st.Down = down;
        st.Known = true;
        st.LastPosition = position;
        Gui.Feed(pointerId, position, down);
    }

    /// <summary>Mouse-wheel lines (positive up) at a position: the nearest scroll handler under it scrolls.</summary>
    public void ProcessScroll(Vector2 position, float lines)
    {
        if (lines == 0f || !float.IsFinite(lines))
        {
            return;
        }

        Graphic? hit = Raycast(position, out _);
        // Scrolling uses the drag lookup, so a component receives the wheel only if its
        // HandlesDrag is true.
        if (hit is not null && FindHandler(hit, drag: true) is { } handler)
        {
            try
            {
                handler.OnScroll(StateOf(MousePointer).Event, lines);
            }
            catch (Exception ex)
            {
                Report(handler, "OnScroll", ex);
            }
        }
    }

    /// <summary>Calls one pointer handler; what it throws is logged and the frame goes on.</summary>
    private void Send(UiBehaviour? b, PointerCall call, PointerEvent e)
    {
        if (b is null || !Live.Is(b))
        {
            return;
        }

        try
        {
            switch (call)
            {
                case PointerCall.Enter: b.OnPointerEnter(e); break;
                case PointerCall.Exit: b.OnPointerExit(e); break;
                case PointerCall.Down: b.OnPointerDown(e); break;
                case PointerCall.Held: b.OnPointerHeld(e); break;
                case PointerCall.Up: b.OnPointerUp(e); break;
                case PointerCall.Click: b.OnPointerClick(e); break;
                case PointerCall.BeginDrag: b.OnBeginDrag(e); break;
                case PointerCall.Drag: b.OnDrag(e); break;
                case PointerCall.EndDrag: b.OnEndDrag(e); break;
            }
        }
        catch (Exception ex)
        {
            Report(b, call.ToString(), ex);
        }
    }

    private void Report(Component c, string what, Exception ex) =>
        World.Faults.Report(c, what, ex, $"{c.GetType().Name} on \"{c.GameObject.Name}\" failed in {what}");

    /// <summary>
    /// The member names reach the fault report through call.ToString().
    /// </summary>
    private enum PointerCall
    {
        Enter,
        Exit,
        Down,
        Held,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    /// <summary>The topmost graphic under a window position that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 position, out float canvasScale)
    {
        // Later items are drawn over earlier ones, so walking backwards finds the topmost first.
        // The point must lie in both the item's rectangle and its clip, so parts scrolled out of
        // view take no hits.
        for (int i = DrawCount - 1; i >= 0; i--)
        {
            ref readonly UiDrawItem item = ref _items[i];
            if (item.BlocksRaycasts && item.Graphic.RaycastTarget && item.Rect.Contains(position) && item.Clip.Contains(position)
                && Live.Is(item.Graphic) && item.Graphic.IsActiveAndEnabled)
            {
                canvasScale = item.CanvasScale;
                return item.Graphic;
            }
        }

        canvasScale = 1f;
        return null;
    }

    /// <summary>From the hit object up, the first enabled component that takes presses (or drags).</summary>
    private UiBehaviour? FindHandler(Graphic hit, bool drag)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.GetComponents(_behaviourScratch);
            for (int i = 0; i < _behaviourScratch.Count; i++)
            {
                UiBehaviour b = _behaviourScratch[i];
                if (b.IsActiveAndEnabled && (drag ? b.HandlesDrag : b.HandlesPress))
                {
                    // The scratch list is shared by all lookups and emptied on every path, so it
                    // keeps no components referenced between calls.
                    _behaviourScratch.Clear();
                    return b;
                }
            }

            _behaviourScratch.Clear();
            // Checked after the object's own components, so a handler on the canvas object itself
            // is still found, but nothing above it.
            if (t.GameObject.TryGetComponent(out Canvas _))
            {
                break;
            }
        }

        return null;
    }

    private PointerState StateOf(int id)
    {
        if (!_pointers.TryGetValue(id, out PointerState? st))
        {
            st = new PointerState(id);
            _pointers.Add(id, st);
        }

        return st;
    }

    /// <summary>
    /// An unknown pointer gets a point far off screen, so IsPointerOverUi does not test it at a
    /// real window position.
    /// </summary>
    private Vector2 LastPosition(int id) => _pointers.TryGetValue(id, out PointerState? s) ? s.LastPosition : new Vector2(-1e9f);
}
