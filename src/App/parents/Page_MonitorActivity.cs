using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Parents;

/// <summary>
/// How much each child has played: the children's list and, for the selected child, the points
/// earned, the points left, the last game's date and the games finished in the last month, with a
/// button to the detail per game. The page only reads the profiles: it does not change which
/// child is current.
/// </summary>
public sealed class Page_MonitorActivity : Page
{
    /// <summary>The details page.</summary>
    public PageValue? m_DetailsActivity;
    /// <summary>Opens the details.</summary>
    public UiButton m_DetailsActivityButton = null!;
    /// <summary>Sound of the details button.</summary>
    public string m_DetailsActivityButtonSoundId = "BUTTON_OK";
    /// <summary>Prefix of each profile item's interface sound.</summary>
    public string m_ProfileMonitorActivityButtonSoundId = "ACCUEIL_Profil";
    /// <summary>Where the profile items go.</summary>
    public Node m_ProfileMonitorActivitiesParent = null!;
    /// <summary>The selected child, large.</summary>
    public ProfileMonitorActivity m_CurrentProfileMonitorActivity = null!;
    /// <summary>The items built.</summary>
    public List<ProfileMonitorActivity> m_ProfileMonitorActivities = [];
    /// <summary>Points earned.</summary>
    public UiText m_TotalScore = null!;
    /// <summary>Points left to spend.</summary>
    public UiText m_RemainingScore = null!;
    /// <summary>Date of the last game.</summary>
    public UiText m_LastConsultation = null!;
    /// <summary>Games finished in the last thirty days.</summary>
    public UiText m_NumberOfConsultationLastThirtyDays = null!;
    /// <summary>Shown as the last game's date when the child has never finished one.</summary>
    public string m_NoGameLocalizedId = "ACTIVITY_NoGame";

    private ProfileMonitorActivity? m_LastProfileMonitorActivitySelected;
    private Profile? m_SelectedProfile;

    /// <summary>The child whose figures are shown.</summary>
    public Profile? SelectedProfile => m_SelectedProfile;

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        m_DetailsActivityButton.OnClick.ReplaceListeners(ShowPageDetailsActivity);
        InstantiateAllProfileMonitorActivitiesAndInitialize();
        InitializeFirstProfileSelected();
    }

    /// <summary>Builds one item per profile; pressing one selects it.</summary>
    public void InstantiateAllProfileMonitorActivitiesAndInitialize() =>
        m_ProfileMonitorActivities = ProfileList.Rebuild(m_ProfileMonitorActivitiesParent, m_ProfileMonitorActivityButtonSoundId, UpdateProfilSelected);

    /// <summary>Keeps the child selected before when coming back from the details, else the first child.</summary>
    public void InitializeFirstProfileSelected()
    {
        var fromDetails = m_DetailsActivity != null && UIManager.instance?.m_PreviousPageValue == m_DetailsActivity;
        var item = ProfileList.Pick(m_ProfileMonitorActivities, fromDetails ? m_SelectedProfile : null)
            ?? m_LastProfileMonitorActivitySelected;
        UpdateProfilSelected(item);
    }

    /// <summary>Selects the item named like the interface element selected now.</summary>
    public void ProfilSelected()
    {
        var selected = UiEvents.Selected;
        UpdateProfilSelected(m_ProfileMonitorActivities.FirstOrDefault(i => selected != null && i.Node.Name == selected.Name));
    }

    /// <summary>Shows the item's child's figures.</summary>
    public void UpdateProfilSelected(ProfileMonitorActivity? profileMonitorActivity)
    {
        if (profileMonitorActivity?.m_Profile is not { } profile) return;
        m_LastProfileMonitorActivitySelected = profileMonitorActivity;
        m_SelectedProfile = profile;
        ProfileList.Mark(m_ProfileMonitorActivities, profileMonitorActivity);
        // The figures only, never the child's name or health data: the log may be shared.
        Log.Info("m_SelectedProfile.m_Id : " + profile.m_Id.ToString(CultureInfo.InvariantCulture));
        m_CurrentProfileMonitorActivity.Initialize(GameManager.instance?.m_Profiles.IndexOf(profile) ?? -1, string.Empty);
        m_CurrentProfileMonitorActivity.ShowOnly();
        m_TotalScore.Text = profile.m_TotalScore.ToString(CultureInfo.InvariantCulture);
        m_RemainingScore.Text = profile.m_RemainingScore.ToString(CultureInfo.InvariantCulture);
        m_LastConsultation.Text = profile.m_LastConsultation == DateTime.MinValue
            ? LocalizationManager.instance?.GetLocalizedString(m_NoGameLocalizedId) ?? string.Empty
            : DateText.Format(profile.m_LastConsultation);
        m_NumberOfConsultationLastThirtyDays.Text = profile.m_NumberOfConsultationInLastThirtyDays.ToString(CultureInfo.InvariantCulture);
        m_DetailsActivityButton.Interactable = true;
    }

    /// <summary>Opens the details of the selected child.</summary>
    public void ShowPageDetailsActivity()
    {
        if (m_SelectedProfile == null) return;
        SoundSystem.instance?.PlayInterfaceSound(m_DetailsActivityButtonSoundId);
        if (UIManager.instance?.GetPageByIsPageValue(m_DetailsActivity) is Page_DetailsActivity details) details.Show(m_SelectedProfile);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        foreach (var item in m_ProfileMonitorActivities)
            if (!item.IsDestroyed) World.Destroy(item.Node);
        m_ProfileMonitorActivities = [];
    }
}

