using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Shell;
using Kovra.Widgets;

namespace Kovra.Profiles;

/// <summary>
/// The parents' page of the children's profiles: one place per profile slot. A filled place shows
/// the child's picture, frame colour and name with an edit button; an empty place offers to add a
/// child. Both lead to the creation and edition page.
/// </summary>
public sealed class Page_ProfilesManagement : Page
{
    /// <summary>The places found under the page, one per slot, in order.</summary>
    public List<ProfileAccess> m_ProfileAccesses = [];

    /// <inheritdoc />
    protected override void Initialize()
    {
        base.Initialize();
        GameManager.instance?.GetProfilsUpdated();
        m_ProfileAccesses = GetAllInChildren<ProfileAccess>(includeInactive: true);
        for (var i = 0; i < m_ProfileAccesses.Count; i++) m_ProfileAccesses[i].Initialize(i);
    }
}

/// <summary>
/// One place of the profiles page: a child's profile (edit mode) or an offer to add a child
/// (create mode). Its position is the profile slot it stands for.
/// </summary>
public sealed class ProfileAccess : SceneComponent
{
    /// <summary>Name of the creation and edition page value.</summary>
    public const string CreationEditionPageName = "Parent_ProfileCreationEdition";

    /// <summary>The add-a-child content.</summary>
    public Node m_AddChild = null!;
    /// <summary>The place's own button (create mode).</summary>
    public UiButton m_Button = null!;
    /// <summary>The "add a child" label.</summary>
    public LocalizedText m_AddChildLocalizedText = null!;
    /// <summary>The name plate.</summary>
    public Node m_NameArea = null!;
    /// <summary>The child's name.</summary>
    public UiText m_ProfileNameText = null!;
    /// <summary>The child's picture.</summary>
    public UiImage m_ImageProfile = null!;
    /// <summary>The coloured frame.</summary>
    public UiImage m_Frame = null!;
    /// <summary>The edit button.</summary>
    public UiButton m_EditProfile = null!;
    /// <summary>The picture, also a button (edit mode).</summary>
    public UiButton m_ImageButtonProfile = null!;
    /// <summary>Header title of the creation page.</summary>
    public string m_HeaderTitleForCreation = "PARENTS_PROFILECREATION_Title";
    /// <summary>Header title of the edition page.</summary>
    public string m_HeaderTitleForEdition = "PARENTS_PROFILEEDTITION_Title";

    private Profile? m_MyProfile;
    private PageValue? m_PageProfileCreationEdition;

    /// <summary>The profile shown, or none in create mode.</summary>
    public Profile? Profile => m_MyProfile;

    /// <summary>Shows profile <paramref name="indexChild"/> when it exists, otherwise the offer to add a child.</summary>
    public void Initialize(int indexChild)
    {
        m_PageProfileCreationEdition = UIManager.instance?.GetPageValueByIsName(CreationEditionPageName);
        m_Button.OnClick.RemoveAllListeners();
        m_EditProfile.OnClick.RemoveAllListeners();
        m_ImageButtonProfile.OnClick.RemoveAllListeners();
        var profiles = GameManager.instance?.m_Profiles ?? [];
        m_MyProfile = indexChild >= 0 && indexChild < profiles.Count ? profiles[indexChild] : null;
        if (m_MyProfile != null) ActiveEditMode();
        else ActiveCreateMode();
    }

    /// <summary>Shows the profile: picture, frame colour, name and the edit button.</summary>
    public void ActiveEditMode()
    {
        var profile = m_MyProfile;
        if (profile == null) return;
        m_EditProfile.Node.SetActive(true);
        m_Button.Interactable = false;
        m_ImageButtonProfile.Enabled = true;
        m_NameArea.SetActive(true);
        m_ProfileNameText.Node.SetActive(true);
        m_ProfileNameText.Text = profile.m_Name;
        var picture = UIManager.instance?.GetProfilPictureByName(profile.m_Picture);
        if (picture == null) Log.Error("Sprite profil picture is missing ? (" + profile.m_Picture + ")");
        else
        {
            m_ImageProfile.Picture = picture;
            m_ImageProfile.Color = ColorF.White;
        }
        var colors = UIManager.instance?.m_ColorsForProfiles ?? [];
        m_Frame.Color = profile.m_IdColor >= 0 && profile.m_IdColor < colors.Length ? colors[profile.m_IdColor] : ColorF.White;
        m_EditProfile.OnClick.AddListener(() => OpenCreationEditionPage(profile, m_HeaderTitleForEdition));
        m_ImageButtonProfile.OnClick.AddListener(() => OpenCreationEditionPage(profile, m_HeaderTitleForEdition));
        m_AddChild.SetActive(false);
    }

