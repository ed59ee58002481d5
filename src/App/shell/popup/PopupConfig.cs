using System.Globalization;
using Engine.Core;

namespace KovraAsset;

/// <summary>One button of the generic popup: its label and what it does before the popup closes.</summary>
public sealed class PopupButtonConfig
{
    /// <summary>Run when the button is clicked, before the popup closes; none for a button that only closes.</summary>
    public Action? m_Action;

    /// <summary>Localization id of the button's label.</summary>
    public string m_TextId = string.Empty;

    /// <summary>Set on a choice that destroys something (deleting a child's profile): it looks like a warning.</summary>
    public bool m_Destructive;

    /// <summary>A button with a label and an optional action.</summary>
    public PopupButtonConfig(string textId, Action? action = null)
    {
        m_TextId = textId ?? string.Empty;
        m_Action = action;
    }
}

/// <summary>
/// The small subtraction a grown-up solves before the application opens something outside it: the
/// question reads <see cref="m_Int1"/> - <see cref="m_Int2"/> and the answer is their difference.
/// </summary>
public sealed class ParentalGateConfig
{
    /// <summary>The first number of the question.</summary>
    public int m_Int1;

    /// <summary>The number taken from it.</summary>
    public int m_Int2;

    /// <summary>A question of two numbers.</summary>
    public ParentalGateConfig(int int1, int int2)
    {
        m_Int1 = int1;
        m_Int2 = int2;
    }

    /// <summary>The answer expected.</summary>
    public int m_ExpectedAnswer => m_Int1 - m_Int2;

    /// <summary>The question as shown: "550 - 520".</summary>
    public string m_Question => m_Int1.ToString(CultureInfo.InvariantCulture) + " - " + m_Int2.ToString(CultureInfo.InvariantCulture);
}

/// <summary>How gate questions are drawn and their answers checked.</summary>
public static class ParentalGate
{
    /// <summary>A new question from three uniform draws in [0, 1], made in the order p, q, r.</summary>
    public static ParentalGateConfig Draw()
    {
        var p = Rng.Unit();
        var q = Rng.Unit();
        var r = Rng.Unit();
        return Draw(p, q, r);
    }

    /// <summary>
    /// The question for three draws: c = 2 to 8 from q, d = 100 to 900 from p; the numbers are
    /// c × 10 + d and (the integer part of r × c) × 10 + d, so they share their hundreds and differ by
    /// a multiple of 10 from 0 to c × 10.
    /// </summary>
    public static ParentalGateConfig Draw(float p, float q, float r)
    {
        var c = (int)(q * 7) + 2;
        var d = (int)(p * 9) * 100 + 100;
        return new ParentalGateConfig(c * 10 + d, (int)(r * c) * 10 + d);
    }

    /// <summary>
    /// Reads an answer as a decimal integer, white space around it and a leading sign allowed; false
    /// for anything else (letters, inner spaces, an empty text, a number too large).
    /// </summary>
    public static bool TryReadAnswer(string? text, out int answer) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out answer);

    /// <summary>Whether there is a gate and the typed answer reads as its difference.</summary>
    public static bool IsRightAnswer(ParentalGateConfig? gate, string? text) =>
        gate != null && TryReadAnswer(text, out var answer) && answer == gate.m_ExpectedAnswer;
}

/// <summary>What the generic popup shows: a title, a text, up to two buttons, a spoken voice and a parental gate.</summary>
public sealed class PopupConfig
{
    /// <summary>Localization id of the title; the empty text hides the title.</summary>
    public string m_PopupTitleId = "Falbrin";

    /// <summary>Localization id of the text.</summary>
    public string m_PopupTextId = "Are you sure ?";

    /// <summary>The first button; none hides it.</summary>
    public PopupButtonConfig? m_Button01Config;

    /// <summary>The second button; none hides it.</summary>
    public PopupButtonConfig? m_Button02Config;

    /// <summary>Recorded for the callers; the popup has no close button of its own.</summary>
    public bool m_ButtonCloseVisible = true;

    /// <summary>Id of a menu voice spoken when the popup opens; empty for none.</summary>
    public string m_SoundString = string.Empty;

    /// <summary>When set, the popup shows the gate's question and an answer field.</summary>
    public ParentalGateConfig? m_ParentalGateConfig;

    /// <summary>A text shown as it is under the popup's text (such as an address); empty for none.</summary>
    public string m_DetailText = string.Empty;

    /// <summary>A popup with the default title and text and no button (for developer screens).</summary>
    public PopupConfig() { }

    /// <summary>A popup described in full; the third button is accepted and not shown (the popup has two).</summary>
    public PopupConfig(string popupTitle, string popupText, PopupButtonConfig? button01Config, PopupButtonConfig? button02Config,
        PopupButtonConfig? button03Config, bool buttonCloseVisible, string soundString, ParentalGateConfig? parentalGateConfig)
    {
        _ = button03Config;
        m_PopupTitleId = popupTitle ?? string.Empty;
        m_PopupTextId = popupText ?? string.Empty;
        m_Button01Config = button01Config;
        m_Button02Config = button02Config;
        m_ButtonCloseVisible = buttonCloseVisible;
        m_SoundString = soundString ?? string.Empty;
        m_ParentalGateConfig = parentalGateConfig;
    }

    /// <summary>A notice: no title, a text, one button (OK unless told) that runs an optional action and closes, and an optional voice.</summary>
    public static PopupConfig Notice(string textId, string voiceId = "", string buttonTextId = "POPUP_OK", Action? onButton = null) =>
        new(string.Empty, textId, new PopupButtonConfig(buttonTextId, onButton), null, null, true, voiceId, null);

    /// <summary>A question with a title and two answers (each closes the popup after its action), behind a parental gate when one is given.</summary>
    public static PopupConfig Confirmation(string titleId, string textId, PopupButtonConfig first, PopupButtonConfig second, ParentalGateConfig? gate = null) =>
        new(titleId, textId, first, second, null, true, string.Empty, gate);
}
