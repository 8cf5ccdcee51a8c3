using System.Numerics;

namespace Silverback.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rectangle that
/// stretches from the left and a handle at the value, and set by pressing or dragging along it.
/// </summary>
public sealed class Slider : Selectable
{
    [SerializeField]
    private float m_MinValue;

    [SerializeField]
    private float m_MaxValue = 1f;

    [SerializeField]
    private float m_Value;

    public float MinValue
    {
        get => m_MinValue;
        set
        {
            if (float.IsFinite(value))
            {
                m_MinValue = value;
                SetValue(m_Value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set
        {
            if (float.IsFinite(value))
            {
                m_MaxValue = value;
                SetValue(m_Value, notify: true);
            }
        }
    }

    public bool WholeNumbers;

    /// <summary>The value, kept within the range (rounded when <see cref="WholeNumbers"/>); NaN is ignored.</summary>
    public float Value
    {
        get => m_Value;
        set => SetValue(value, notify: true);
    }

    /// <summary>0..1 position of the value within the range.</summary>
    public float NormalizedValue
    {
        get => m_MaxValue != m_MinValue ? Math.Clamp((m_Value - m_MinValue) / (m_MaxValue - m_MinValue), 0f, 1f) : 0f;
        set => Value = m_MinValue + (m_MaxValue - m_MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Stretches from the left edge of its parent up to the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Sits at the value along its parent.</summary>
    public RectTransform? HandleRect;

    /// <summary>Called with the new value whenever it changes (scene-set entries first, then code listeners).</summary>
    public SceneEvent<float> OnValueChanged = new();

    public override bool HandlesDrag => true;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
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

        float lo = Math.Min(m_MinValue, m_MaxValue);
        float hi = Math.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != m_Value;
        m_Value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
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