    /// <summary>Shows the offer to add a child; the place's button opens the creation page.</summary>
    public void ActiveCreateMode()
    {
        m_EditProfile.Node.SetActive(false);
        m_NameArea.SetActive(false);
        m_ProfileNameText.Node.SetActive(false);
        m_Frame.Color = ColorF.White;
        m_ImageProfile.Picture = null;
        m_ImageProfile.Color = ColorF.Clear;
        // The empty picture lets touches through to the place's own button.
        m_ImageButtonProfile.Enabled = false;
        m_AddChildLocalizedText.RefreshLocale();
        m_Button.Interactable = true;
        m_Button.OnClick.AddListener(() => OpenCreationEditionPage(null, m_HeaderTitleForCreation));
        m_AddChild.SetActive(true);
    }

    private void OpenCreationEditionPage(Profile? profile, string titleId)
    {
        var ui = UIManager.instance;
        if (ui == null || m_PageProfileCreationEdition == null) return;
        m_PageProfileCreationEdition.m_PageName = titleId;
        (ui.GetPageByIsPageValue(m_PageProfileCreationEdition) as Page_ProfileCreationEdition)?.Show(profile);
    }

    /// <summary>One place: a round frame with the picture and an edit button, the name plate under it; 320 x 560.</summary>
    public static readonly NodeTemplate Template = new("ProfileAccess", Build);

    private static Node Build()
    {
        var node = UiNode.Create("ProfileAccess");
        node.Rect().SizeDelta = new Vector2(320, 560);
        var hit = UiBuild.Image(node, null, ColorF.Clear, touchTarget: true);
        var button = node.Add(new UiButton { TargetGraphic = hit, PressScale = 0.95f });
        button.OnClick.AddAuthored(() => Kovra.Sound.SoundSystem.instance?.PlayInterfaceSound("Thumbnail_Click"));

        var frameNode = UiBuild.Place("Frame", node, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 300));
        var pictureNode = UiBuild.Fill("Picture", frameNode, 32, 32, 32, 32);
        var picture = UiBuild.Image(pictureNode, null, ColorF.Clear, touchTarget: true);
        var pictureButton = pictureNode.Add(new UiButton { TargetGraphic = picture, PressScale = 0.95f });
        pictureButton.OnClick.AddAuthored(() => Kovra.Sound.SoundSystem.instance?.PlayInterfaceSound("Thumbnail_Click"));
        var frame = UiBuild.Image(UiBuild.Fill("Ring", frameNode), "shell/profile_frame");
        frame.TouchTarget = false;

        var add = UiBuild.Fill("AddChild", node);
        var plus = UiBuild.Image(UiBuild.Place("Plus", add, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(140, 140)), "icons/add");
        plus.TouchTarget = false;
        var addPlate = UiBuild.Place("Label", add, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(320, 150));
        UiBuild.Image(addPlate, "shell/button_white", sliced: true).TouchTarget = false;
        var addText = UiBuild.Text(UiBuild.Fill("Text", addPlate, 20, 26, 20, 12), "HOME_AddChild", 42, bold: true);
        addText.Get<UiText>()!.TouchTarget = false;

        var nameArea = UiBuild.Place("NameArea", node, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(320, 120));
        UiBuild.Image(nameArea, "shell/button_white", sliced: true).TouchTarget = false;
        var name = UiBuild.NameText(UiBuild.Fill("Name", nameArea, 20, 26, 20, 10), 46);
        name.TouchTarget = false;

        var editNode = UiBuild.Place("Edit", node, new Vector2(1, 1), new Vector2(0, -10), new Vector2(120, 120));
        var edit = UiBuild.Button(editNode, "icons/edit", soundId: "BUTTON_Click");

        return node.Add(new ProfileAccess
        {
            m_AddChild = add, m_Button = button, m_AddChildLocalizedText = addText, m_NameArea = nameArea, m_ProfileNameText = name,
            m_ImageProfile = picture, m_Frame = frame, m_EditProfile = edit, m_ImageButtonProfile = pictureButton,
        }).Node;
    }
}
