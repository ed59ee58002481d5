using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A control moved along a track by the finger: a slider or a scroll bar. Pressing its handle keeps
/// the finger's offset to the handle's centre, so the handle does not jump; pressing elsewhere on the
/// track brings the handle there; dragging then follows the finger. The control turns the handle's
/// wanted centre into its value.
/// </summary>
public abstract class UiTrackControl : UiSelectable, IDragTarget
{
    private float m_grabOffset;

    /// <summary>The handle the finger can grab, or null.</summary>
    protected abstract RectLayout? TrackHandle { get; }

    /// <summary>The rectangle the handle moves in, or null.</summary>
    protected abstract RectLayout? TrackArea { get; }

    /// <summary>Which way along the track the value grows.</summary>
    protected abstract SlideDirection TrackDirection { get; }

    /// <summary>Sets the value that puts the handle's centre at <paramref name="centre"/> along the track, in the local space of <paramref name="area"/>.</summary>
    protected abstract void MoveHandleTo(float centre, UiRect area);

    /// <inheritdoc />
    public override void OnPointerDown(PointerData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        e.UseDragThreshold = false;
        m_grabOffset = 0;
        var handle = TrackHandle;
        var axis = TrackDirection.Axis();
        if (handle != null && handle.ContainsWorldPoint(e.Position) && handle.TryWorldToLocal(e.Position, out var local))
            m_grabOffset = local[axis] - handle.Rect.Center[axis];
        else FollowPointer(e.Position);
    }

    /// <inheritdoc />
    public virtual void OnDrag(PointerData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (IsInteractable()) FollowPointer(e.Position);
    }

    private void FollowPointer(Vector2 position)
    {
        var area = TrackArea;
        if (area == null || !area.TryWorldToLocal(position, out var local)) return;
        MoveHandleTo(local[TrackDirection.Axis()] - m_grabOffset, area.Rect);
    }
}
