using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rectangle that
/// stretches from the left and a handle at the value, and set by pressing or dragging along it.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value))
            {
                _min = value;
                SetValue(_value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value))
            {
                _max = value;
                SetValue(_value, notify: true);
            }
        }
    }

    public bool WholeNumbers { get; set; }

    /// <summary>The value, kept within the range (rounded when <see cref="WholeNumbers"/>); NaN is ignored.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>0..1 position of the value within the range.</summary>
    public float NormalizedValue
    {
        get => _max != _min ? Math.Clamp((_value - _min) / (_max - _min), 0f, 1f) : 0f;
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretches from the left edge of its parent up to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Sits at the value along its parent.</summary>
    public RectTransform? HandleRect { get; set; }

    public event Action<float>? ValueChanged;

    public override bool HandlesDrag => true;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    protected internal override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        FollowPointer(e.Position);
    }

    protected internal override void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    private void FollowPointer(Vector2 position)
    {
        if (!IsInteractable || !GameObject.TryGetComponent(out RectTransform rect))
        {
            return;
        }

        UiRect r = rect.ScreenRect;
        if (r.Width > 0f)
        {
            NormalizedValue = (position.X - r.X) / r.Width;
        }
    }

    private void SetValue(float value, bool notify)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        float lo = Math.Min(_min, _max);
        float hi = Math.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            ValueChanged?.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }

        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }
}
