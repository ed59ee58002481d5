using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Widgets;
using KovraAsset;

namespace Kovra.Profiles;

/// <summary>
/// Creates or edits a child's profile: a picture chosen with arrows, a frame colour from a row of
/// toggles, and the name; validating stores it, and in edition a delete button removes it after a
/// confirmation.
/// </summary>
public sealed class Page_ProfileCreationEdition : Page
{
    /// <summary>The magic name of the test profile (5000 points, first game played).</summary>
    public const string TestProfileName = "Dr Quorbin";

    /// <summary>Title ids per mode.</summary>
    public string m_CreateProfileTitleId = "PARENTS_PROFILECREATION_Title", m_EditProfileTitleId = "PARENTS_PROFILEEDTITION_Title";
    /// <summary>Previous and next picture.</summary>
    public UiButton m_LeftArrow = null!, m_RightArrow = null!;
    /// <summary>The chosen picture and its frame.</summary>
    public UiImage m_ProfilImage = null!, m_ProfileFrame = null!;
    /// <summary>The name.</summary>
    public UiInputField m_InputFieldName = null!;
    /// <summary>Delete (edition only) and validate.</summary>
    public UiButton m_Delete = null!, m_Validate = null!;
    /// <summary>Covers the validate button while it is disabled.</summary>
    public Node m_DisabledValidateButtonMask = null!;
    /// <summary>Arrow sounds.</summary>
    public string m_LeftArrowButtonSoundId = "BUTTON_PreviousPage", m_RightArrowButtonSoundId = "BUTTON_NextPage";
    /// <summary>Sound of a deletion.</summary>
    public string m_DeleteSoundId = "BUTTON_Trash";
    /// <summary>Shortest name that can be validated.</summary>
    public int m_MinLengthNameForValidate = 2;
    /// <summary>Makes the colour toggles exclusive.</summary>
    public UiToggleGroup m_ToggleGroup = null!;
    /// <summary>Extra scale of the ticked colour toggle.</summary>
    public float m_UpscaleValueToggleOn = 0.25f;
    /// <summary>Where the colour toggles go.</summary>
    public Node m_ColorsContent = null!;
    /// <summary>The toggles built, in colour order.</summary>
    public List<ToggleColor> m_ToggleColors = [];

    private Profile? m_CurrentProfile;
    private int m_CurrentPictureIndex;

    /// <summary>The profile being edited, or none in creation mode.</summary>
    public Profile? EditedProfile => m_CurrentProfile;

    /// <summary>Opens the page for a profile (none to create one).</summary>
    public void Show(Profile? profile)
    {
        m_CurrentProfile = profile;
        UIManager.instance?.ShowPage(m_PageValue);
    }

    /// <inheritdoc />
    protected override void Initialize()
    {
        if (m_PageValue != null) m_PageValue.m_PageName = m_CurrentProfile != null ? m_EditProfileTitleId : m_CreateProfileTitleId;
        base.Initialize();
        m_Validate.OnClick.ReplaceListeners(SaveProfile);
        m_LeftArrow.OnClick.ReplaceListeners(PreviousProfilPic);
        m_RightArrow.OnClick.ReplaceListeners(NextProfilePic);
        m_InputFieldName.OnValueChanged.ReplaceListeners(_ => OnValueChangeInputfield());
        InitializeColorsSelection();
        if (m_CurrentProfile != null)
        {
            InitializeEditionMode();
            m_Delete.OnClick.ReplaceListeners(ShowPopupConfirmationForDelete);
            m_Delete.Node.SetActive(true);
        }
        else
        {
            InitializeCreationMode();
            m_Delete.Node.SetActive(false);
            EnableValidateButton(false);
        }
        var ui = UIManager.instance;
        if (ui?.m_PreviousPageValue?.Name == "Home") Header.instance?.EditButtonReturn(ui.m_PreviousPageValue, showHomeSprite: true);
    }

    /// <summary>Builds one colour toggle per profile colour and ticks the profile's.</summary>
    public void InitializeColorsSelection()
    {
        foreach (var t in m_ToggleColors) World.Destroy(t.Node);
        m_ToggleColors.Clear();
        var colors = UIManager.instance?.m_ColorsForProfiles ?? [];
        for (var i = 0; i < colors.Length; i++)
        {
            var toggle = World.Spawn<ToggleColor>(ToggleColor.Template, m_ColorsContent)!;
            toggle.Node.Name = "ToggleColor_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            toggle.Initialize(this, m_ToggleGroup, colors[i]);
            m_ToggleColors.Add(toggle);
        }
        UiLayout.RebuildNow(m_ColorsContent);
        var chosen = Math.Clamp(m_CurrentProfile?.m_IdColor ?? 0, 0, Math.Max(0, m_ToggleColors.Count - 1));
        if (m_ToggleColors.Count == 0) return;
        m_ToggleColors[chosen].m_Toggle.SetIsOnWithoutNotify(true);
        OnValueChangeToggleColor(true, m_ToggleColors[chosen]);
    }

