/*
 * Exercises the page that creates, edits and deletes profiles by driving it inside a headless
 * shell. Open builds the shell, shows the home page, then the edition page, and returns the
 * fixture with the page; the caller has to dispose the fixture. Tests tap and type through the
 * host as a user would, or set the name field and call SaveProfile directly where the typing
 * filters must not act. Results are checked on the page, in the game's profile list and in the
 * text stored under "profile_" plus the slot number.
 */
using TestKit;
using App.Tests.Shell;
using Engine.Persistence;
using Kovra.Profiles;
using Kovra.Shell;

namespace App.Tests.Profiles;

public sealed class ProfileCreationTests
{
    /// <summary>
    /// A null profile opens the page to create one, an existing profile opens it for editing. The
    /// frame run after Show lets the shell process the page before a test taps on it.
    /// </summary>
    private static (ShellFixture F, Page_ProfileCreationEdition Page) Open(Profile? profile = null, bool developmentBuild = true)
    {
        var f = new ShellFixture(new HeadlessOptions { DevelopmentBuild = developmentBuild });
        var page = (Page_ProfileCreationEdition)f.Ui.GetPageByIsPageValue(f.Value("Parent_ProfileCreationEdition"))!;
        f.Ui.ShowPage(f.Value("Home"));
        page.Show(profile);
        f.Host.Frame();
        return (f, page);
    }

    /// <summary>
    /// A capital follows a blank but not a hyphen, so "élise-jeanne" gives "Élise-jeanne". Two
    /// blanks in a row both stay.
    /// </summary>
    [Theory]
    [InlineData("lou", "Lou")]
    [InlineData("marie claire", "Marie Claire")]
    [InlineData("anne  sophie", "Anne  Sophie")]
    [InlineData("élise-jeanne", "Élise-jeanne")]
    public void Names_are_capitalised_after_every_blank(string typed, string shown) =>
        Assert.Equal(shown, Page_ProfileCreationEdition.Capitalise(typed));

    [Fact]
    public void Typing_filters_the_delimiters_and_validation_needs_two_letters()
    {
        var (f, page) = Open();
        using var _ = f;
        f.Host.Tap(page.m_InputFieldName.Node);
        f.Host.Type("l");
        Assert.False(page.m_Validate.Interactable);
        Assert.True(page.m_DisabledValidateButtonMask.ActiveSelf);
        // These marks delimit the fields and lists of the stored text, so the field drops them. Of
        // the eight characters typed here 'o' and 'u' remain, which turns "L" into "Lou" and
        // enables the button.
        f.Host.Type("#[o](u)&");
        Assert.Equal("Lou", page.m_InputFieldName.Text);
        Assert.True(page.m_Validate.Interactable);
    }

    /// <summary>
    /// Blanks stay visible in the field but do not count as a name. Three of them would pass a
    /// check on raw length, so the length has to be judged after cleaning.
    /// </summary>
    [Theory]
    [InlineData(" ")]
    [InlineData("   ")]
    [InlineData("\u00a0\u2003 ")]   // no-break and em spaces
    public void A_name_that_is_blank_once_cleaned_cannot_be_saved(string typed)
    {
        var (f, page) = Open();
        using var _ = f;
        f.Host.Tap(page.m_InputFieldName.Node);
        f.Host.Type(typed);
        Assert.Equal(typed, page.m_InputFieldName.Text);
        Assert.False(page.m_Validate.Interactable);
        Assert.True(page.m_DisabledValidateButtonMask.ActiveSelf);
        f.Host.Tap(page.m_Validate.Node);
        Assert.Empty(f.Game.m_Profiles);
        Assert.Equal("", PreferenceStore.GetString("profile_0"));

        // Letters after the blanks make it a name, saved without the blanks.
        f.Host.Tap(page.m_InputFieldName.Node);
        f.Host.Type("lou ");
        Assert.True(page.m_Validate.Interactable);
        f.Host.Tap(page.m_Validate.Node);
        Assert.Equal("Lou", f.Game.m_Profiles.Single().m_Name);
    }

    [Fact]
    public void Creating_two_children_fills_slots_zero_and_one_and_returns_home()
    {
        var (f, page) = Open();
        using var _ = f;
        foreach (var name in new[] { "Ana", "Ben" })
        {
            f.Ui.ShowPage(f.Value("Home"));
            // Show(null) must reset the page on each pass: one tap on the right arrow gives Ben
            // Profile_02, whereas a picture index carried over from Ana would have moved one
            // further.
            page.Show(null);
            f.Host.Frame();
            f.Host.Tap(page.m_InputFieldName.Node);
            f.Host.Type(name);
            f.Host.Tap(page.m_RightArrow.Node);
            f.Host.Tap(page.m_ToggleColors[3].Node);
            f.Host.Tap(page.m_Validate.Node);
            Assert.IsType<Page_Home>(f.Ui.m_CurrentPage);
        }
        // The fields are slot, name, picture and colour.
        Assert.StartsWith("1#Ben#Profile_02#3#", PreferenceStore.GetString("profile_1"), StringComparison.Ordinal);
        Assert.Equal(["Ana", "Ben"], f.Game.m_Profiles.Select(p => p.m_Name));
        Assert.Equal(3, page.GetToggleColorId());
    }

