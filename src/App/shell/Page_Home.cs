using System.Collections;
using Engine.Core;
using Engine.Persistence;
using Engine.Platform;
using Engine.Timing;
using Engine.UI;
using KovraAsset;
using Kovra.Profiles;
using Kovra.Sound;

namespace Kovra.Shell;

/// <summary>
/// The home page: a carousel of the children's profiles (or an invitation to add the first child);
/// choosing one opens the game selection. Once per run it also reminds the parents to enter a
/// symptom check-up when none was entered for a while.
/// </summary>
public sealed class Page_Home : Page
{
    /// <summary>Key of the first run's date.</summary>
    public const string FirstLaunchKey = "PLAYERPREF_FIRST_LAUNCH_DATETIME";
    /// <summary>Key set to 1 once the no-check-up reminder was acknowledged.</summary>
    public const string NoBilanAlertRaisedKey = "PLAYERPREF_NO_BILAN_NOTIF_ALERT_RAISED";
    /// <summary>Key of the date the old-check-up reminder was last acknowledged.</summary>
    public const string BilanAlertDateKey = "PLAYERPREF_BILAN_NOTIF_ALERT_DATETIME";

    /// <summary>True until the reminder has been considered in this run.</summary>
    public static bool _FIRST_TIME = true;

    static Page_Home() => EngineContext.OnNewApplication(() => _FIRST_TIME = true);

    /// <summary>The game selection page.</summary>
    public Page_GameSelection? m_GameSelectionPage;
    /// <summary>Holder of the selectors.</summary>
    public Node m_ProfilesContent = null!;
    /// <summary>Carousel arrows.</summary>
    public UiButton? m_LeftArrow, m_RightArrow;
    /// <summary>Selectors shown at once.</summary>
    public int m_MaxProfilesToShow = 3;
    /// <summary>Arrow sounds.</summary>
    public string m_LeftButtonSoundId = "BUTTON_PreviousPage", m_RightButtonSoundId = "BUTTON_NextPage";
    /// <summary>Sound of a profile click.</summary>
    public string m_ProfileButtonSoundId = "Thumbnail_Click";
    /// <summary>Menu voice inviting the parents to add a child.</summary>
    public string m_VoiceId = "HOME_VoiceAddChild";

    /// <summary>The caption of <see cref="m_VoiceId"/>, shown while there is no profile.</summary>
    public Node? m_Greeting;
    /// <summary>Reminder text when no check-up was ever entered.</summary>
    public string m_NoBilanNotifAlertLocalizedID = "HOME_NoBilanReminder";
    /// <summary>Reminder text when the last check-up is old.</summary>
    public string m_BilanNotifAlertLocalizedID = "HOME_BilanReminder";
    /// <summary>For each shown selector, the profile it shows.</summary>
    public int[] m_IndexImageElementsShow = [];
    /// <summary>The shown selectors, left to right.</summary>
    public List<ProfileSelector> m_ProfileSelectorInitialized = [];
    /// <summary>The first run's moment.</summary>
    public DateTime m_DateTimeFirstAppLaunch;
    /// <summary>When the old-check-up reminder was last acknowledged (the minimum date for never).</summary>
    public DateTime m_LastBilanNotifAlertDateTime;
    /// <summary>The no-check-up reminder was acknowledged.</summary>
    public bool m_NoBilanNotifAlertRaised;

