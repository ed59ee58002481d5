using Engine.Core;
using Engine.Persistence;
using Engine.UI;
using Kovra.Localization;
using Kovra.Shell;

namespace Kovra.Parents;

/// <summary>
/// The parents' hub for one child's symptoms: the children's list, the date of the selected child's
/// last complete check-up, and the buttons to the symptom selection, the check-up and the graph.
/// The check-up needs an entry and the graph a complete one; until then the page says what to do
/// first. The very first visit explains the follow-up in a panel.
/// </summary>
public sealed class Page_MonitorSymptoms : Page
{
    /// <summary>Preference key (integer) set once the first-visit explanation has been shown.</summary>
    public static readonly string m_PlayerPref_PageAlreadyUsed = "PageAlreadyUsed";

    /// <summary>The symptom selection's button.</summary>
    public UiButton m_ButtonNewSymptoms = null!;
    /// <summary>The symptom selection page.</summary>
    public PageValue? m_NewSymptomsPageValue;
    /// <summary>The check-up's button.</summary>
    public UiButton m_ButtonNewBilan = null!;
    /// <summary>The check-up page.</summary>
    public PageValue? m_NewBilanPageValue;
    /// <summary>The graph's button.</summary>
    public UiButton m_ButtonSymptomsEvolution = null!;
    /// <summary>The graph page.</summary>
    public PageValue? m_SymptomsEvolutionPageValue;
    /// <summary>Prefix of each profile item's interface sound.</summary>
    public string m_ProfileMonitorActivityButtonSoundId = "ACCUEIL_Profil";
    /// <summary>Shown when the child has no complete check-up.</summary>
    public string m_NoConsultationLocalizedID = "MONITOR_NoCheckUp";
    /// <summary>The last check-up's date.</summary>
    public UiText m_LastConsultationDate = null!;
    /// <summary>Where the profile items go.</summary>
    public Node m_ProfileMonitorActivitiesParent = null!;
    /// <summary>The selected child, large.</summary>
    public ProfileMonitorActivity m_CurrentProfileMonitorActivity = null!;
    /// <summary>The items built.</summary>
    public List<ProfileMonitorActivity> m_ProfileMonitorActivities = [];
    /// <summary>The first-visit explanation.</summary>
    public Node m_FirstTimePopup = null!;
    /// <summary>Its button, which hides it.</summary>
    public UiButton m_FirstTimePopupButton = null!;
    /// <summary>What to do next, when the graph cannot be shown yet.</summary>
    public LocalizedText? m_NextStepHint;