/// <summary>Every game a child can play, by family, with how many times it was finished and when last.</summary>
public sealed class Page_DetailsActivity : Page
{
    /// <summary>The child shown.</summary>
    public ProfileMonitorActivity m_CurrentProfileMonitorActivity = null!;
    /// <summary>The profile's creation date.</summary>
    public UiText m_DateCreation = null!;
    /// <summary>Where the rows go.</summary>
    public Node m_Content = null!;
    /// <summary>The families, in display order.</summary>
    public List<GameFamily> m_GameFamilies = [];

    private Profile? m_CurrentProfile;

    /// <summary>Shows the page for a child, as the page the interface shows now.</summary>
    public void Show(Profile profile)
    {
        m_CurrentProfile = profile;
        InitializeAvatar();
        UIManager.instance?.ShowPage(m_PageValue);
    }

    /// <summary>The child's picture and name.</summary>
    public void InitializeAvatar()
    {
        m_CurrentProfileMonitorActivity.Initialize(m_CurrentProfile == null ? -1 : GameManager.instance?.m_Profiles.IndexOf(m_CurrentProfile) ?? -1, string.Empty);
        m_CurrentProfileMonitorActivity.ShowOnly();
    }

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        if (m_GameFamilies.Count == 0 && GameManager.instance != null) m_GameFamilies = [.. GameManager.instance.m_GamesFamilies];
        m_DateCreation.Text = m_CurrentProfile == null ? string.Empty : DateText.Format(m_CurrentProfile.m_DateCreation);
        InstantiateGameStats();
    }

    /// <summary>The rows: column titles, then each family and its games that are not held back.</summary>
    public void InstantiateGameStats()
    {
        foreach (var child in m_Content.Children.ToArray()) World.Destroy(child);
        m_Content.AddChild(TitlesTemplate.Build());
        foreach (var family in m_GameFamilies)
        {
            var familyNode = ActivityGameFamily.Template.Build();
            familyNode.Name = family.Name;
            m_Content.AddChild(familyNode);
            familyNode.Get<ActivityGameFamily>()!.Setup(family.m_Color, family.m_GameFamilyId);
            foreach (var game in family.m_Games)
            {
                if (game.m_LockedForV2) continue;
                var gameNode = ActivityGame.Template.Build();
                gameNode.Name = game.m_Id;
                m_Content.AddChild(gameNode);
                gameNode.Get<ActivityGame>()!.Setup(family.m_GamesColor, game.m_Id, m_CurrentProfile?.GetActivityDataById(game.m_Id));
            }
        }
    }

    /// <summary>The column titles' row.</summary>
    public static readonly NodeTemplate TitlesTemplate = new("Titles", () =>
    {
        var node = Row("Titles", 70);
        FollowUpUi.Label(node, "Game", "DETAILS_Game", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(820, 64), 34, Palette.InkSoft, bold: true);
        FollowUpUi.Label(node, "Count", "DETAILS_Count", new Vector2(0, 0.5f), new Vector2(960, 0), new Vector2(320, 64), 34, Palette.InkSoft, UiAlign.MiddleCenter, bold: true);
        FollowUpUi.Label(node, "Date", "DETAILS_LastPlayed", new Vector2(0, 0.5f), new Vector2(1300, 0), new Vector2(300, 64), 34, Palette.InkSoft, UiAlign.MiddleCenter, bold: true);
        return node;
    });

    internal static Node Row(string name, float height)
    {
        var node = UiNode.Create(name);
        node.Rect().SizeDelta = new Vector2(1640, height);
        node.Add(new UiLayoutElement { PreferredHeight = height, MinHeight = height });
        return node;
    }
}