    /// <summary>The profile's picture, name and colour.</summary>
    public void InitializeEditionMode()
    {
        var pics = UIManager.instance?.m_ProfilPics ?? [];
        m_CurrentPictureIndex = Math.Max(0, Array.FindIndex(pics, p => p.Name == m_CurrentProfile!.m_Picture));
        ShowPicture();
        m_InputFieldName.SetTextWithoutNotify(m_CurrentProfile!.m_Name);
        EnableValidateButton(IsSavableName(m_CurrentProfile.m_Name));
    }

    /// <summary>The first picture and an empty name.</summary>
    public void InitializeCreationMode()
    {
        m_CurrentPictureIndex = 0;
        ShowPicture();
        m_InputFieldName.SetTextWithoutNotify(string.Empty);
    }

    private void ShowPicture()
    {
        var pics = UIManager.instance?.m_ProfilPics ?? [];
        m_ProfilImage.Picture = pics.Length == 0 ? null : pics[m_CurrentPictureIndex];
    }

    /// <summary>Enables validation; the mask shows while it is disabled.</summary>
    public void EnableValidateButton(bool enable)
    {
        m_Validate.Interactable = enable;
        m_DisabledValidateButtonMask.SetActive(!enable);
    }

    /// <summary>The ticked toggle grows and the frame takes its colour.</summary>
    public void OnValueChangeToggleColor(bool toggleIsOn, ToggleColor toggleColorToUpdate)
    {
        ArgumentNullException.ThrowIfNull(toggleColorToUpdate);
        var scale = toggleIsOn ? 1 + m_UpscaleValueToggleOn : 1;
        toggleColorToUpdate.m_Swatch.Transform.LocalScale = new Vector3(scale, scale, 1);
        m_ProfileFrame.Color = toggleColorToUpdate.m_Color;
    }

    /// <summary>Capitalises the first letter and each letter after a blank; validation needs a name that is not blank.</summary>
    public void OnValueChangeInputfield()
    {
        var typed = m_InputFieldName.Text;
        var capitalised = Capitalise(typed);
        if (capitalised != typed) m_InputFieldName.SetTextWithoutNotify(capitalised);
        EnableValidateButton(IsSavableName(capitalised));
    }

    // A name is saved cleaned and without its outer blanks; one of blanks only cannot be saved.
    private static string SavedName(string typed) => Profile.CleanName(typed).Trim();

    private bool IsSavableName(string name) => SavedName(name).Length >= Math.Max(1, m_MinLengthNameForValidate);

    /// <summary>The first character and every character after a blank in upper case when it is a lower-case letter.</summary>
    public static string Capitalise(string name)
    {
        var sb = new StringBuilder(name);
        for (var i = 0; i < sb.Length; i++)
            if ((i == 0 || char.IsWhiteSpace(sb[i - 1])) && char.IsLower(sb[i])) sb[i] = char.ToUpperInvariant(sb[i]);
        return sb.ToString();
    }

    /// <summary>Keeps the stored text's delimiters out of names as they are typed.</summary>
    public static char NameFilter(string text, int index, char c) =>
        Profile.ForbiddenNameCharacters.Contains(c, StringComparison.Ordinal) || char.IsControl(c) ? '\0' : c;

    /// <summary>The position of the ticked colour toggle, or -1.</summary>
    public int GetToggleColorId() => m_ToggleColors.FindIndex(t => t.m_Toggle.IsOn);

    /// <summary>Stores the new or edited profile, then goes on.</summary>
    public void SaveProfile()
    {
        var name = SavedName(m_InputFieldName.Text);
        if (!IsSavableName(name)) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        var pictureName = m_ProfilImage.Picture?.Name ?? string.Empty;
        Profile profile;
        if (m_CurrentProfile != null)
        {
            profile = m_CurrentProfile;
            profile.m_Name = name;
            profile.m_Picture = pictureName;
            profile.m_IdColor = GetToggleColorId();
            LogSaved("UPDATE PROFILE", profile);
        }
        else
        {
            profile = new Profile(gm.m_Profiles.Count, name, pictureName, GetToggleColorId(), gm.m_BonusSkitsOriginals);
            // The test name is a developer aid: in the installed build it is a name like any other.
            if (name == TestProfileName && DeveloperKeys.AidsAllowed)
            {
                profile.m_PlayedFirstGame = true;
                profile.m_TotalScore = profile.m_RemainingScore = 5000;
            }
            LogSaved("NEW PROFILE", profile);
        }
        profile.Save();
        ShowNextPage();
    }

