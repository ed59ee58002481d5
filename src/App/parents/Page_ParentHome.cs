using Engine.Core;
using Kovra.Shell;
using Kovra.Sound;
using KovraAsset;

namespace Kovra.Parents;

/// <summary>
/// The entry page of the parents' side: big buttons to the profiles, the follow-up pages, the
/// information on sleep apnoea and its prevention, the instructions, the booklet and the credits.
/// </summary>
public sealed class Page_ParentHome : Page
{
    /// <summary>The activity follow-up page.</summary>
    public PageValue? m_MonitorActivity;
    /// <summary>The symptom follow-up page.</summary>
    public PageValue? m_MonitorSymptom;
    /// <summary>Sound of the sleep-apnoea button.</summary>
    public string m_SAOSButtonSoundId = "PARENTS_Aide";
    /// <summary>Sound of the instructions button.</summary>
    public string m_InstructionsButtonSoundId = "PARENTS_Aide";
    /// <summary>Sound of the profiles button.</summary>
    public string m_ProfilesManagementButtonSoundId = "PARENTS_Profil";
    /// <summary>Sound of the follow-up buttons.</summary>
    public string m_MonitorActivityButtonSoundId = "PARENTS_Suivi";
    /// <summary>Sound of the donations button.</summary>
    public string m_DonationsButtonSoundId = "PARENTS_Don";
    /// <summary>Sound of the credits button.</summary>
    public string m_InfosCreditsButtonSoundId = "PARENTS_Infos";
    /// <summary>Sound of the booklet button.</summary>
    public string m_BookButtonSoundId = "PARENTS_Livre";

    /// <summary>Offers to add back the profiles of a copy kept aside; shown only when there are some.</summary>
    public Engine.UI.UiButton? m_RestoreButton;

    /// <inheritdoc />
    public override void Show()
    {
        base.Show();
        RefreshRestoreButton();
    }

    /// <summary>Shows the restore button exactly when a copy kept aside holds profiles that can be read and added back.</summary>
    public void RefreshRestoreButton() => m_RestoreButton?.Node.SetActive(Kovra.Profiles.StoredDataRestore.Restorable() != null);

    /// <summary>Asks the parents, then adds the profiles of the copy kept aside back to the current ones.</summary>
    public void AskRestore() =>
        GenericPopup.instance?.ShowSimpleYesNoPopup("POPUP_RestoreTitle", "POPUP_RestoreText", () =>
        {
            Kovra.Profiles.StoredDataRestore.Restore();
            RefreshRestoreButton();
        });

    /// <summary>Opens the activity follow-up, or asks for a profile first.</summary>
    public void OpenMonitorActivity() => OpenFollowUp(m_MonitorActivity);

    /// <summary>Opens the symptom follow-up, or asks for a profile first.</summary>
    public void OpenMonitorSymptoms() => OpenFollowUp(m_MonitorSymptom);

    private void OpenFollowUp(PageValue? page)
    {
        if (GameManager.instance is { m_Profiles.Count: > 0 })
        {
            SoundSystem.instance?.PlayNoise(m_MonitorActivityButtonSoundId);
            UIManager.instance?.ShowPage(page);
            return;
        }
        GenericPopup.instance?.Show(PopupConfig.Notice("PARENTS_ACTIVITY_POPUP"));
    }
}

/// <summary>The page of advice to prevent sleep apnoea; its content is static.</summary>
public sealed class Page_PreventSAOS : Page;

/// <summary>A download button whose action does nothing: nothing is offered for download.</summary>
public sealed class ButtonDownloadFile : SceneComponent
{
    /// <summary>Folder of the file.</summary>
    public string m_PathFolder = string.Empty;
    /// <summary>Name of the file.</summary>
    public string m_FileName = string.Empty;

    private Engine.UI.UiButton? m_Button;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        m_Button = Get<Engine.UI.UiButton>();
        m_Button?.OnClick.AddListener(() => { });
    }
}
