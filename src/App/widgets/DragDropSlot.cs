using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Kovra.Widgets;

/// <summary>A place that takes a dragged item: it must block touches so the drop reaches it.</summary>
public class DragDropSlot : SceneComponent, IDropTarget
{
    /// <summary>The item that sits on the slot.</summary>
    public DragDrop? m_CurrentDragDropOnSlot;

    /// <summary>The slot's position in its parent (where an item dropped on it goes).</summary>
    public Vector2 AnchoredPosition => (Node.Transform as RectLayout)?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>The dragged item of a live gesture, when it can be dragged; none otherwise.</summary>
    public static DragDrop? DraggedItem(PointerData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e.DraggedNode?.Get<DragDrop>() is { IsLive: true, IsDragging: true, m_BehaviorEnabled: true } item ? item : null;
    }

    /// <summary>An enabled item dropped here records the slot, and the slot records it.</summary>
    public virtual void OnDrop(PointerData e)
    {
        if (DraggedItem(e) is not { } item) return;
        item.OnUpdateSlot(this);
        m_CurrentDragDropOnSlot = item;
    }

    /// <summary>Forgets the item.</summary>
    public virtual void ResetData() => m_CurrentDragDropOnSlot = null;
}
