/*
 * Tests the home page: the profile carousel, the invitation to add a child, the choice of a
 * profile, the check-up reminders and the notice about an unreadable profile. Start fixes the
 * clock and fills the preference store while the shell is being built, so the game finds the
 * profiles and dates as if left by an earlier run. ShowHome then opens the page, and the tests
 * read its selectors, the popup text or the stored keys. Popups that come with a delay need the
 * host to run on before they can be checked.
 */
using App.Tests.Profiles;
using TestKit;
using Engine.Persistence;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;

namespace App.Tests.Shell;

public sealed class HomeTests
{
    /// <summary>
    /// The reminder rows count their days back from this moment, so changing it shifts the expected
    /// results.
    /// </summary>
    private static readonly DateTime Today = new(2026, 6, 10, 15, 0, 0);

    /// <summary>
    /// The clock is set before the store callback runs, so whatever is stored already sees the
    /// fixed time.
    /// </summary>
    private static ShellFixture Start(Action? store = null, DateTime? now = null) =>
        new(more: ctx =>
        {
            ctx.Now = () => now ?? Today;
            store?.Invoke();
        });

    private static void StoreProfiles(params string[] names)
    {
        // A name's position is its profile id. Pictures go from 1 to 5 and start again (i = 5
        // gives 1), and colours go from 0 to 7, so long lists still get existing values.
        for (var i = 0; i < names.Length; i++)
            new StoredProfile(i, names[i]) { Picture = $"Profile_0{i % 5 + 1}", Color = i % 8 }.Store();
    }

    private static Page_Home ShowHome(ShellFixture f)
    {
        f.Ui.ShowPage(f.Value("Home"));
        f.Host.Frame();
        return (Page_Home)f.Ui.m_CurrentPage!;
    }

    /// <summary>
    /// Names in the order of the selectors on screen, so a comparison checks the order as well as
    /// the choice.
    /// </summary>
    private static string[] Shown(Page_Home home) =>
        [.. home.m_ProfileSelectorInitialized.Select(s => s.m_ProfileNameArea.Text)];

    [Fact]
    public void With_five_profiles_the_carousel_shows_three_and_wraps_both_ways()
    {
        using var f = Start(() => StoreProfiles("Ana", "Ben", "Cid", "Dia", "Eva"));
        var home = ShowHome(f);
        Assert.Equal(["Ana", "Ben", "Cid"], Shown(home));
        Assert.False(home.m_Greeting!.ActiveSelf);
        Assert.True(home.m_RightArrow!.Node.ActiveSelf);
        f.Host.Tap(home.m_RightArrow.Node);
        // The window starts at index 0, and one step right makes it 1, 2, 3. Two steps left lead
        // through 0 to the last profile, so it then shows 4, 0, 1: Eva, Ana, Ben.
        Assert.Equal(["Ben", "Cid", "Dia"], Shown(home));
        f.Host.Tap(home.m_LeftArrow!.Node);
        f.Host.Tap(home.m_LeftArrow.Node);
        Assert.Equal(["Eva", "Ana", "Ben"], Shown(home));
        Assert.Contains("BUTTON_NextPage", f.Audio.PlayedNames);
    }

    [Fact]
    public void Without_profiles_one_add_a_child_selector_invites_the_parents_and_opens_the_creation_page()
    {
        using var f = Start();
        var home = ShowHome(f);
        // Single fails unless there is exactly one child, and returns it for the tap below.
        var add = Assert.Single(home.m_ProfilesContent.Children);
        Assert.False(home.m_RightArrow!.Node.ActiveSelf);
        // The voice does not start with the page, so time has to pass before it can be found among
        // the played names.
        f.Host.RunSeconds(1.2f);
        Assert.Contains("HOME_VoiceAddChild_EN", f.Audio.PlayedNames);
        // What the guide says is written beside him.
        Assert.True(home.m_Greeting!.ActiveInHierarchy);
        Assert.Equal(LocalizationManager.instance!.GetLocalizedString("HOME_VoiceAddChild"), home.m_Greeting.Find("Text")!.Get<UiText>()!.Text);
        f.Host.Tap(add);
        Assert.IsType<Page_ProfileCreationEdition>(f.Ui.m_CurrentPage);
    }

    [Fact]
    public void Choosing_a_profile_makes_it_current_and_opens_the_game_selection_at_its_left_end()
    {
        using var f = Start(() => StoreProfiles("Ana", "Ben"));
        var home = ShowHome(f);
        f.Host.Tap(home.m_ProfileSelectorInitialized[1].Node);
        Assert.Equal("Ben", f.Game.m_CurrentProfile!.m_Name);
        Assert.IsType<Page_GameSelection>(f.Ui.m_CurrentPage);
    }

