using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// Lays out the world's canvases, lists what to draw in order, and routes pointer input to screen
/// objects. The host tells it the window size and feeds pointers before each frame
/// (<see cref="ProcessPointer"/>); layout and immediate-mode screens run after the cameras, so the
/// list the host draws reflects the frame's final state.
/// </summary>
public sealed partial class UiSystem : WorldSystem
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
