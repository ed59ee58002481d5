using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The pointer as the event router sees it; one instance is reused for every event.</summary>
public sealed class PointerData
{
    /// <summary>Window position in pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels, y up.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that received the press (and receives the release), or null.</summary>
    public Node? PressedNode { get; internal set; }

    /// <summary>The element receiving the drag events while a drag is on.</summary>
    public Node? DraggedNode { get; internal set; }

    /// <summary>The element under the pointer (the one hit), or null.</summary>
    public Node? HoveredNode { get; internal set; }

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Wheel movement of a scroll event (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>
    /// Whether the drag waits for the pointer to move a few pixels. A press handler may clear it so its
    /// element follows the pointer from the first pixel (sliders do).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
}

/// <summary>Receives the press of the pointer on the element or below it.</summary>
public interface IPointerDownTarget { /** <summary>The pointer went down.</summary> */ void OnPointerDown(PointerData e); }

/// <summary>Receives the release of a press it received, wherever the pointer is.</summary>
public interface IPointerUpTarget { /** <summary>The pointer went up.</summary> */ void OnPointerUp(PointerData e); }

/// <summary>Receives a click: press and release on the same element, with no drag between.</summary>
public interface IPointerClickTarget { /** <summary>The element was clicked.</summary> */ void OnPointerClick(PointerData e); }

/// <summary>Told when the pointer comes over the element or one of its children.</summary>
public interface IPointerEnterTarget { /** <summary>The pointer came over.</summary> */ void OnPointerEnter(PointerData e); }

/// <summary>Told when the pointer leaves the element and its children.</summary>
public interface IPointerExitTarget { /** <summary>The pointer left.</summary> */ void OnPointerExit(PointerData e); }

/// <summary>Told when a drag of the element begins (it must also be an <see cref="IDragTarget"/>).</summary>
public interface IDragBeginTarget { /** <summary>A drag began.</summary> */ void OnBeginDrag(PointerData e); }

/// <summary>Dragged by the pointer: gets every move of a drag begun on it or below it.</summary>
public interface IDragTarget { /** <summary>The pointer moved during the drag.</summary> */ void OnDrag(PointerData e); }

/// <summary>Receives what is dropped on it, when it blocks hits.</summary>
public interface IDropTarget { /** <summary>A dragged element was released over this one.</summary> */ void OnDrop(PointerData e); }

/// <summary>Told when a drag of the element ends, after the drop.</summary>
public interface IDragEndTarget { /** <summary>The drag ended.</summary> */ void OnEndDrag(PointerData e); }

/// <summary>Receives wheel movement while the pointer is over it.</summary>
public interface IScrollTarget { /** <summary>The wheel turned.</summary> */ void OnScroll(PointerData e); }

/// <summary>The state of the interface's event routing for the running application.</summary>
public static class UiEvents
{
    private static UiSystem? System => UiSystem.Current;

    /// <summary>When false no touch reaches any control (polled input keeps working); a gesture in progress is cancelled.</summary>
    public static bool Enabled
    {
        get => System?.Router.Enabled ?? true;
        set
        {
            if (System is { } s) s.Router.Enabled = value;
        }
    }

    /// <summary>True when a text field took this frame's keys: keys read by polling then belong to the typing.</summary>
    public static bool KeyboardTaken => System?.Router.KeyboardTaken ?? false;

    /// <summary>The selectable element last pressed (set before click listeners run), or null.</summary>
    public static Node? Selected
    {
        get => System?.Router.Selected;
        set => System?.Router.Select(value);
    }

    /// <summary>How far, in window pixels, the pointer moves before a press becomes a drag.</summary>
    public static float DragThreshold
    {
        get => System?.Router.DragThreshold ?? 10;
        set
        {
            if (System is { } s) s.Router.DragThreshold = value;
        }
    }

    /// <summary>The pointer's state (press, drag, hovered element).</summary>
    public static PointerData? Pointer => System?.Router.Data;

    /// <summary>The topmost touch target at a window point (pixels, y up), or null.</summary>
    public static Node? HitTest(Vector2 windowPoint) => System?.HitTest(windowPoint);
}
