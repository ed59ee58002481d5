using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The fill
/// rectangle is anchored from the start to the value and the handle at the value, in their parents'
/// rectangles. The release listeners run when the finger leaves the slider.
/// </summary>
public class UiSlider : UiTrackControl
{
    private float m_min, m_max = 1, m_value;
    private bool m_wholeNumbers;
    private SlideDirection m_direction;
    private RectLayout? m_fill, m_handle;

    /// <summary>The change listeners, called with the new value.</summary>
    public ActionList<float> OnValueChanged { get; } = new();

    /// <summary>Called with the value when the pointer that pressed the slider is released.</summary>
    public ActionList<float> OnReleased { get; } = new();

    /// <summary>The smallest value.</summary>
    public float Min
    {
        get => m_min;
        set { m_min = value; Set(m_value, true); UpdateVisuals(); }
    }

    /// <summary>The largest value.</summary>
    public float Max
    {
        get => m_max;
        set { m_max = value; Set(m_value, true); UpdateVisuals(); }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => m_wholeNumbers;
        set { m_wholeNumbers = value; Set(m_value, true); }
    }

    /// <summary>The value; writing a new one raises the change event.</summary>
    public float Value
    {
        get => m_value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => m_max == m_min ? 0 : Math.Clamp((m_value - m_min) / (m_max - m_min), 0, 1);
        set => Value = m_min + (m_max - m_min) * Math.Clamp(value, 0, 1);
    }

    /// <summary>Which way the value grows.</summary>
    public SlideDirection Direction
    {
        get => m_direction;
        set { m_direction = value; UpdateVisuals(); }
    }

    /// <summary>The fill rectangle, or null.</summary>
    public RectLayout? FillRect
    {
        get => m_fill;
        set { m_fill = value; UpdateVisuals(); }
    }

    /// <summary>The handle rectangle, or null.</summary>
    public RectLayout? HandleRect
    {
        get => m_handle;
        set { m_handle = value; UpdateVisuals(); }
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <inheritdoc />
    public override void OnPointerUp(PointerData e)
    {
        var wasDown = IsPointerDown;
        base.OnPointerUp(e);
        if (wasDown) OnReleased.Invoke(m_value);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    /// <inheritdoc />
    protected override RectLayout? TrackHandle => m_handle;

    /// <inheritdoc />
    protected override RectLayout? TrackArea => (m_handle?.Parent ?? m_fill?.Parent ?? Rect) as RectLayout;

    /// <inheritdoc />
    protected override SlideDirection TrackDirection => m_direction;

    /// <inheritdoc />
    protected override void MoveHandleTo(float centre, UiRect area)
    {
        var axis = m_direction.Axis();
        var length = area.Size[axis];
        if (length <= 0) return;
        var t = Math.Clamp((centre - area.Min[axis]) / length, 0, 1);
        NormalizedValue = m_direction.Reversed() ? 1 - t : t;
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(m_min, m_max);
        var hi = MathF.Max(m_min, m_max);
        var v = Math.Clamp(value, lo, hi);
        if (m_wholeNumbers) v = MathF.Round(v);
        if (v == m_value) return;
        m_value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var axis = m_direction.Axis();
        var t = NormalizedValue;
        var reversed = m_direction.Reversed();
        if (m_fill != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) min[axis] = 1 - t; else max[axis] = t;
            m_fill.AnchorMin = min;
            m_fill.AnchorMax = max;
        }
        if (m_handle != null)
        {
            var at = reversed ? 1 - t : t;
            var min = Vector2.Zero;
            var max = Vector2.One;
            min[axis] = max[axis] = at;
            m_handle.AnchorMin = min;
            m_handle.AnchorMax = max;
        }
    }
}