    private ProfileMonitorActivity? m_LastProfileMonitorActivitySelected;
    private UiGroup m_ButtonNewBilanCanvasGroup = null!;
    private UiGroup m_ButtonSymptomsEvolutionCanvasGroup = null!;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        m_ButtonNewBilanCanvasGroup = m_ButtonNewBilan.Node.Get<UiGroup>() ?? m_ButtonNewBilan.Node.Add<UiGroup>();
        m_ButtonSymptomsEvolutionCanvasGroup = m_ButtonSymptomsEvolution.Node.Get<UiGroup>() ?? m_ButtonSymptomsEvolution.Node.Add<UiGroup>();
        UpdateButtonsInteractable();
        InstantiateAllProfileMonitorActivitiesAndInitialize();
        InitializeFirstProfileSelected();
        ShowPopupOnFirstTime();
    }

    /// <summary>Enables the check-up and graph buttons as the selected child's record allows.</summary>
    public void UpdateButtonsInteractable()
    {
        m_ButtonNewSymptoms.Interactable = true;
        m_ButtonNewSymptoms.OnClick.ReplaceListeners(() => UIManager.instance?.ShowPage(m_NewSymptomsPageValue));
        var last = GameManager.instance?.m_CurrentProfile?.m_ChildSymptoms?.m_LastChildSymptomData;
        SetEnabled(m_ButtonNewBilan, m_ButtonNewBilanCanvasGroup, last != null, m_NewBilanPageValue);
        SetEnabled(m_ButtonSymptomsEvolution, m_ButtonSymptomsEvolutionCanvasGroup, last is { m_BilanIsComplete: true }, m_SymptomsEvolutionPageValue);
        if (m_NextStepHint != null)
        {
            m_NextStepHint.Node.SetActive(last is not { m_BilanIsComplete: true });
            m_NextStepHint.m_Id = last == null ? "MONITOR_HintChoose" : "MONITOR_HintCheckUp";
            m_NextStepHint.RefreshLocale();
        }
    }

    private static void SetEnabled(UiButton button, UiGroup group, bool enabled, PageValue? page)
    {
        button.Interactable = enabled;
        group.Alpha = enabled ? 1 : 0.25f;
        button.OnClick.ReplaceListeners(() => { if (button.Interactable) UIManager.instance?.ShowPage(page); });
    }

    /// <summary>Builds one item per profile; pressing one selects it.</summary>
    public void InstantiateAllProfileMonitorActivitiesAndInitialize() =>
        m_ProfileMonitorActivities = ProfileList.Rebuild(m_ProfileMonitorActivitiesParent, m_ProfileMonitorActivityButtonSoundId, UpdateProfilSelected);

    /// <summary>
    /// Selects the current child again when coming back from one of the hub's own pages, and the
    /// first child otherwise.
    /// </summary>
    public void InitializeFirstProfileSelected()
    {
        var previous = UIManager.instance?.m_PreviousPageValue;
        var fromOwnPage = previous != null && (previous == m_NewSymptomsPageValue || previous == m_NewBilanPageValue || previous == m_SymptomsEvolutionPageValue);
        var current = fromOwnPage ? GameManager.instance?.m_CurrentProfile : null;
        UpdateProfilSelected(ProfileList.Pick(m_ProfileMonitorActivities, current));
    }

    /// <summary>Makes the item's child the current one and shows its last check-up's date.</summary>
    public void UpdateProfilSelected(ProfileMonitorActivity? profileMonitorActivity)
    {
        if (profileMonitorActivity?.m_Profile is not { } profile) return;
        GameManager.instance?.UpdateCurrentProfile(GameManager.instance.m_Profiles.IndexOf(profile));
        m_LastProfileMonitorActivitySelected = profileMonitorActivity;
        ProfileList.Mark(m_ProfileMonitorActivities, profileMonitorActivity);
        m_CurrentProfileMonitorActivity.Initialize(GameManager.instance?.m_Profiles.IndexOf(profile) ?? -1, string.Empty);
        m_CurrentProfileMonitorActivity.ShowOnly();
        var last = profile.m_ChildSymptoms?.m_LastChildSymptomData;
        m_LastConsultationDate.Text = last is { m_BilanIsComplete: true } && DateText.TryParse(last.m_DateTime, out var date)
            ? DateText.Format(date)
            : LocalizationManager.instance?.GetLocalizedString(m_NoConsultationLocalizedID) ?? string.Empty;
        UpdateButtonsInteractable();
    }

    /// <summary>The child selected last.</summary>
    public ProfileMonitorActivity? SelectedItem => m_LastProfileMonitorActivitySelected;

    /// <summary>Shows the explanation on the very first visit only, and remembers it was shown.</summary>
    public void ShowPopupOnFirstTime()
    {
        if (PreferenceStore.GetInt(m_PlayerPref_PageAlreadyUsed) != 0)
        {
            m_FirstTimePopup.SetActive(false);
            return;
        }
        m_FirstTimePopup.SetActive(true);
        m_FirstTimePopupButton.OnClick.ReplaceListeners(() => m_FirstTimePopup.SetActive(false));
        PreferenceStore.SetInt(m_PlayerPref_PageAlreadyUsed, 1);
    }
}