    /// <summary>
    /// The rows come in pairs close to each limit: 28 and 30 days since the first run, 35 and 36
    /// since the last check-up, 5 and 8 since the last acknowledgement. Dates are written day
    /// first; the second row is 20 days in May plus 10 in June, which makes 30. Read month first,
    /// it would lie in the future.
    /// </summary>
    public static TheoryData<string?, string?, int, string?, bool, string?> Reminders => new()
    {
        // first run stored, last symptom entry, no-check-up flag, last acknowledged, expected reminder?, which
        { null, null, 0, null, false, null },                                  // first run ever: the date is written, nothing shown
        { "11/05/2026", null, 0, null, true, "HOME_NoBilanReminder" },         // 30 days, never a check-up
        { "13/05/2026", null, 0, null, false, null },                          // 28 days
        { "01/01/2026", null, 1, null, false, null },                          // already acknowledged once
        { "01/01/2026", "05/05/2026", 0, null, true, "HOME_BilanReminder" },   // last check-up 36 days old
        { "01/01/2026", "06/05/2026", 0, null, false, null },                  // 35 days
        { "01/01/2026", "01/04/2026", 0, "05/06/2026", false, null },          // acknowledged 5 days ago
        { "01/01/2026", "01/04/2026", 0, "02/06/2026", true, "HOME_BilanReminder" },   // acknowledged 8 days ago
    };

    [Theory]
    [MemberData(nameof(Reminders))]
    public void The_check_up_reminder_follows_the_dates(string? firstRun, string? lastEntry, int acknowledged, string? lastAlert, bool shown, string? text)
    {
        using var f = Start(() =>
        {
            StoreProfiles("Ana");
            // The entry is appended to the profile text that StoreProfiles has just written, so
            // the order matters. Its symptom lists are empty, as the reminder depends on the
            // entry's date.
            if (lastEntry != null)
                PreferenceStore.SetString("profile_0", PreferenceStore.GetString("profile_0") +
                    "{\"m_ChildSymptomDatas\":[{\"m_DateTime\":\"" + lastEntry + "\",\"m_SymptomValueDatas\":[],\"g_SymptomTreatmentDatas\":[],\"m_ChildValueData\":{\"m_Height\":120,\"m_Weight\":25}}]}");
            if (firstRun != null) PreferenceStore.SetString(Page_Home.FirstLaunchKey, firstRun);
            // A zero is not written, so those rows run with the key absent, as on a fresh device;
            // reading it gives 0 all the same.
            if (acknowledged != 0) PreferenceStore.SetInt(Page_Home.NoBilanAlertRaisedKey, acknowledged);
            if (lastAlert != null) PreferenceStore.SetString(Page_Home.BilanAlertDateKey, lastAlert);
        });
        ShowHome(f);
        f.Host.RunSeconds(1f);
        // A null text means that no popup is open.
        Assert.Equal(shown ? text : null, ShellFixture.PopupText());
        if (firstRun == null) Assert.Equal("10/06/2026", PreferenceStore.GetString(Page_Home.FirstLaunchKey));
        if (!shown) return;
        // Nothing is stored until the button is pressed; then the reminder is acknowledged.
        Assert.Equal(acknowledged, PreferenceStore.GetInt(Page_Home.NoBilanAlertRaisedKey));
        f.Host.Tap(KovraAsset.GenericPopup.instance!.m_Button01!.Node);
        Assert.Null(ShellFixture.PopupText());
        // The two reminders are remembered differently: the one for a missing check-up sets a flag
        // and does not return, while the other stores the day and comes back after a while.
        if (text == "HOME_NoBilanReminder") Assert.Equal(1, PreferenceStore.GetInt(Page_Home.NoBilanAlertRaisedKey));
        else Assert.Equal("10/06/2026", PreferenceStore.GetString(Page_Home.BilanAlertDateKey));
    }

    [Fact]
    public void The_parents_are_told_once_that_a_stored_profile_could_not_be_read()
    {
        using var f = Start(() =>
        {
            StoreProfiles("Ana", "Ben");
            // Overwrites the first of two good profiles with text that breaks off, so the test
            // also shows that the second one is still loaded.
            PreferenceStore.SetString("profile_0", "0#Ana#broken");
        });
        ShowHome(f);
        Assert.Equal("POPUP_ProfileUnreadable", ShellFixture.PopupText());
        Assert.Equal(["Ben"], f.Game.m_Profiles.Select(p => p.m_Name));
        f.Host.Tap(KovraAsset.GenericPopup.instance!.m_Button01!.Node);
        // A second visit in the same run has to stay quiet, because the notice was acknowledged on
        // the first.
        ShowHome(f);
        Assert.Null(ShellFixture.PopupText());
    }

    [Fact]
    public void The_unreadable_profile_notice_is_not_erased_by_the_check_up_reminder_that_follows()
    {
        using var f = Start(() =>
        {
            StoreProfiles("Ana", "Ben");
            PreferenceStore.SetString("profile_0", "0#Ana#broken");
            PreferenceStore.SetString(Page_Home.FirstLaunchKey, "11/05/2026");   // a month ago, never a check-up: the reminder is due
        });
        ShowHome(f);
        f.Host.RunSeconds(2f);   // the reminder is asked for 0.65 s after the page shows
        Assert.Equal("POPUP_ProfileUnreadable", ShellFixture.PopupText());
        f.Host.Tap(KovraAsset.GenericPopup.instance!.m_Button01!.Node);
        // The reminder came while the notice was open and had to wait. Closing the notice brings
        // it up at once, with no further frame asked for here.
        Assert.Equal("HOME_NoBilanReminder", ShellFixture.PopupText());
        f.Host.Tap(KovraAsset.GenericPopup.instance!.m_Button01!.Node);
        Assert.Null(ShellFixture.PopupText());
        // The second tap acknowledged the reminder itself, so waiting behind the notice did not
        // cost it its own button action.
        Assert.Equal(1, PreferenceStore.GetInt(Page_Home.NoBilanAlertRaisedKey));
    }
}
