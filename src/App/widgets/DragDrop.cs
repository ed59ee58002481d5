using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Kovra.Widgets;

/// <summary>
/// An element the child drags with a finger or the mouse onto a <see cref="DragDropSlot"/> or onto a
/// <see cref="DragDropExchanger"/>. While dragged it is lifted above everything of its drawing surface
/// at 60 % opacity and lets touches through, so the element under the finger receives the drop; released
/// outside any slot it goes where <see cref="m_PositionOnDrop"/> says. Only the gesture that began the
/// drag moves it: another button, a second drag or a drag begun elsewhere never does. Switched off
/// during a drag, it ends the drag at once as if released outside every slot.
/// </summary>
public class DragDrop : SceneComponent, IDragBeginTarget, IDragTarget, IDragEndTarget
{
    /// <summary>Where an item released outside every slot goes.</summary>
    public enum PositionOnDrop
    {
        /// <summary>Back to its first place.</summary>
        Default = 0,
        /// <summary>It stays where it was released.</summary>
        Current = 1,
        /// <summary>Back to where the drag began.</summary>
        Last = 2,
    }

    /// <summary>Opacity of a dragged or disabled item.</summary>
    public const float LiftedAlpha = 0.6f;

    /// <summary>Where the item goes when released outside any slot.</summary>
    public PositionOnDrop m_PositionOnDrop = PositionOnDrop.Default;
    /// <summary>The item's picture.</summary>
    public UiImage? m_Image;
    /// <summary>The item's layout.</summary>
    public RectLayout? m_RectTransform;
    /// <summary>The slot the item was dropped on, until its next drag.</summary>
    public DragDropSlot? m_CurrentDragDropSlot;
    /// <summary>The exchanger the item was dropped on during the current drag.</summary>
    public DragDropExchanger? m_CurrentDragDropExchanger;
    /// <summary>The item can be dragged.</summary>
    public bool m_BehaviorEnabled = true;
    /// <summary>The element the item is lifted into while dragged (a <see cref="DragDropSurface"/> or the canvas above it).</summary>
    public Node? m_Canvas;
    /// <summary>The item's opacity and hit settings.</summary>
    public UiGroup? m_CanvasGroup;
    /// <summary>Where the item was at the start.</summary>
    public Node? m_DefaultParent;
    /// <summary>Its anchored position at the start.</summary>
    public Vector2 m_DefaultAnchoredPosition;
    /// <summary>Where the item was when the last drag began.</summary>
    public Node? m_LastParent;
    /// <summary>Its anchored position when the last drag began.</summary>
    public Vector2 m_LastAnchoredPosition;
    /// <summary>Its order among its siblings when the last drag began.</summary>
    public int m_LastSiblingIndex;

    private bool m_placeRecorded;

    /// <summary>True while the item sits on a slot.</summary>
    public bool m_isDragOnSlot => m_CurrentDragDropSlot != null;
    /// <summary>True when the item can be dragged.</summary>
    public bool m_isAvailable => m_BehaviorEnabled;
    /// <summary>True between the start and the end of a drag of this item.</summary>
    public bool IsDragging { get; private set; }
    /// <summary>Where the item was at the start.</summary>
    public Node? DefaultParent => m_DefaultParent;
    /// <summary>Where the item was when the last drag began.</summary>
    public Node? LastParent => m_LastParent;
    /// <summary>Its anchored position at the start.</summary>
    public Vector2 DefaultAnchoredPosition => m_DefaultAnchoredPosition;
    /// <summary>Its anchored position when the last drag began.</summary>
    public Vector2 LastAnchoredPosition => m_LastAnchoredPosition;
    /// <summary>Its order among siblings when the last drag began.</summary>
    public int LastSiblingIndex => m_LastSiblingIndex;

    /// <summary>The creation step: finds its layout, picture and group.</summary>
    protected override void OnCreated()
    {
        m_RectTransform ??= Node.Transform as RectLayout;
        m_Image ??= Get<UiImage>() ?? GetInChildren<UiImage>(includeInactive: true);
        m_CanvasGroup ??= Get<UiGroup>() ?? Node.Add(new UiGroup());
    }

    /// <summary>Records the first place (both the default and the last one) once the item starts.</summary>
    protected override void OnStarted() => RecordDefaultPlace();

    /// <summary>Records where the item is as its first place, once.</summary>
    public void RecordDefaultPlace()
    {
        if (m_placeRecorded) return;
        m_placeRecorded = true;
        m_DefaultParent = m_LastParent = Node.Parent;
        m_DefaultAnchoredPosition = m_LastAnchoredPosition = AnchoredPosition;
        m_LastSiblingIndex = Node.SiblingIndex;
    }

    /// <summary>The item's position in its parent.</summary>
    public Vector2 AnchoredPosition => m_RectTransform?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>The surface the item is lifted into: the nearest <see cref="DragDropSurface"/> above it, else the canvas above it.</summary>
    public Node? FindCanvas()
    {
        for (var n = Node.Parent; n != null; n = n.Parent)
            if (n.Get<DragDropSurface>() != null) return n;
        for (var n = Node.Parent; n != null; n = n.Parent)
            if (n.Get<UiCanvas>() != null) return n;
        return Node.Root;
    }

