using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// A one-line (or wrapped) text the user types into. It takes the keyboard while it is the selected
/// element (pressing it selects it; pressing elsewhere or Enter ends editing). Printable characters
/// come from the keyboard's typed characters; Backspace, Delete, the arrows, Home and End edit, with key
/// repeat. Editing works on whole characters: a surrogate pair, a letter with its combining marks or
/// an emoji sequence is inserted, deleted and stepped over as one, so the text never holds half a
/// character. Each typed character goes through <see cref="CharacterFilter"/> (every unit of it),
/// which may change it or refuse it by returning '\0'; a character the fonts cannot draw is refused.
/// The change event runs only when the text really changes, so a listener may set the text from
/// inside its own call.
/// </summary>
public class UiInputField : UiSelectable
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;

    private string m_text = "";
    private int m_caret;
    private bool m_editing;
    private Key m_repeatKey;
    private float m_repeatAt;
    private Node? m_caretNode;
    private float m_blinkStart;
    private char m_pendingHigh;
    private readonly System.Text.StringBuilder m_typed = new();

    /// <summary>The change listeners, called with the new text.</summary>
    public ActionList<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when editing ends.</summary>
    public ActionList<string> OnEndEdit { get; } = new();

    /// <summary>The text shown and edited (tags are shown as typed unless the view reads them).</summary>
    public UiText? TextView { get; set; }

    /// <summary>Text shown while the field is empty.</summary>
    public UiText? Placeholder { get; set; }

    /// <summary>Largest number of characters, or 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Checks each typed character: text so far, insertion index, character; returns the character to insert or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? CharacterFilter { get; set; }

    /// <summary>Colour of the caret.</summary>
    public ColorF CaretColor { get; set; } = new(0.24f, 0.2f, 0.38f);

    /// <summary>Width of the caret in layout units.</summary>
    public float CaretWidth { get; set; } = 3;

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsEditing => m_editing;

    /// <summary>Index of the caret in the text.</summary>
    public int CaretIndex => m_caret;

    /// <summary>The text; writing a different text raises the change event.</summary>
    public string Text
    {
        get => m_text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Sets the text without raising the change event.</summary>
    public void SetTextWithoutNotify(string text) => SetText(text ?? "", notify: false);

    /// <summary>A filter that takes digits only.</summary>
    public static char DigitsOnly(string text, int index, char c) => char.IsAsciiDigit(c) ? c : '\0';

    /// <summary>Makes a filter that refuses the given characters.</summary>
    public static Func<string, int, char, char> Refusing(string refused)
    {
        ArgumentNullException.ThrowIfNull(refused);
        return (_, _, c) => refused.Contains(c, StringComparison.Ordinal) ? '\0' : c;
    }

    /// <summary>Starts editing (the field becomes the selected element).</summary>
    public void Focus() => UiEvents.Selected = Node;

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        RefreshView();
    }

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (m_editing) EndEdit();
    }

    internal override void OnSelectionChanged(bool selected)
    {
        if (selected && IsInteractable())
        {
            m_editing = true;
            m_caret = m_text.Length;
            m_blinkStart = Clock.RealTime;
            RefreshView();
        }
        else if (!selected && m_editing) EndEdit();
    }

    /// <summary>Applies this frame's typing; the router calls it while the field is selected.</summary>
    internal void ProcessKeyboard()
    {
        if (!m_editing) return;
        if (!IsInteractable())
        {
            EndEdit();
            return;
        }
        InsertTyped(Keyboard.Typed);

        if (Keyboard.Pressed(Key.Enter) || Keyboard.Pressed(Key.KeypadEnter) || Keyboard.Pressed(Key.Escape))
        {
            UiEvents.Selected = null;
            return;
        }
        EditKey(Key.Backspace);
        EditKey(Key.Delete);
        EditKey(Key.Left);
        EditKey(Key.Right);
        if (Keyboard.Pressed(Key.Home)) MoveCaret(0);
        if (Keyboard.Pressed(Key.End)) MoveCaret(m_text.Length);
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        UpdateCaret();
    }

    private void EditKey(Key key)
    {
        var now = Clock.RealTime;
        bool fire;
        if (Keyboard.Pressed(key))
        {
            fire = true;
            m_repeatKey = key;
            m_repeatAt = now + RepeatDelay;
        }
        else if (m_repeatKey == key && Keyboard.Held(key) && now >= m_repeatAt)
        {
            fire = true;
            m_repeatAt = now + RepeatInterval;
        }
        else fire = false;
        if (!fire) return;
        switch (key)
        {
            case Key.Backspace when m_caret > 0:
                var at = TextElements.PreviousBoundary(m_text, m_caret);
                var removed = m_text.Remove(at, m_caret - at);
                m_caret = at;
                SetText(removed, notify: true);
                break;
            case Key.Delete when m_caret < m_text.Length:
                SetText(m_text.Remove(m_caret, TextElements.NextBoundary(m_text, m_caret) - m_caret), notify: true);
                break;
            case Key.Left:
                MoveCaret(TextElements.PreviousBoundary(m_text, m_caret));
                break;
            case Key.Right:
                MoveCaret(TextElements.NextBoundary(m_text, m_caret));
                break;
        }
    }

    // The frame's typed units, cut into whole characters; half a pair at the end waits for the next frame.
    private void InsertTyped(IReadOnlyList<char> typed)
    {
        if (typed.Count == 0) return;
        m_typed.Clear();
        if (m_pendingHigh != '\0') m_typed.Append(m_pendingHigh);
        m_pendingHigh = '\0';
        for (var i = 0; i < typed.Count; i++)
            if (!char.IsControl(typed[i])) m_typed.Append(typed[i]);
        if (m_typed.Length > 0 && char.IsHighSurrogate(m_typed[^1]))
        {
            m_pendingHigh = m_typed[^1];
            m_typed.Length--;
        }
        if (m_typed.Length == 0) return;
        var text = m_typed.ToString();
        var elements = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext()) Insert(elements.GetTextElement());
    }

    private void Insert(string character)
    {
        // Half a surrogate pair on its own is no character.
        if (TextElements.FirstLoneSurrogate(character) >= 0) return;
        if (CharacterLimit > 0 && m_text.Length + character.Length > CharacterLimit) return;
        var accepted = character;
        if (CharacterFilter != null)
        {
            var units = character.ToCharArray();
            for (var i = 0; i < units.Length; i++)
            {
                units[i] = CharacterFilter(m_text, m_caret, units[i]);
                if (units[i] == '\0') return;
            }
            accepted = new string(units);
        }
        if (!EngineContext.Current.TextMeasurer.CanDraw(accepted)) return;
        var at = Math.Clamp(m_caret, 0, m_text.Length);
        m_caret = at + accepted.Length;
        SetText(m_text.Insert(at, accepted), notify: true);
    }

    private void MoveCaret(int index)
    {
        m_caret = Math.Clamp(index, 0, m_text.Length);
        m_blinkStart = Clock.RealTime;
    }

    private void SetText(string text, bool notify)
    {
        if (CharacterLimit > 0 && text.Length > CharacterLimit) text = TextElements.Truncate(text, CharacterLimit);
        if (text == m_text) return;
        m_text = text;
        m_caret = Math.Clamp(m_caret, 0, text.Length);
        m_blinkStart = EngineContext.HasCurrent ? Clock.RealTime : 0;
        RefreshView();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void EndEdit()
    {
        m_editing = false;
        RefreshView();
        OnEndEdit.Invoke(m_text);
    }

    private void RefreshView()
    {
        if (TextView != null) TextView.Text = m_text;
        if (Placeholder != null) Placeholder.Enabled = m_text.Length == 0 && !m_editing;
        UpdateCaret();
    }

    // The caret is an image child of the text view, placed at the caret's position and blinking twice a second.
    private void UpdateCaret()
    {
        if (TextView == null || TextView.Rect == null) return;
        if (m_caretNode is { IsDestroyed: true }) m_caretNode = null;
        if (!m_editing)
        {
            m_caretNode?.SetActive(false);
            return;
        }
        if (m_caretNode == null)
        {
            m_caretNode = UiNode.Create("Caret", TextView.Node);
            m_caretNode.Add<UiLayoutElement>().IgnoreLayout = true;
            var image = m_caretNode.Add<UiImage>();
            image.TouchTarget = false;
            var r = m_caretNode.Rect();
            r.AnchorMin = r.AnchorMax = TextView.Rect.Pivot;
            r.Pivot = new Vector2(0.5f, 1);
        }
        m_caretNode.SetActive(true);
        if (m_caretNode.Get<UiImage>() is { } img)
        {
            var on = ((Clock.RealTime - m_blinkStart) % 1f) < 0.5f;
            img.Color = CaretColor.WithAlpha(on ? CaretColor.A : 0);
        }
        var (x, top, bottom) = TextView.CaretPosition(m_caret);
        var rect = m_caretNode.Rect();
        rect.AnchoredPosition = new Vector2(x, top);
        rect.SizeDelta = new Vector2(CaretWidth, MathF.Max(top - bottom, 1));
    }
}
