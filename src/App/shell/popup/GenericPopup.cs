using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Sound;
using Kovra.Widgets;

namespace KovraAsset;

/// <summary>
/// The shell's one modal popup, used by every screen for confirmations and notices: an optional
/// title, a text, one or two buttons each with an optional action, an optional spoken voice, and an
/// optional parental gate (a subtraction a grown-up solves before a link outside the application
/// opens). A click on a button runs its action with the popup still shown, then closes the popup
/// (unless the action asks it to stay); Escape backs out of it. A popup asked for while another is
/// shown waits its turn and shows when that one closes, so a notice never erases another.
/// </summary>
public sealed class GenericPopup : SceneComponent
{
    private static readonly SingleInstance<GenericPopup> s_Instance = new(null);

    /// <summary>The popup.</summary>
    public static GenericPopup? instance => s_Instance.Current;

    /// <summary>The title.</summary>
    public LocalizedText? m_PopupTitleLocalizedText;
    /// <summary>The text.</summary>
    public LocalizedText? m_PopupTextLocalizedText;
    /// <summary>The two buttons.</summary>
    public UiButton? m_Button01, m_Button02;
    /// <summary>The gate's question.</summary>
    public UiText? m_ParentalGateQuestion;
    /// <summary>A text shown as it is under the popup's text (an address that could not be opened).</summary>
    public UiText? m_DetailText;
    /// <summary>The grown-up's answer (digits only on screen).</summary>
    public UiInputField? m_ParentalGateInputField;
    /// <summary>Interface sound played when the popup closes.</summary>
    public string m_PopupCloseSoundId = "BUTTON_OK";
    /// <summary>The buttons' labels.</summary>
    public LocalizedText? m_Button01_TextLocalizedText, m_Button02_TextLocalizedText;
    /// <summary>The gate of the popup shown last, or none.</summary>
    public ParentalGateConfig? m_ParentalGateConfig;

    /// <summary>Face of a button that goes ahead (yes, OK, validate).</summary>
    public Picture? m_ConfirmButtonSprite;
    /// <summary>Face of a button that backs out, chosen by its label.</summary>
    public Picture? m_DeclineButtonSprite;
    /// <summary>Face of a choice that destroys something; the other choice of such a popup takes the inviting face.</summary>
    public Picture? m_DestructiveButtonSprite;
    /// <summary>Labels whose button backs out.</summary>
    public HashSet<string> m_DeclineLabelIds = new(StringComparer.Ordinal) { "POPUP_No", "POPUP_Cancel" };
    /// <summary>The on-screen number pad of the gate's answer (for touch screens), shown with the gate.</summary>
    public Node? m_NumberPad;
    /// <summary>Text shown and spoken, in place of the popup's text, after a wrong gate answer.</summary>
    public string m_WrongAnswerTextId = "POPUP_GateWrongAnswer";
    /// <summary>Colour of the wrong-answer text.</summary>
    public ColorF m_WrongAnswerColor = Palette.PinkShade;

    private ColorF? m_TextColor;

    // Popups asked for while one is shown, in the order they were asked for.
    private readonly Queue<PopupConfig> m_Waiting = new();
    private PopupConfig? m_Shown;
    private bool m_StayOpen;

    /// <summary>True while the popup is on screen.</summary>
    public bool IsShown => Node.ActiveSelf;

    /// <summary>Popups waiting for the one shown to close.</summary>
    public int WaitingCount => m_Waiting.Count;

    /// <summary>Becomes the instance and hides the popup.</summary>
    public void Initialize()
    {
        s_Instance.Current = this;
        Node.SetActive(false);
    }

    /// <summary>
    /// Fills the popup from a description and shows it. While another popup is shown this one waits
    /// its turn (the same popup asked for again while it is shown or waiting is not added twice).
    /// </summary>
    public void Show(PopupConfig popupConfig)
    {
        ArgumentNullException.ThrowIfNull(popupConfig);
        if (!IsShown)
        {
            Display(popupConfig);
            return;
        }
        if (SameNotice(m_Shown, popupConfig) || m_Waiting.Any(w => SameNotice(w, popupConfig))) return;
        m_Waiting.Enqueue(popupConfig);
    }

