using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the pointer into interface events, once per frame before the per-frame updates. The target
/// is the topmost touch target under the pointer; each event goes to the first element from there up
/// that has a live handler for it (enter and exit go to every element the pointer crossed into or out
/// of). A gesture runs: press; then, once the pointer has moved past the threshold, begin-drag and a
/// drag at every move (the element that received the press gets its release at that moment and will
/// not be clicked, so a drag begun on a button scrolls the list it sits in); on release: release,
/// click (press and release on the same element, no drag), drop on the element under the pointer, and
/// end-drag.
/// </summary>
internal sealed class UiRouter(UiSystem system)
{
    private bool m_enabled = true;
    private bool m_pressActive;
    private bool m_eligibleForClick;
    private Node? m_dragTarget;
    private Node? m_hovered;
    private Node? m_selected;

    public PointerData Data { get; } = new();

    public float DragThreshold { get; set; } = 10;

    public Node? Selected => m_selected is { IsDestroyed: false } ? m_selected : null;

    // True when a text field took this frame's keys (it was editing when the frame's input was routed).
    public bool KeyboardTaken { get; private set; }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (!value)
            {
                Cancel();
                SetHovered(null);
            }
        }
    }

    public void Select(Node? node)
    {
        var old = Selected;
        if (old == node) return;
        m_selected = node;
        if (old?.Transform is RectLayout { Selectable: { } before }) Contained(before, "losing the selection", static b => b.OnSelectionChanged(false));
        if (node?.Transform is RectLayout { Selectable: { } after }) Contained(after, "taking the selection", static a => a.OnSelectionChanged(true));
    }

    public void Process()
    {
        KeyboardTaken = false;
        if (!m_enabled) return;
        var input = EngineContext.Current.Input;
        var position = input.Now.Pointer;
        Data.Delta = position - Data.Position;
        Data.Position = position;

        var hit = input.Now.PointerInside || m_pressActive ? system.HitTest(position) : null;
        SetHovered(hit);

        if (Pointer.Pressed(MouseButton.Primary)) Press(hit);
        else if (m_pressActive && Pointer.Held(MouseButton.Primary)) Move();
        if (m_pressActive && !Pointer.Held(MouseButton.Primary)) Release(hit);

        if (Pointer.Wheel != 0 && Find<IScrollTarget>(m_hovered) is { } scrolled)
        {
            Data.ScrollDelta = Pointer.Wheel;
            Send<IScrollTarget>(scrolled, static (t, e) => t.OnScroll(e));
            Data.ScrollDelta = 0;
        }

        if (Selected?.Transform is RectLayout { Selectable: UiInputField { IsLive: true, IsEditing: true } field })
        {
            KeyboardTaken = true;
            Contained(field, "handling the keyboard", static f => f.ProcessKeyboard());
        }
    }

    // One control failing on one event is logged; the frame, and the next events, go on.
    private static void Contained<T>(T control, string what, Action<T> call) where T : UiSelectable
    {
        try { call(control); }
        catch (Exception ex) { Log.Exception(ex, $"{control.GetType().Name} on '{control.Node.Name}' failed {what}", control); }
    }

    private void Press(Node? hit)
    {
        m_pressActive = true;
        m_eligibleForClick = true;
        Data.PressPosition = Data.Position;
        Data.IsDragging = false;
        Data.DraggedNode = null;
        Data.UseDragThreshold = true;

        // The selection changes before any handler runs, so click listeners read the pressed control.
        var selectable = FindSelectable(hit);
        Select(selectable != null && selectable.IsInteractable() ? selectable.Node : null);

        var pressed = Find<IPointerDownTarget>(hit);
        if (pressed != null) Send<IPointerDownTarget>(pressed, static (t, e) => t.OnPointerDown(e));
        else pressed = Find<IPointerClickTarget>(hit);
        Data.PressedNode = pressed;
        m_dragTarget = Find<IDragTarget>(hit);
    }

    private void Move()
    {
        if (m_dragTarget is { IsDestroyed: true }) m_dragTarget = null;
        if (!Data.IsDragging && m_dragTarget != null)
        {
            var moved = Vector2.Distance(Data.Position, Data.PressPosition);
            var threshold = Data.UseDragThreshold ? DragThreshold : 0;
            if (moved > 0 && moved >= threshold)
            {
                Data.IsDragging = true;
                m_eligibleForClick = false;
                if (Data.PressedNode != null && Data.PressedNode != m_dragTarget)
                {
                    Send<IPointerUpTarget>(Data.PressedNode, static (t, e) => t.OnPointerUp(e));
                    Data.PressedNode = null;
                }
                Data.DraggedNode = m_dragTarget;
                Send<IDragBeginTarget>(m_dragTarget, static (t, e) => t.OnBeginDrag(e));
            }
        }
        if (Data.IsDragging && m_dragTarget != null && Data.Delta != Vector2.Zero)
            Send<IDragTarget>(m_dragTarget, static (t, e) => t.OnDrag(e));
    }

    private void Release(Node? hit)
    {
        var pressed = Data.PressedNode;
        if (pressed != null)
        {
            Send<IPointerUpTarget>(pressed, static (t, e) => t.OnPointerUp(e));
            if (m_eligibleForClick && Find<IPointerClickTarget>(hit) == pressed)
                Send<IPointerClickTarget>(pressed, static (t, e) => t.OnPointerClick(e));
        }
        if (Data.IsDragging && m_dragTarget != null)
        {
            if (Find<IDropTarget>(hit) is { } drop) Send<IDropTarget>(drop, static (t, e) => t.OnDrop(e));
            Send<IDragEndTarget>(m_dragTarget, static (t, e) => t.OnEndDrag(e));
        }
        EndGesture();
    }

    // The router was switched off mid-gesture: the pressed element is released and a drag ends, with no click and no drop.
    private void Cancel()
    {
        if (!m_pressActive) return;
        if (Data.PressedNode != null) Send<IPointerUpTarget>(Data.PressedNode, static (t, e) => t.OnPointerUp(e));
        if (Data.IsDragging && m_dragTarget != null) Send<IDragEndTarget>(m_dragTarget, static (t, e) => t.OnEndDrag(e));
        EndGesture();
    }

    private void EndGesture()
    {
        m_pressActive = false;
        m_eligibleForClick = false;
        m_dragTarget = null;
        Data.PressedNode = null;
        Data.DraggedNode = null;
        Data.IsDragging = false;
    }

    private void SetHovered(Node? hit)
    {
        if (m_hovered is { IsDestroyed: true }) m_hovered = null;
        if (hit == m_hovered) return;
        var common = CommonAncestor(m_hovered, hit);
        for (var n = m_hovered; n != null && n != common; n = n.Parent)
            Send<IPointerExitTarget>(n, static (t, e) => t.OnPointerExit(e));
        m_hovered = hit;
        Data.HoveredNode = hit;
        for (var n = hit; n != null && n != common; n = n.Parent)
            Send<IPointerEnterTarget>(n, static (t, e) => t.OnPointerEnter(e));
    }

    private static Node? CommonAncestor(Node? a, Node? b)
    {
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    private static UiSelectable? FindSelectable(Node? from)
    {
        for (var n = from; n != null; n = n.Parent)
            if (n.Transform is RectLayout { Selectable: { } s }) return s;
        return null;
    }

    /// <summary>The first node from <paramref name="from"/> up with a live component handling <typeparamref name="T"/>.</summary>
    internal static Node? Find<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsLive) return n;
        }
        return null;
    }

    private void Send<T>(Node node, Action<T, PointerData> call) where T : class
    {
        if (node.IsDestroyed) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T target || !c.IsLive) continue;
            try { call(target, Data); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on '{node.Name}' failed handling a pointer event", c); }
        }
    }
}
