using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// Lays out the world's canvases, lists what to draw in order, and routes pointer input to screen
/// objects. The host tells it the window size and feeds pointers before each frame
/// (<see cref="ProcessPointer"/>); layout and immediate-mode screens run after the cameras, so the
/// list the host draws reflects the frame's final state.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 6f;

    /// <summary>The mouse's pointer id; touches use 1 and up.</summary>
    public const int MousePointer = 0;

    private readonly List<Canvas> _canvases = new(8);
    private readonly List<GuiBehaviour> _guiBehaviours = new(4);
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<UiBehaviour> _behaviourScratch = new(8);
    private readonly List<Graphic> _graphicScratch = new(4);
    private readonly List<Selectable> _selectableScratch = new(4);
    private UiDrawItem[] _items = new UiDrawItem[256];
    private int _registrations;

    public UiSystem() => Gui = new ImmediateGui(this);

    /// <summary>Window size in pixels; the host sets it every frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    public ImmediateGui Gui { get; }

    public int DrawCount { get; private set; }

    /// <summary>Runs after the camera brain so screens show the frame's final state.</summary>
    public override int Order => 1000;

    public ReadOnlySpan<UiDrawItem> DrawItems => _items.AsSpan(0, DrawCount);

    /// <summary>Whether the pointer is over a screen element that blocks the pointer.</summary>
    public bool IsPointerOverUi(int pointerId) =>
        (_pointers.TryGetValue(pointerId, out PointerState? s) && s.OverUi) || Gui.Contains(LastPosition(pointerId));

    /// <summary>Whether the pointer's current press began on a screen element (so it is not game input).</summary>
    public bool IsPressOnUi(int pointerId) => _pointers.TryGetValue(pointerId, out PointerState? s) && s.Down && s.PressedOverUi;

    protected internal override void AfterLateUpdate(float dt)
    {
        Layout();
        Gui.RunFrame(_guiBehaviours);
    }

    // ---- layout -----------------------------------------------------------------------------------------------

    /// <summary>Computes every rectangle and the drawing list for the current <see cref="ScreenSize"/>.</summary>
    public void Layout()
    {
        SortCanvases();

        DrawCount = 0;
        Vector2 screen = new(Math.Max(ScreenSize.X, 1f), Math.Max(ScreenSize.Y, 1f));
        for (int c = 0; c < _canvases.Count; c++)
        {
            Canvas canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float scale = canvas.ScaleFactor(screen);
            var root = new UiRect(0f, 0f, screen.X / scale, screen.Y / scale);
            LayoutNode(canvas.Transform, root, isCanvasRoot: true, 1f, true, UiRect.Infinite, scale, root.Height);
        }
    }

    private void LayoutNode(Transform t, UiRect parent, bool isCanvasRoot, float alpha, bool blocks, UiRect clip, float scale, float canvasHeight)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        UiRect rect = parent;
        if (go.TryGetComponent(out RectTransform rt))
        {
            if (!isCanvasRoot)
            {
                rect = rt.Compute(parent);
            }

            rt.Rect = rect;
        }

        // The object's scale shrinks or grows it about its pivot (tweens scale screens this way).
        Vector3 s = t.LocalScale;
        if (!isCanvasRoot && (s.X != 1f || s.Y != 1f) && float.IsFinite(s.X) && float.IsFinite(s.Y))
        {
            Vector2 pivot = rt is not null ? rt.Pivot : new Vector2(0.5f);
            float px = rect.X + rect.Width * pivot.X;
            float py = rect.Y + rect.Height * pivot.Y;
            float w = rect.Width * Math.Abs(s.X);
            float h = rect.Height * Math.Abs(s.Y);
            rect = new UiRect(px - w * pivot.X, py - h * pivot.Y, w, h);
        }

        var screenRect = new UiRect(rect.X * scale, (canvasHeight - rect.YMax) * scale, rect.Width * scale, rect.Height * scale);
        if (rt is not null)
        {
            rt.ScreenRect = screenRect;
        }

        if (go.TryGetComponent(out CanvasGroup group) && group.IsActiveAndEnabled)
        {
            alpha *= group.SafeAlpha;
            blocks &= group.BlocksRaycasts;
        }

        go.GetComponents(_selectableScratch);
        for (int i = 0; i < _selectableScratch.Count; i++)
        {
            _selectableScratch[i].ApplyTint();
        }

        go.GetComponents(_graphicScratch);
        for (int i = 0; i < _graphicScratch.Count; i++)
        {
            Graphic g = _graphicScratch[i];
            if (g.IsActiveAndEnabled)
            {
                Append(new UiDrawItem(g, screenRect, clip, alpha, blocks, scale));
            }
        }

        _selectableScratch.Clear();
        _graphicScratch.Clear();
        if (go.TryGetComponent(out ScrollRect scroll) && scroll.IsActiveAndEnabled && scroll.ClipContent)
        {
            clip = clip.Intersect(screenRect);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            LayoutNode(t.GetChild(i), rect, isCanvasRoot: false, alpha, blocks, clip, scale, canvasHeight);
        }
    }

    private void Append(in UiDrawItem item)
    {
        if (DrawCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[DrawCount++] = item;
    }

    // ---- pointer input ----------------------------------------------------------------------------------------

    /// <summary>
    /// Feeds one pointer's state for this frame: position in window pixels (y down) and whether it is
    /// pressed. Raises enter/exit, down/held/up/click and drag events on the objects under it.
    /// </summary>
    public void ProcessPointer(int pointerId, Vector2 position, bool down)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        PointerState st = StateOf(pointerId);
        PointerEvent e = st.Event;
        e.Delta = st.Known ? position - st.LastPosition : Vector2.Zero;
        e.Position = position;
        Graphic? hit = Raycast(position, out float scale);
        if (!st.Down)
        {
            e.CanvasScale = scale;
        }

        st.OverUi = hit is not null;
        UiBehaviour? hover = hit is null ? null : FindHandler(hit, drag: false);
        if (!ReferenceEquals(hover, st.Hover))
        {
            if (Live.Is(st.Hover))
            {
                Send(st.Hover!, PointerCall.Exit, e);
            }

            st.Hover = hover;
            Send(hover, PointerCall.Enter, e);
        }

        if (down && !st.Down)
        {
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
                Send(st.Press!, PointerCall.Held, e);
            }

            if (Live.Is(st.Drag))
            {
                if (!st.Dragging && Vector2.Distance(position, st.PressPosition) >= DragThreshold)
                {
                    st.Dragging = true;
                    e.IsDragging = true;
                    Send(st.Drag!, PointerCall.BeginDrag, e);
                }

                if (st.Dragging && e.Delta != Vector2.Zero)
                {
                    Send(st.Drag!, PointerCall.Drag, e);
                }
            }
        }
        else if (!down && st.Down)
        {
            UiBehaviour? pressed = Live.Is(st.Press) ? st.Press : null;
            Send(pressed, PointerCall.Up, e);
            if (pressed is not null && !st.Dragging && ReferenceEquals(hover, pressed))
            {
                Send(pressed, PointerCall.Click, e);
            }

            if (st.Dragging && Live.Is(st.Drag))
            {
                Send(st.Drag!, PointerCall.EndDrag, e);
            }

            st.Press = null;
            st.Drag = null;
            st.Dragging = false;
            e.IsDragging = false;
        }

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
        World.Log.Error($"{c.GetType().Name} on \"{c.GameObject.Name}\" failed in {what}: {ex.GetType().Name}: {ex.Message}");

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
                    _behaviourScratch.Clear();
                    return b;
                }
            }

            _behaviourScratch.Clear();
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

    private Vector2 LastPosition(int id) => _pointers.TryGetValue(id, out PointerState? s) ? s.LastPosition : new Vector2(-1e9f);

    // ---- registration -----------------------------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = _registrations++;
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddGui(GuiBehaviour gui)
    {
        if (!_guiBehaviours.Contains(gui))
        {
            _guiBehaviours.Add(gui);
        }
    }

    internal void RemoveGui(GuiBehaviour gui) => _guiBehaviours.Remove(gui);

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);
}
