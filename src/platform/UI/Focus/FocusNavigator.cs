using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// Keyboard and gamepad navigation of the screens: the virtual buttons "UiUp", "UiDown", "UiLeft" and "UiRight"
/// move the focus to the nearest visible control in that direction, "Submit" presses the focused button, and
/// "Cancel" fires the owning scope's cancel list. Left and right change a focused slider instead. The focused
/// control shows its highlighted colour. Runs just before the screens are laid out, so the frame shows its result.
/// </summary>
public sealed class FocusNavigator : WorldSystem
{
    public const string Up = "UiUp";
    public const string Down = "UiDown";
    public const string Left = "UiLeft";
    public const string Right = "UiRight";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";

    /// <summary>Share of a slider's range one left or right press moves it.</summary>
    public const float SliderStep = 0.1f;

    private readonly List<FocusScope> _scopes = new(4);
    private readonly List<Selectable> _candidates = new(32);
    private readonly List<Selectable> _scratch = new(32);
    private FocusScope? _scope;
    private Selectable? _pendingFirst;
    private int _shown;

    /// <summary>Whether the pointer's hover highlight shows: off from a navigation key until the pointer enters a control again.</summary>
    public bool PointerHoverShown { get; internal set; } = true;

    /// <summary>The focused control, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The scope that owns the focus now (null: the whole screen).</summary>
    public FocusScope? ActiveScope => _scope;

    public override int Order => 990;

    /// <summary>Moves the focus to <paramref name="target"/> (null clears it).</summary>
    public void SetFocus(Selectable? target)
    {
        _pendingFirst = null;
        if (ReferenceEquals(Focused, target)) return;
        if (Focused is not null) Focused.Focused = false;
        Focused = Live.OrNull(target);
        if (Focused is not null) Focused.Focused = true;
    }

    protected internal override void AfterLateUpdate(float dt)
    {
        FocusScope? scope = TopScope();
        if (!ReferenceEquals(scope, _scope))
        {
            // A panel opened or closed: focus follows to the panel now in front.
            _scope = scope;
            if (Focused is not null) SetFocus(null);
            _pendingFirst = scope?.FirstSelected;
        }

        // A panel's first control is drawn only from the frame after the panel shows: focus it once it is.
        if (_pendingFirst is not null && Focused is null && Usable(_pendingFirst, _scope))
        {
            SetFocus(_pendingFirst);
            _pendingFirst = null;
        }

        if (Focused is not null && !Usable(Focused, _scope)) SetFocus(null);

        VirtualInput input = World.Input;
        bool up = input.GetButtonDown(Up), down = input.GetButtonDown(Down);
        bool left = input.GetButtonDown(Left), right = input.GetButtonDown(Right);
        if (up || down || left || right || input.GetButtonDown(Submit) || input.GetButtonDown(Cancel))
        {
            PointerHoverShown = false;
        }

        if (up || down || left || right)
        {
            if (Focused is null)
            {
                SetFocus(FirstCandidate());
            }
            else if ((left || right) && Focused is Slider slider && !up && !down)
            {
                float range = slider.MaxValue - slider.MinValue;
                float step = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range * SliderStep)) : range * SliderStep;
                slider.Value += right ? step : -step;
            }
            else
            {
                Vector2 direction = up ? new Vector2(0f, -1f) : down ? new Vector2(0f, 1f) : left ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
                if (Nearest(Focused, direction) is { } next) SetFocus(next);
            }
        }

        if (input.GetButtonDown(Submit) && Focused is Button button && button.IsInteractable)
        {
            Invoke(button);
        }
        else if (input.GetButtonDown(Cancel) && _scope is not null)
        {
            _scope.OnCancel.Invoke();
        }
    }

    private void Invoke(Button button)
    {
        try
        {
            button.OnClick.Invoke();
        }
        catch (Exception e)
        {
            World.Log.Error($"Button on \"{button.GameObject.Name}\" failed in Submit: {e.GetType().Name}: {e.Message}");
        }
    }

    private FocusScope? TopScope()
    {
        FocusScope? top = null;
        foreach (FocusScope s in _scopes)
        {
            if (!s.IsActiveAndEnabled) continue;
            if (top is null || s.Priority > top.Priority || (s.Priority == top.Priority && s.ShownOrder > top.ShownOrder)) top = s;
        }

        return top;
    }

    private Selectable? FirstCandidate()
    {
        Collect();
        if (_scope is not null && Usable(_scope.FirstSelected, _scope)) return _scope.FirstSelected;
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (Selectable s in _candidates)
        {
            Vector2 at = CentreOf(s);
            if (best is null || at.Y < bestAt.Y - 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X))
            {
                best = s;
                bestAt = at;
            }
        }

        return best;
    }

    /// <summary>The control nearest ahead of <paramref name="from"/> in <paramref name="direction"/> (screen pixels, y down); sideways distance counts double.</summary>
    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        Collect();
        Vector2 origin = CentreOf(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in _candidates)
        {
            if (ReferenceEquals(s, from)) continue;
            Vector2 d = CentreOf(s) - origin;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float sideways = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2f * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    private void Collect()
    {
        _candidates.Clear();
        _scratch.Clear();
        World.FindObjectsOfType(_scratch);
        foreach (Selectable s in _scratch)
        {
            if (Usable(s, _scope)) _candidates.Add(s);
        }

        _scratch.Clear();
    }

    /// <summary>A control that can hold the focus: live, pressable, inside the scope, and drawn where it is not clipped away.</summary>
    private bool Usable(Selectable? s, FocusScope? scope)
    {
        if (s is null || !Live.Is(s) || !s.IsInteractable || !s.Navigable) return false;
        if (scope is not null && !IsInside(s.Transform, scope.Transform)) return false;
        return IsVisible(s);
    }

    private bool IsVisible(Selectable s)
    {
        Graphic? g = s.TargetGraphic;
        if (g is null) return false;
        UiSystem ui = World.GetSystem<UiSystem>();
        ReadOnlySpan<UiDrawItem> items = ui.DrawItems;
        for (int i = 0; i < items.Length; i++)
        {
            if (!ReferenceEquals(items[i].Graphic, g)) continue;
            Vector2 c = items[i].Rect.Center;
            return items[i].Alpha > 0.01f && items[i].Clip.Contains(c) && c.X >= 0f && c.Y >= 0f && c.X < ui.ScreenSize.X && c.Y < ui.ScreenSize.Y;
        }

        return false;
    }

    private static Vector2 CentreOf(Selectable s) =>
        s.GameObject.TryGetComponent(out RectTransform rt) ? rt.ScreenRect.Center : Vector2.Zero;

    private static bool IsInside(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root)) return true;
        }

        return false;
    }

    internal void AddScope(FocusScope scope)
    {
        scope.ShownOrder = ++_shown;
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    internal void RemoveScope(FocusScope scope) => _scopes.Remove(scope);
}
