using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// A scroll area: dragging moves <see cref="Content"/> inside the viewport (this object's rectangle),
/// clamped so the content never leaves a gap; released with speed, it keeps gliding and slows down by
/// <see cref="DecelerationRate"/> per second while <see cref="Inertia"/> is on. Drag begin, drag and end
/// are announced so screens can react (snap selectors). Children are clipped to the viewport.
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content;

    public bool Horizontal = true;

    public bool Vertical = true;

    public bool Inertia = true;

    /// <summary>Whether the content is kept inside the viewport or may move freely.</summary>
    public ScrollMovement Movement = ScrollMovement.Clamped;

    /// <summary>Share of the speed kept after one second of gliding (0 stops at once).</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units per wheel line.</summary>
    public float ScrollSensitivity = 30f;

    /// <summary>Clip children to the viewport.</summary>
    public bool ClipContent = true;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    public bool IsDragging => _dragging;

    public override bool HandlesDrag => true;

    /// <summary>A drag of the content began (screens switch snapping off here).</summary>
    public SceneEvent OnDragStarted = new();

    /// <summary>The drag ended (screens let the content glide or snap).</summary>
    public SceneEvent OnDragEnded = new();

    /// <summary>The content moved; called with the new normalised position.</summary>
    public SceneEvent<Vector2> OnValueChanged = new();

    /// <summary>For code that wants the pointer of each drag step.</summary>
    public event Action<PointerEvent>? Dragged;

    /// <summary>0..1 scroll position per axis: 0 shows the left (bottom) end of the content, 1 the right (top) end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null || !GameObject.TryGetComponent(out RectTransform view))
            {
                return Vector2.Zero;
            }

            UiRect c = Content.Rect;
            UiRect v = view.Rect;
            float x = c.Width > v.Width ? (v.X - c.X) / (c.Width - v.Width) : 0f;
            float y = c.Height > v.Height ? (v.Y - c.Y) / (c.Height - v.Height) : 0f;
            return new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));
        }
    }

    protected internal override void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        OnDragStarted.Invoke();
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        Vector2 delta = Axes(e.CanvasDelta);
        MoveContent(delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            // Smooth the measured speed so one jittery frame does not throw the content.
            Velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        }

        Dragged?.Invoke(e);
    }

    protected internal override void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        OnDragEnded.Invoke();
    }

    protected internal override void OnScroll(PointerEvent e, float amount)
    {
        Vector2 delta = Vertical ? new Vector2(0f, -amount * ScrollSensitivity) : new Vector2(amount * ScrollSensitivity, 0f);
        MoveContent(Axes(delta));
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || Content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
            return;
        }

        if (_velocity != Vector2.Zero && dt > 0f)
        {
            MoveContent(_velocity * dt);
            _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (_velocity.LengthSquared() < 1f)
            {
                _velocity = Vector2.Zero;
            }
        }
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas units, kept so no gap opens inside the viewport.</summary>
    public void MoveContent(Vector2 delta)
    {
        if (Content is null || !GameObject.TryGetComponent(out RectTransform view))
        {
            return;
        }

        UiRect c = Content.Rect;
        UiRect v = view.Rect;
        Vector2 allowed = delta;
        if (Movement == ScrollMovement.Clamped && c.Width > 0f)
        {
            allowed.X = ClampAxis(delta.X, c.X, c.Width, v.X, v.Width);
        }

        if (Movement == ScrollMovement.Clamped && c.Height > 0f)
        {
            allowed.Y = ClampAxis(delta.Y, c.Y, c.Height, v.Y, v.Height);
        }

        if (allowed.X != delta.X)
        {
            _velocity.X = 0f;
        }

        if (allowed.Y != delta.Y)
        {
            _velocity.Y = 0f;
        }

        if (allowed == Vector2.Zero)
        {
            return;
        }

        Content.AnchoredPosition += allowed;
        Content.Rect = Content.Rect with { X = c.X + allowed.X, Y = c.Y + allowed.Y };
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    /// <summary>How far content at [c, c + cw) may move by d within a viewport [v, v + vw) without leaving a gap.</summary>
    private static float ClampAxis(float d, float c, float cw, float v, float vw)
    {
        // Content larger than the view may move between "left edges aligned" and "right edges aligned";
        // smaller content stays within the view.
        float min = cw > vw ? v + vw - cw : v;
        float max = cw > vw ? v : v + vw - cw;
        float lo = Math.Min(min, c);
        float hi = Math.Max(max, c);
        float target = c + d;
        if (target >= lo && target <= hi)
        {
            return d; // unclamped: exactly the motion asked for, so speed is not lost to rounding
        }

        return Math.Clamp(target, lo, hi) - c;
    }
}

/// <summary>How a scroll area limits its content.</summary>
public enum ScrollMovement
{
    /// <summary>The content never leaves a gap inside the viewport.</summary>
    Clamped,

    /// <summary>The content moves wherever it is dragged or set.</summary>
    Unrestricted,
}
