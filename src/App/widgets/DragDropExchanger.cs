using Engine.Core;
using Engine.UI;

namespace Kovra.Widgets;

/// <summary>
/// An item that swaps places with the item dropped on it: the dropped item takes its parent, order and
/// position, and it takes the dropped item's last place; <see cref="m_OnExchange"/> is raised once per swap.
/// </summary>
public class DragDropExchanger : SceneComponent, IDropTarget
{
    /// <summary>Its picture.</summary>
    public UiImage? m_Image;
    /// <summary>The drag behaviour of the same object.</summary>
    public DragDrop? m_DragDrop;
    /// <summary>Raised after a swap.</summary>
    public readonly ActionList m_OnExchange = new();
    /// <summary>Its layout.</summary>
    public RectLayout? m_RectTransform;

    /// <summary>The creation step: finds its layout, picture and drag behaviour.</summary>
    protected override void OnCreated()
    {
        m_RectTransform ??= Node.Transform as RectLayout;
        m_Image ??= Get<UiImage>();
        m_DragDrop ??= Get<DragDrop>();
    }

    /// <summary>Whether this exchanger takes the dropped item; a game narrows it (the puzzle takes only the piece in hand).</summary>
    public virtual bool Accepts(DragDrop item) => item != m_DragDrop;

    /// <summary>An enabled item dropped here that this exchanger accepts records it and the two swap.</summary>
    public virtual void OnDrop(PointerData e)
    {
        if (DragDropSlot.DraggedItem(e) is not { } item || !Accepts(item)) return;
        item.OnUpdateExchanger(this);
        Exchange(item);
    }

    /// <summary>The dropped item takes this object's place, this object the dropped item's last place; then the exchange event.</summary>
    public virtual void Exchange(DragDrop item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // The dragged item first goes back to its last place, so both orders are read among the same siblings.
        item.PlaceAt(item.LastParent, item.LastAnchoredPosition, item.LastSiblingIndex);
        var (parent, index, position) = (Node.Parent, Node.SiblingIndex, m_RectTransform?.AnchoredPosition ?? default);
        var (itemParent, itemIndex, itemPosition) = (item.Node.Parent, item.Node.SiblingIndex, item.AnchoredPosition);
        item.PlaceAt(parent, position, index);
        if (itemParent != null && itemParent != Node.Parent) Node.SetParent(itemParent, keepWorld: false);
        Node.SiblingIndex = itemIndex;
        if (m_RectTransform != null) m_RectTransform.AnchoredPosition = itemPosition;
        m_OnExchange.Invoke();
    }
}
