using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A scroll bar: a value from 0 to 1 and a handle whose size is the visible part (0..1). Vertical bars
/// run top to bottom (0 = top, 1 = bottom). Dragging the handle or pressing the track moves the value;
/// a scroll view bound to the bar follows it, and raises its change event when it scrolls.
/// </summary>
public class UiScrollbar : UiTrackControl
{
    private float m_value, m_size = 0.2f;
    private SlideDirection m_direction = SlideDirection.LeftToRight;
    private RectLayout? m_handle;

    internal Action<float>? Driven;

    /// <summary>The change listeners, called with the new value.</summary>
    public ActionList<float> OnValueChanged { get; } = new();

    /// <summary>The position, 0..1.</summary>
    public float Value
    {
        get => m_value;
        set => Set(value, true);
    }

    /// <summary>The handle's size as a part of the bar, 0..1.</summary>
    public float Size
    {
        get => m_size;
        set { m_size = Math.Clamp(value, 0, 1); UpdateVisuals(); }
    }

    /// <summary>Which way the value grows (vertical bars: <see cref="SlideDirection.TopToBottom"/>).</summary>
    public SlideDirection Direction
    {
        get => m_direction;
        set { m_direction = value; UpdateVisuals(); }
    }

    /// <summary>The handle, anchored inside its parent (the sliding area).</summary>
    public RectLayout? HandleRect
    {
        get => m_handle;
        set { m_handle = value; UpdateVisuals(); }
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    internal void SetFromView(float value, float size, bool updateSize)
    {
        if (updateSize) Size = size;
        var v = Math.Clamp(value, 0, 1);
        if (v == m_value) return;
        m_value = v;
        UpdateVisuals();
        OnValueChanged.Invoke(v);
    }

    /// <inheritdoc />
    protected override RectLayout? TrackHandle => m_handle;

    /// <inheritdoc />
    protected override RectLayout? TrackArea => (m_handle?.Parent ?? Rect) as RectLayout;

    /// <inheritdoc />
    protected override SlideDirection TrackDirection => m_direction;

    /// <inheritdoc />
    protected override void MoveHandleTo(float centre, UiRect area)
    {
        var axis = m_direction.Axis();
        var travel = area.Size[axis] * (1 - m_size);
        if (travel <= 0) return;
        var t = Math.Clamp((centre - area.Min[axis] - area.Size[axis] * m_size / 2) / travel, 0, 1);
        Value = m_direction.Reversed() ? 1 - t : t;
    }

    private void Set(float value, bool notify)
    {
        var v = Math.Clamp(value, 0, 1);
        if (v == m_value) return;
        m_value = v;
        UpdateVisuals();
        Driven?.Invoke(v);
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (m_handle == null) return;
        var axis = m_direction.Axis();
        var start = m_value * (1 - m_size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (m_direction.Reversed())
        {
            max[axis] = 1 - start;
            min[axis] = 1 - start - m_size;
        }
        else
        {
            min[axis] = start;
            max[axis] = start + m_size;
        }
        m_handle.AnchorMin = min;
        m_handle.AnchorMax = max;
    }
}