    [Fact]
    public void A_chosen_colour_keeps_its_colour_under_the_pointer_and_after_the_tap()
    {
        var (f, page) = Open();
        using var _ = f;
        page.Show(null);
        f.Host.Frame();
        var toggle = page.m_ToggleColors[3];
        f.Host.Tap(toggle.Node);
        // The pointer rests on the swatch just chosen, which is now the selected control.
        f.Host.RunSeconds(0.5f);
        Assert.True(toggle.m_Toggle.IsOn);
        Assert.Equal(toggle.m_Color, toggle.m_Swatch.StateTint);
    }

    /// <summary>
    /// SetTextWithoutNotify leaves the name exactly as given, so a doubled blank or a lower-case
    /// letter is enough to get an ordinary profile with 0 points.
    /// </summary>
    [Theory]
    [InlineData("Dr Quorbin", true, true, 5000)]
    [InlineData("Dr  Quorbin", true, false, 0)]
    [InlineData("dr quorbin", true, false, 0)]   // capitalised to "Dr Quorbin" only when typed, not when set
    [InlineData("Dr Quorbin", false, false, 0)]  // a developer aid: the installed build makes an ordinary profile
    public void The_test_name_starts_with_points_and_the_first_game_played_in_a_development_build(string name, bool developmentBuild, bool special, int points)
    {
        var (f, page) = Open(developmentBuild: developmentBuild);
        using var _ = f;
        page.m_InputFieldName.SetTextWithoutNotify(name);
        page.SaveProfile();
        var p = f.Game.m_Profiles.Single();
        Assert.Equal(special, p.m_PlayedFirstGame);
        Assert.Equal(points, p.m_RemainingScore);
    }

    [Fact]
    public void Pictures_wrap_round_both_ways()
    {
        var (f, page) = Open();
        using var _ = f;
        var pics = f.Ui.m_ProfilPics;
        // The page opens on picture 0: one step left lands on the last index, and one step right
        // from there returns to 0.
        f.Host.Tap(page.m_LeftArrow.Node);
        Assert.Same(pics[^1], page.m_ProfilImage.Picture);
        f.Host.Tap(page.m_RightArrow.Node);
        Assert.Same(pics[0], page.m_ProfilImage.Picture);
    }

    [Fact]
    public void Editing_keeps_scores_and_activities_and_deleting_renumbers_the_others()
    {
        var (f, page) = Open();
        using var _ = f;
        for (var i = 0; i < 3; i++)
        {
            // Totals are 10, 20 and 30 with 5 remaining, so "#10#5#" below shows that the edit
            // kept the scores of Kid0.
            var p = new Profile(i, "Kid" + i, "Profile_01", 0, []) { m_TotalScore = 10 * (i + 1), m_RemainingScore = 5 };
            p.Save();
        }
        f.Game.GetProfilsUpdated();
        page.Show(f.Game.m_Profiles[0]);
        f.Host.Frame();
        Assert.Equal("Kid0", page.m_InputFieldName.Text);
        Assert.True(page.m_Delete.Node.ActiveSelf);
        page.m_InputFieldName.SetTextWithoutNotify("Zoe");
        page.SaveProfile();
        Assert.StartsWith("0#Zoe#Profile_01#0#0#1#0#", PreferenceStore.GetString("profile_0"), StringComparison.Ordinal);
        Assert.Contains("#10#5#", PreferenceStore.GetString("profile_0"), StringComparison.Ordinal);

        page.Show(f.Game.m_Profiles[0]);
        f.Host.Frame();
        f.Host.Tap(page.m_Delete.Node);
        Assert.Equal("POPUP_ProfileDeletionText", ShellFixture.PopupText());
        Assert.Equal(3, f.Game.m_Profiles.Count);        // nothing is deleted before "yes"
        f.Host.Tap(KovraAsset.GenericPopup.instance!.m_Button01!.Node);
        // Kid1 and Kid2 move from slots 1 and 2 to 0 and 1. Slot 2 must then be emptied, or Kid2
        // would be stored twice.
        Assert.Equal(["Kid1", "Kid2"], f.Game.m_Profiles.Select(p => p.m_Name));
        Assert.Equal("", PreferenceStore.GetString("profile_2"));
        Assert.Contains("BUTTON_Trash", f.Audio.PlayedNames);
    }
}
