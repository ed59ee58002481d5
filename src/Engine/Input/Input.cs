using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>Keys the application reads.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadEnter, KeypadMultiply, KeypadDivide, KeypadPeriod,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End, Left, Right, Up, Down,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>The primary (left) button, which also acts as the first touch.</summary>
    Primary,
    /// <summary>The secondary (right) button.</summary>
    Secondary,
    /// <summary>The middle button.</summary>
    Middle,
}

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Went down this frame.</summary>
    Began,
    /// <summary>Held and moved this frame.</summary>
    Moved,
    /// <summary>Held without moving.</summary>
    Stationary,
    /// <summary>Lifted this frame.</summary>
    Ended,
    /// <summary>Taken away by the system.</summary>
    Canceled,
}

/// <summary>A touch: position and per-frame movement in pixels, y up.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// The input of one frame as the host read it: held keys and buttons, the pointer position in pixels
/// with y up (origin bottom-left), characters typed and the wheel.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Keys held down.</summary>
    public HashSet<Key> Keys { get; } = [];

    /// <summary>Mouse buttons held down.</summary>
    public HashSet<MouseButton> Buttons { get; } = [];

    /// <summary>Pointer position in pixels, y up.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Whether the pointer is over the window.</summary>
    public bool PointerInside { get; set; } = true;

    /// <summary>Characters typed this frame.</summary>
    public List<char> Typed { get; } = [];

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>Copies another snapshot.</summary>
    public void CopyFrom(InputSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Copied item by item: UnionWith takes the set as an enumerable and boxes its enumerator every frame.
        Keys.Clear();
        foreach (var key in other.Keys) Keys.Add(key);
        Buttons.Clear();
        foreach (var button in other.Buttons) Buttons.Add(button);
        Pointer = other.Pointer;
        PointerInside = other.PointerInside;
        Typed.Clear(); Typed.AddRange(other.Typed);
        Wheel = other.Wheel;
    }
}

/// <summary>Polled input derived from this frame's and the previous frame's snapshots.</summary>
internal sealed class InputState
{
    private readonly InputSnapshot m_now = new();
    private readonly InputSnapshot m_before = new();
    private Touch m_firstTouch;
    private bool m_touching;

    public InputSnapshot Now => m_now;

    public InputSnapshot Before => m_before;

    public void Advance(InputSnapshot? next)
    {
        m_before.CopyFrom(m_now);
        if (next != null) m_now.CopyFrom(next);
        else { m_now.Typed.Clear(); m_now.Wheel = 0; }

        var held = m_now.Buttons.Contains(MouseButton.Primary);
        var wasHeld = m_before.Buttons.Contains(MouseButton.Primary);
        var delta = m_now.Pointer - m_before.Pointer;
        if (held && !wasHeld) m_firstTouch = new Touch(0, m_now.Pointer, Vector2.Zero, TouchPhase.Began);
        else if (held) m_firstTouch = new Touch(0, m_now.Pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        else if (wasHeld) m_firstTouch = new Touch(0, m_now.Pointer, delta, TouchPhase.Ended);
        m_touching = held || wasHeld;
    }

    // The frame a touch is lifted still counts it, so its Ended phase can be read.
    public int TouchCount => m_touching ? 1 : 0;

    public Touch FirstTouch => m_firstTouch;
}

/// <summary>Keyboard state of the current frame.</summary>
public static class Keyboard
{
    private static InputState S => EngineContext.Current.Input;

    /// <summary>Held down.</summary>
    public static bool Held(Key key) => S.Now.Keys.Contains(key);

    /// <summary>Went down this frame.</summary>
    public static bool Pressed(Key key) => S.Now.Keys.Contains(key) && !S.Before.Keys.Contains(key);

    /// <summary>Went up this frame.</summary>
    public static bool Released(Key key) => !S.Now.Keys.Contains(key) && S.Before.Keys.Contains(key);

    /// <summary>Characters typed this frame.</summary>
    public static IReadOnlyList<char> Typed => S.Now.Typed;
}

/// <summary>Mouse state of the current frame.</summary>
public static class Pointer
{
    private static InputState S => EngineContext.Current.Input;

    /// <summary>Held down.</summary>
    public static bool Held(MouseButton b) => S.Now.Buttons.Contains(b);

    /// <summary>Went down this frame.</summary>
    public static bool Pressed(MouseButton b) => S.Now.Buttons.Contains(b) && !S.Before.Buttons.Contains(b);

    /// <summary>Went up this frame.</summary>
    public static bool Released(MouseButton b) => !S.Now.Buttons.Contains(b) && S.Before.Buttons.Contains(b);

    /// <summary>Position in pixels, y up, origin bottom-left.</summary>
    public static Vector2 ScreenPosition => S.Now.Pointer;

    /// <summary>Movement since the previous frame in pixels, y up.</summary>
    public static Vector2 Delta => S.Now.Pointer - S.Before.Pointer;

    /// <summary>Wheel movement this frame.</summary>
    public static float Wheel => S.Now.Wheel;

    /// <summary>Any key, mouse button or touch held.</summary>
    public static bool AnyHeld => S.Now.Keys.Count > 0 || S.Now.Buttons.Count > 0;
}

/// <summary>Touches; on a desktop the primary mouse button is the first touch.</summary>
public static class Touches
{
    /// <summary>Touches on the screen this frame (a touch lifted this frame still counts).</summary>
    public static int Count => EngineContext.Current.Input.TouchCount;

    /// <summary>The touch at an index (only index 0 exists with a mouse).</summary>
    public static Touch Get(int index) =>
        index == 0 && Count > 0 ? EngineContext.Current.Input.FirstTouch : throw new ArgumentOutOfRangeException(nameof(index));
}