    private bool m_firstInitialization = true;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        m_LeftArrow?.OnClick.ReplaceListeners(GoToLeft);
        m_RightArrow?.OnClick.ReplaceListeners(GoToRight);
        InitializeProfiles();
        if (!m_firstInitialization) return;
        m_firstInitialization = false;
        InitializePlayerPrefBilanNotifAlert();
    }

    /// <inheritdoc />
    public override void Show()
    {
        base.Show();
        TellUnreadableProfiles();
        if (!_FIRST_TIME) return;
        BilanNotificationAlert();
        _FIRST_TIME = false;
    }

    /// <summary>
    /// Stored data that could not be read was kept aside (a profile by the game manager, or values and
    /// the file itself by the store); the parents are told once, the first time the home page shows
    /// after it happened.
    /// </summary>
    private static void TellUnreadableProfiles()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.m_UnreadableProfilesTold) return;
        var text = PreferenceStore.DataWasSetAside ? "POPUP_DataSetAside"
            : gm.m_UnreadableProfileBackupKeys.Count > 0 ? "POPUP_ProfileUnreadable" : null;
        if (text == null) return;
        gm.m_UnreadableProfilesTold = true;
        GenericPopup.instance?.Show(PopupConfig.Notice(text));
    }

    /// <summary>Reads the profiles and builds the selectors (or the add-a-child one).</summary>
    public void InitializeProfiles()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.GetProfilsUpdated();
        foreach (var child in m_ProfilesContent.Children.ToArray()) World.Destroy(child);
        m_ProfileSelectorInitialized.Clear();
        var profiles = gm.m_Profiles;
        m_Greeting?.SetActive(profiles.Count == 0);
        if (profiles.Count == 0)
        {
            var add = World.Spawn<ProfileSelector>(ProfileSelector.Template, m_ProfilesContent)!;
            add.ShowAddChild();
            add.m_Button.OnClick.AddListener(() =>
            {
                PlayProfileSound();
                var page = UIManager.instance?.GetPageByIsPageValue(UIManager.instance.GetPageValueByIsName("Parent_ProfileCreationEdition"));
                (page as Page_ProfileCreationEdition)?.Show(null);
            });
            SoundSystem.instance?.StopVoice();
            SoundSystem.instance?.PlayMenuVoice(m_VoiceId, 1f);
        }
        else
        {
            var shown = Math.Min(m_MaxProfilesToShow, profiles.Count);
            m_IndexImageElementsShow = new int[shown];
            for (var i = 0; i < shown; i++)
            {
                var selector = World.Spawn<ProfileSelector>(ProfileSelector.Template, m_ProfilesContent)!;
                selector.m_Button.OnClick.AddListener(ShowGamePage);
                m_ProfileSelectorInitialized.Add(selector);
                m_IndexImageElementsShow[i] = i;
                EditProfileSelector(selector, profiles[i]);
            }
        }
        var arrows = profiles.Count > m_MaxProfilesToShow;
        m_LeftArrow?.Node.SetActive(arrows);
        m_RightArrow?.Node.SetActive(arrows);
        UiLayout.RebuildNow(m_ProfilesContent);
    }

    private static void EditProfileSelector(ProfileSelector selector, Profile profile)
    {
        selector.Node.Name = profile.m_Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var ui = UIManager.instance;
        var colors = ui?.m_ColorsForProfiles ?? [];
        var color = profile.m_IdColor >= 0 && profile.m_IdColor < colors.Length ? colors[profile.m_IdColor] : Engine.Rendering.ColorF.White;
        selector.ShowProfile(ui?.GetProfilPictureByName(profile.m_Picture), color, profile.m_Name);
    }

    /// <summary>Each shown selector moves to the next profile, wrapping round.</summary>
    public void GoToRight()
    {
        if (m_RightButtonSoundId.Length > 0) SoundSystem.instance?.PlayInterfaceSound(m_RightButtonSoundId);
        Move(+1);
    }

    /// <summary>Each shown selector moves to the previous profile, wrapping round.</summary>
    public void GoToLeft()
    {
        if (m_LeftButtonSoundId.Length > 0) SoundSystem.instance?.PlayInterfaceSound(m_LeftButtonSoundId);
        Move(-1);
    }

    private void Move(int step)
    {
        var profiles = GameManager.instance?.m_Profiles;
        if (profiles is not { Count: > 0 }) return;
        for (var i = 0; i < m_ProfileSelectorInitialized.Count; i++)
        {
            m_IndexImageElementsShow[i] = (m_IndexImageElementsShow[i] + step + profiles.Count) % profiles.Count;
            EditProfileSelector(m_ProfileSelectorInitialized[i], profiles[m_IndexImageElementsShow[i]]);
        }
    }

    private void PlayProfileSound()
    {
        if (m_ProfileButtonSoundId.Length > 0) SoundSystem.instance?.PlayInterfaceSound(m_ProfileButtonSoundId);
    }

    /// <summary>The selector just pressed makes its profile current and the game selection opens.</summary>
    public void ShowGamePage()
    {
        PlayProfileSound();
        var selected = UiEvents.Selected;
        if (selected == null || !int.TryParse(selected.Name, System.Globalization.CultureInfo.InvariantCulture, out var index)) return;
        GameManager.instance?.UpdateCurrentProfile(index);
        if (m_GameSelectionPage == null) return;
        UIManager.instance?.ShowPage(m_GameSelectionPage.m_PageValue);
        m_GameSelectionPage.InitializeScrollbar();
    }

    /// <summary>Reads (or writes, at the first run) the dates the reminder needs.</summary>
    public void InitializePlayerPrefBilanNotifAlert()
    {
        var first = PreferenceStore.GetString(FirstLaunchKey);
        if (first.Length == 0)
        {
            PreferenceStore.SetString(FirstLaunchKey, DateText.Format(Device.Now));
            m_DateTimeFirstAppLaunch = Device.Now;
        }
        else m_DateTimeFirstAppLaunch = DateText.TryParse(first, out var d) ? d : Device.Now;
        m_NoBilanNotifAlertRaised = PreferenceStore.GetInt(NoBilanAlertRaisedKey) != 0;
        var last = PreferenceStore.GetString(BilanAlertDateKey);
        m_LastBilanNotifAlertDateTime = last.Length > 0 && DateText.TryParse(last, out var l) ? l : DateTime.MinValue;
    }

    /// <summary>Decides whether the check-up reminder is due, and raises it.</summary>
    public void BilanNotificationAlert()
    {
        var today = Device.Now;
        var profiles = GameManager.instance?.m_Profiles ?? [];
        if (today == m_DateTimeFirstAppLaunch || profiles.Count == 0) return;
        DateTime? lastBilan = null;
        foreach (var p in profiles)
        {
            var entry = p.m_ChildSymptoms?.m_LastChildSymptomData;
            if (entry == null || !DateText.TryParse(entry.m_DateTime, out var date)) continue;
            if (lastBilan == null || date > lastBilan) lastBilan = date;
        }
        if (lastBilan == null)
        {
            if ((today - m_DateTimeFirstAppLaunch).Days < 29 || m_NoBilanNotifAlertRaised) return;
            StartRoutine(RaiseBilanNotifAlert(false, today));
            return;
        }
        if ((today - lastBilan.Value).Days < 36) return;
        if (m_LastBilanNotifAlertDateTime != DateTime.MinValue && (today - m_LastBilanNotifAlertDateTime).Days < 8) return;
        StartRoutine(RaiseBilanNotifAlert(true, today));
    }

    private IEnumerator RaiseBilanNotifAlert(bool oneOrMoreBilanDone, DateTime today)
    {
        yield return Wait.Seconds(0.65f);
        var text = oneOrMoreBilanDone ? m_BilanNotifAlertLocalizedID : m_NoBilanNotifAlertLocalizedID;
        GenericPopup.instance?.Show(PopupConfig.Notice(text, onButton: () =>
        {
            // Nothing is stored unless the parent presses the button.
            if (oneOrMoreBilanDone) PreferenceStore.SetString(BilanAlertDateKey, DateText.Format(today));
            else PreferenceStore.SetInt(NoBilanAlertRaisedKey, 1);
        }));
    }
}
