using Engine.Core;
using Engine.UI;
using Kovra.Localization;
using Kovra.Sound;

namespace KovraAsset;

/// <summary>
/// The shell's one modal popup, used by every screen for confirmations and notices: an optional
/// title, a text, one or two buttons each with an optional action, an optional spoken voice, and an
/// optional parental gate (a subtraction a grown-up solves before a link outside the application
/// opens). A click on a button runs its action with the popup still shown, then closes the popup;
/// there is no other way to close it.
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

    /// <summary>Becomes the instance and hides the popup.</summary>
    public void Initialize()
    {
        s_Instance.Current = this;
        Node.SetActive(false);
    }

    /// <summary>Fills the popup from a description and shows it (a popup already shown takes the new content).</summary>
    public void Show(PopupConfig popupConfig)
    {
        ArgumentNullException.ThrowIfNull(popupConfig);
        if (m_PopupTitleLocalizedText != null)
        {
            m_PopupTitleLocalizedText.m_Id = popupConfig.m_PopupTitleId;
            m_PopupTitleLocalizedText.Node.SetActive(popupConfig.m_PopupTitleId.Length > 0);
        }
        if (m_PopupTextLocalizedText != null) m_PopupTextLocalizedText.m_Id = popupConfig.m_PopupTextId;

        PrepareButton(m_Button01, popupConfig.m_Button01Config);
        PrepareButton(m_Button02, popupConfig.m_Button02Config);

        m_ParentalGateConfig = popupConfig.m_ParentalGateConfig;
        var gate = m_ParentalGateConfig != null;
        m_ParentalGateQuestion?.Node.SetActive(gate);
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

    /// <summary>Stops the voice (a pending delayed voice still comes), plays the close sound and hides the popup.</summary>
    public void Close()
    {
        var sound = SoundSystem.instance;
        sound?.m_AudioSourceVoices.Stop();
        sound?.PlayInterfaceSound(m_PopupCloseSoundId);
        Node.SetActive(false);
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
        button.OnClick.AddListener(Close);
    }
}