    // Two asks of one notice: the same texts and labels, without a gate (each gate asks its own question).
    private static bool SameNotice(PopupConfig? a, PopupConfig b) =>
        a != null && a.m_ParentalGateConfig == null && b.m_ParentalGateConfig == null &&
        a.m_PopupTitleId == b.m_PopupTitleId && a.m_PopupTextId == b.m_PopupTextId &&
        a.m_Button01Config?.m_TextId == b.m_Button01Config?.m_TextId && a.m_Button02Config?.m_TextId == b.m_Button02Config?.m_TextId &&
        a.m_Button01Config?.m_Action == b.m_Button01Config?.m_Action && a.m_Button02Config?.m_Action == b.m_Button02Config?.m_Action;

    private void Display(PopupConfig popupConfig)
    {
        m_Shown = popupConfig;
        m_StayOpen = false;
        if (m_PopupTitleLocalizedText != null)
        {
            m_PopupTitleLocalizedText.m_Id = popupConfig.m_PopupTitleId;
            m_PopupTitleLocalizedText.Node.SetActive(popupConfig.m_PopupTitleId.Length > 0);
        }
        if (m_PopupTextLocalizedText != null)
        {
            m_PopupTextLocalizedText.m_Id = popupConfig.m_PopupTextId;
            if (m_TextColor is { } color) m_PopupTextLocalizedText.SetColor(color);
        }
        if (m_DetailText != null)
        {
            m_DetailText.Text = popupConfig.m_DetailText;
            m_DetailText.Node.SetActive(popupConfig.m_DetailText.Length > 0);
        }

        PrepareButton(m_Button01, popupConfig.m_Button01Config);
        PrepareButton(m_Button02, popupConfig.m_Button02Config);

        m_ParentalGateConfig = popupConfig.m_ParentalGateConfig;
        var gate = m_ParentalGateConfig != null;
        m_ParentalGateQuestion?.Node.SetActive(gate);
        m_NumberPad?.SetActive(gate);
        if (m_ParentalGateInputField != null)
        {
            m_ParentalGateInputField.Node.SetActive(gate);
            m_ParentalGateInputField.Text = string.Empty;
        }
        if (gate && m_ParentalGateQuestion != null) m_ParentalGateQuestion.Text = m_ParentalGateConfig!.m_Question;

        var destructive = popupConfig.m_Button01Config?.m_Destructive == true || popupConfig.m_Button02Config?.m_Destructive == true;
        WireButton(m_Button01, m_Button01_TextLocalizedText, popupConfig.m_Button01Config, destructive);
        WireButton(m_Button02, m_Button02_TextLocalizedText, popupConfig.m_Button02Config, destructive);

        m_PopupTitleLocalizedText?.RefreshLocale();
        m_PopupTextLocalizedText?.RefreshLocale();
        m_Button01_TextLocalizedText?.RefreshLocale();
        m_Button02_TextLocalizedText?.RefreshLocale();

        Node.SetActive(true);
        // The grown-up can type the answer at once.
        if (gate) m_ParentalGateInputField?.Focus();

        if (popupConfig.m_SoundString.Length > 0) SoundSystem.instance?.PlayMenuVoice(popupConfig.m_SoundString);
    }

    /// <summary>
    /// A question with "yes" running the action and "no" only closing. When the yes destroys
    /// something, it looks like a warning and the no looks like the way to go.
    /// </summary>
    public void ShowSimpleYesNoPopup(string popupTitleId, string popupTextId, Action? actionYes, bool destructive = false)
    {
        Show(PopupConfig.Confirmation(popupTitleId, popupTextId, new PopupButtonConfig("POPUP_Yes", actionYes) { m_Destructive = destructive },
            new PopupButtonConfig("POPUP_No")));
    }

    /// <summary>
    /// A gate popup: Cancel closes it; Validate with the right answer runs <paramref name="onRightAnswer"/>
    /// and closes it; a wrong answer keeps it, says so and asks a new question.
    /// </summary>
    public void ShowParentalGate(string titleId, string textId, Action onRightAnswer)
    {
        ArgumentNullException.ThrowIfNull(onRightAnswer);
        Show(PopupConfig.Confirmation(titleId, textId, new PopupButtonConfig("POPUP_Cancel"), new PopupButtonConfig("POPUP_Validate", () =>
        {
            if (ParentalGateAnswerIsRight()) onRightAnswer();
            else AskParentalGateAgain();
        }), ParentalGate.Draw()));
    }