/// <summary>A family's row: a colour band with the family's name.</summary>
public sealed class ActivityGameFamily : SceneComponent
{
    /// <summary>The family's name.</summary>
    public LocalizedText m_GameFamilyLocalizedText = null!;
    /// <summary>The colour band.</summary>
    public UiImage m_ObjectImage = null!;

    /// <summary>Colours the band and names the family.</summary>
    public void Setup(ColorF displayColor, string TitleID)
    {
        m_ObjectImage.Color = displayColor;
        m_GameFamilyLocalizedText.SetID(TitleID, true);
    }

    /// <summary>A family row 1640 x 80.</summary>
    public static readonly NodeTemplate Template = new("ActivityGameFamily", () =>
    {
        var node = Page_DetailsActivity.Row("ActivityGameFamily", 80);
        var band = UiBuild.Image(node, "shell/button_white", sliced: true);
        band.TouchTarget = false;
        var text = FollowUpUi.Label(node, "Name", string.Empty, new Vector2(0, 0.5f), new Vector2(40, 4), new Vector2(1200, 70), 40, ColorF.White, bold: true);
        node.Add(new ActivityGameFamily { m_GameFamilyLocalizedText = text, m_ObjectImage = band });
        return node;
    });
}

/// <summary>A game's row: its name, how many times it was finished and when last.</summary>
public sealed class ActivityGame : SceneComponent
{
    /// <summary>The game's name.</summary>
    public LocalizedText m_GameLocalizedText = null!;
    /// <summary>Times finished.</summary>
    public UiText m_ConsultationsNumber = null!;
    /// <summary>Last time.</summary>
    public UiText m_DateText = null!;
    /// <summary>The colour mark.</summary>
    public UiImage m_ObjectImage = null!;

    /// <summary>Fills the row from the child's counter of the game (none reads as never played).</summary>
    public void Setup(ColorF displayColor, string gameID, ActivityData? activityData)
    {
        m_ObjectImage.Color = displayColor;
        m_GameLocalizedText.SetID(gameID, true);
        m_ConsultationsNumber.Text = (activityData?.m_RepetitionNumber ?? 0).ToString(CultureInfo.InvariantCulture);
        m_DateText.Text = activityData == null || activityData.m_LastConsultation == DateTime.MinValue ? string.Empty : DateText.Format(activityData.m_LastConsultation);
    }

    /// <summary>A game row 1640 x 72.</summary>
    public static readonly NodeTemplate Template = new("ActivityGame", () =>
    {
        var node = Page_DetailsActivity.Row("ActivityGame", 72);
        UiBuild.Image(node, null, Palette.Cream).TouchTarget = false;
        var mark = UiBuild.Image(UiBuild.Place("Mark", node, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(44, 44)), "parents/dot");
        mark.TouchTarget = false;
        var name = FollowUpUi.Label(node, "Name", string.Empty, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(820, 64), 36);
        var count = FollowUpUi.Value(node, "Count", new Vector2(0, 0.5f), new Vector2(960, 0), new Vector2(320, 64), 38, Palette.Ink, UiAlign.MiddleCenter, bold: true);
        var date = FollowUpUi.Value(node, "Date", new Vector2(0, 0.5f), new Vector2(1300, 0), new Vector2(300, 64), 36, Palette.Ink, UiAlign.MiddleCenter);
        node.Add(new ActivityGame { m_GameLocalizedText = name, m_ConsultationsNumber = count, m_DateText = date, m_ObjectImage = mark });
        return node;
    });
}

/// <summary>An older game row: a name id, a two-digit count and a date. No page shows it.</summary>
public sealed class GameActivityDetails : SceneComponent
{
    /// <summary>The game's name.</summary>
    public LocalizedText m_GameNameLocalizedText = null!;
    /// <summary>Times finished.</summary>
    public UiText m_RepetitionNumber = null!;
    /// <summary>Last time.</summary>
    public UiText m_LastConsultation = null!;

    /// <summary>Shows the name id, the count on at least two digits and the date.</summary>
    public void Initialize(string gameNameId, int repetitionNumber, DateTime lastConsultation)
    {
        m_GameNameLocalizedText.SetID(gameNameId, true);
        m_RepetitionNumber.Text = repetitionNumber.ToString("00", CultureInfo.InvariantCulture);
        m_LastConsultation.Text = DateText.Format(lastConsultation);
    }
}