    // A child's name and health data never reach the installed build's log; a development build
    // shows the stored text.
    private static void LogSaved(string what, Profile profile) => Log.Info(DeveloperKeys.AidsAllowed
        ? "<b>SAVE</b> : " + what + " --> <color=orange>" + profile.Serialize() + "</color>"
        : "SAVE : " + what + " in slot " + profile.m_Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Reads the profiles again and shows the home page or the page before this one.</summary>
    public void ShowNextPage()
    {
        GameManager.instance?.GetProfilsUpdated();
        var ui = UIManager.instance;
        if (ui == null) return;
        ui.ShowPage(ui.m_PreviousPageValue?.Name == "Home" ? ui.m_PreviousPageValue : m_PageValue?.m_PreviousPage);
    }

    /// <summary>Asks for confirmation before deleting.</summary>
    public void ShowPopupConfirmationForDelete()
    {
        GenericPopup.instance?.ShowSimpleYesNoPopup("POPUP_ProfileDeletionTitle", "POPUP_ProfileDeletionText", RemoveProfile, destructive: true);
    }

    /// <summary>Deletes the edited profile; the others move down one slot.</summary>
    public void RemoveProfile()
    {
        if (m_CurrentProfile == null) return;
        SoundSystem.instance?.PlayInterfaceSound(m_DeleteSoundId);
        GameManager.instance?.RemoveProfile(m_CurrentProfile);
        m_CurrentProfile = null;
        UIManager.instance?.ShowPage(m_PageValue?.m_PreviousPage);
    }

    /// <summary>The next picture, wrapping round.</summary>
    public void NextProfilePic()
    {
        SoundSystem.instance?.PlayInterfaceSound(m_RightArrowButtonSoundId);
        StepPicture(+1);
    }

    /// <summary>The previous picture, wrapping round.</summary>
    public void PreviousProfilPic()
    {
        SoundSystem.instance?.PlayInterfaceSound(m_LeftArrowButtonSoundId);
        StepPicture(-1);
    }

    private void StepPicture(int step)
    {
        var count = UIManager.instance?.m_ProfilPics.Length ?? 0;
        if (count == 0) return;
        m_CurrentPictureIndex = (m_CurrentPictureIndex + step + count) % count;
        ShowPicture();
    }
}

/// <summary>One colour toggle of the profile page.</summary>
public sealed class ToggleColor : SceneComponent
{
    /// <summary>The colour.</summary>
    public ColorF m_Color;
    /// <summary>The page.</summary>
    public Page_ProfileCreationEdition? m_Page_ProfileCreationEdition;
    /// <summary>The toggle.</summary>
    public UiToggle m_Toggle = null!;
    /// <summary>The coloured disc (grows when ticked).</summary>
    public UiImage m_Swatch = null!;

    /// <summary>A round colour swatch, 130 x 130.</summary>
    public static readonly NodeTemplate Template = new("ToggleColor", () =>
    {
        var node = UiNode.Create("ToggleColor");
        node.Rect().SizeDelta = new Vector2(130, 130);
        var swatchNode = UiBuild.Fill("Swatch", node, 8, 8, 8, 8);
        var swatch = UiBuild.Image(swatchNode, "shell/profile_frame", touchTarget: true);
        var check = UiBuild.Fill("Check", node, 34, 34, 34, 34);
        var checkImage = UiBuild.Image(check, "icons/check");
        node.Add(new ToggleColor { m_Toggle = node.Add(new UiToggle { TargetGraphic = swatch, Checkmark = checkImage }), m_Swatch = swatch });
        return node;
    });

    /// <summary>Joins the group, takes the colour and reports changes to the page.</summary>
    public void Initialize(Page_ProfileCreationEdition page, UiToggleGroup toggleGroup, ColorF color)
    {
        m_Page_ProfileCreationEdition = page;
        m_Toggle.Group = toggleGroup;
        m_Color = color;
        InitializeColor();
        m_Toggle.OnValueChanged.AddListener(OnValueChange);
    }

    /// <summary>
    /// Every colour state of the toggle becomes the colour, the selected one too: the swatch just
    /// chosen stays in its colour under the pointer instead of turning white as if it were undone.
    /// </summary>
    public void InitializeColor()
    {
        m_Swatch.Color = ColorF.White;
        m_Toggle.Colors = m_Toggle.Colors with { Normal = m_Color, Highlighted = m_Color, Pressed = m_Color, Selected = m_Color, Disabled = m_Color };
    }

    /// <summary>Tells the page.</summary>
    public void OnValueChange(bool isOn) => m_Page_ProfileCreationEdition?.OnValueChangeToggleColor(isOn, this);
}