    /// <summary>After a wrong answer: the popup stays, shows and speaks the wrong-answer line, and asks a new question.</summary>
    public void AskParentalGateAgain()
    {
        if (!IsShown || m_ParentalGateConfig == null) return;
        StayOpen();
        // A question other than the one just missed (draws repeat one now and then).
        var missed = m_ParentalGateConfig.m_Question;
        for (var i = 0; i < 8 && m_ParentalGateConfig.m_Question == missed; i++) m_ParentalGateConfig = ParentalGate.Draw();
        if (m_ParentalGateQuestion != null) m_ParentalGateQuestion.Text = m_ParentalGateConfig.m_Question;
        if (m_PopupTextLocalizedText != null)
        {
            m_TextColor ??= m_PopupTextLocalizedText.m_Text?.Color;
            m_PopupTextLocalizedText.m_Id = m_WrongAnswerTextId;
            m_PopupTextLocalizedText.SetColor(m_WrongAnswerColor);
            m_PopupTextLocalizedText.RefreshLocale();
        }
        if (m_ParentalGateInputField != null)
        {
            m_ParentalGateInputField.Text = string.Empty;
            m_ParentalGateInputField.Focus();
        }
        SoundSystem.instance?.PlayMenuVoice(m_WrongAnswerTextId);
    }

    /// <summary>Called by a button's action: the popup stays shown after the action instead of closing.</summary>
    public void StayOpen() => m_StayOpen = true;

    /// <summary>The shown button that backs out of the popup (cancel, no), or null when it has none.</summary>
    public UiButton? DeclineButton
    {
        get
        {
            if (!IsShown) return null;
            if (m_Button01 != null && m_Shown?.m_Button01Config is { } one && m_DeclineLabelIds.Contains(one.m_TextId)) return m_Button01;
            if (m_Button02 != null && m_Shown?.m_Button02Config is { } two && m_DeclineLabelIds.Contains(two.m_TextId)) return m_Button02;
            return null;
        }
    }

    /// <summary>Escape: the button that backs out when there is one (its action runs), else the popup just closes.</summary>
    public void BackOut()
    {
        if (!IsShown) return;
        if (DeclineButton is { } decline) decline.OnClick.Invoke();
        else Close();
    }

    /// <summary>
    /// Stops the voice (a pending delayed voice still comes), plays the close sound and hides the
    /// popup; the next popup waiting, if any, shows at once.
    /// </summary>
    public void Close()
    {
        var sound = SoundSystem.instance;
        sound?.m_AudioSourceVoices.Stop();
        sound?.PlayInterfaceSound(m_PopupCloseSoundId);
        Node.SetActive(false);
        m_Shown = null;
        if (m_Waiting.Count > 0) Display(m_Waiting.Dequeue());
    }

    private void CloseUnlessKept()
    {
        if (m_StayOpen) m_StayOpen = false;
        else Close();
    }

    /// <summary>Whether the popup has a gate and its answer field reads as the expected difference.</summary>
    public bool ParentalGateAnswerIsRight() => ParentalGate.IsRightAnswer(m_ParentalGateConfig, m_ParentalGateInputField?.Text);

    private static void PrepareButton(UiButton? button, PopupButtonConfig? config)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.Node.SetActive(config != null);
    }

    private void WireButton(UiButton? button, LocalizedText? label, PopupButtonConfig? config, bool destructivePopup)
    {
        if (button == null || config == null) return;
        if (label != null) label.m_Id = config.m_TextId;
        var face = config.m_Destructive ? m_DestructiveButtonSprite
            : destructivePopup || !m_DeclineLabelIds.Contains(config.m_TextId) ? m_ConfirmButtonSprite
            : m_DeclineButtonSprite;
        if (face != null && button.Image != null) button.Image.Picture = face;
        if (config.m_Action != null) button.OnClick.AddListener(config.m_Action);
        button.OnClick.AddListener(CloseUnlessKept);
    }
}