    /// <summary>
    /// A drag begins: ignored when disabled or with three fingers or more on the screen. The slot it
    /// sat on forgets it; its place is recorded as the last one; it is lifted above everything of the
    /// surface, 60 % opaque and letting touches through.
    /// </summary>
    public virtual void OnBeginDrag(PointerData e)
    {
        if (!m_BehaviorEnabled || Touches.Count >= 3) return;
        RecordDefaultPlace();
        if (m_CurrentDragDropSlot != null)
        {
            m_CurrentDragDropSlot.ResetData();
            m_CurrentDragDropSlot = null;
        }
        m_CurrentDragDropExchanger = null;
        m_LastSiblingIndex = Node.SiblingIndex;
        m_LastAnchoredPosition = AnchoredPosition;
        m_LastParent = Node.Parent;
        m_Canvas = FindCanvas();
        if (m_Canvas != null && m_Canvas != Node.Parent) Node.SetParent(m_Canvas, keepWorld: true);
        Node.MoveToLast();
        SetGroup(LiftedAlpha, blocksHits: false);
        IsDragging = true;
    }

    /// <summary>The item follows the pointer's movement, in the surface's units.</summary>
    public virtual void OnDrag(PointerData e)
    {
        if (!IsDragging || !m_BehaviorEnabled || m_RectTransform == null) return;
        if (e.DraggedNode != null && e.DraggedNode != Node) return;
        var scale = UiCanvas.ScaleFactorOf(Node);
        m_RectTransform.AnchoredPosition += e.Delta / (scale <= 0 ? 1 : scale);
    }

    /// <summary>
    /// The drag ends: opaque again and hit by touches; on the slot it was dropped on, or left where the
    /// exchanger put it, or, released elsewhere, where <see cref="m_PositionOnDrop"/> says.
    /// </summary>
    public virtual void OnEndDrag(PointerData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (!m_BehaviorEnabled) return;
        SetGroup(1, blocksHits: true);
        if (m_CurrentDragDropSlot != null)
        {
            PlaceAt(m_CurrentDragDropSlot.Node.Parent, m_CurrentDragDropSlot.AnchoredPosition, null);
            return;
        }
        if (m_CurrentDragDropExchanger != null)
        {
            m_CurrentDragDropExchanger = null;
            return;
        }
        ReturnOutside();
    }

    /// <summary>Released outside every slot: back to the last or the first place, or left where it is.</summary>
    protected void ReturnOutside()
    {
        switch (m_PositionOnDrop)
        {
            case PositionOnDrop.Last:
                PlaceAt(m_LastParent, m_LastAnchoredPosition, m_LastSiblingIndex);
                break;
            case PositionOnDrop.Default:
                PlaceAt(m_DefaultParent, m_DefaultAnchoredPosition, null);
                break;
        }
    }

    /// <summary>Puts the item under a parent at a position, at an order among siblings when given.</summary>
    public void PlaceAt(Node? parent, Vector2 anchoredPosition, int? siblingIndex)
    {
        if (parent != null && parent != Node.Parent) Node.SetParent(parent, keepWorld: false);
        if (siblingIndex is { } index) Node.SiblingIndex = index;
        SetPosition(new Vector3(anchoredPosition, 0));
    }

    /// <summary>Records the slot the item was dropped on (or none).</summary>
    public virtual void OnUpdateSlot(DragDropSlot? slot) => m_CurrentDragDropSlot = slot;

    /// <summary>Records the exchanger the item was dropped on (or none).</summary>
    public virtual void OnUpdateExchanger(DragDropExchanger? exchanger) => m_CurrentDragDropExchanger = exchanger;

    /// <summary>Sets the item's position in its parent (the third coordinate is ignored).</summary>
    public void SetPosition(Vector3 position)
    {
        if (m_RectTransform != null) m_RectTransform.AnchoredPosition = new Vector2(position.X, position.Y);
    }

    /// <summary>
    /// Lets the item be dragged or not. Its opacity becomes <paramref name="forcedAlphaValue"/>, or
    /// with -1, opaque when enabled and 60 % when disabled.
    /// </summary>
    public virtual void EnableBehavior(bool enabled, float forcedAlphaValue = -1)
    {
        m_BehaviorEnabled = enabled;
        m_CanvasGroup ??= Get<UiGroup>() ?? Node.Add(new UiGroup());
        m_CanvasGroup.Alpha = forcedAlphaValue >= 0 ? forcedAlphaValue : enabled ? 1 : LiftedAlpha;
    }

    /// <summary>Switched off during a drag (the item hidden, its page left): the drag ends as if released outside every slot.</summary>
    protected override void OnDisabled()
    {
        if (!IsDragging) return;
        IsDragging = false;
        SetGroup(1, blocksHits: true);
        m_CurrentDragDropSlot = null;
        m_CurrentDragDropExchanger = null;
        if (m_PositionOnDrop == PositionOnDrop.Current) PlaceAt(m_LastParent, m_LastAnchoredPosition, m_LastSiblingIndex);
        else ReturnOutside();
    }

    private void SetGroup(float alpha, bool blocksHits)
    {
        if (m_CanvasGroup == null) return;
        m_CanvasGroup.Alpha = alpha;
        m_CanvasGroup.BlocksHits = blocksHits;
    }
}
