/*
 * Tests the header bar: the look it takes from the page shown, its return, refresh, sound and
 * bonus buttons, and the points figure with its blink. A test shows a page through the shell's Ui,
 * taps a header button through the host, and reads the result from the header, the audio record or
 * the current page. The header, the footer and the sound system are reached through static
 * instances that belong to the running shell, so a ShellFixture has to exist before Bar is used.
 * MakeCurrent supplies a profile where points or the child pages matter.
 */
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;
using TestKit;

namespace App.Tests.Shell;

public sealed class HeaderTests
{
    /// <summary>
    /// Read again at each use, so it follows the header of the fixture now running; before a
    /// fixture exists there is nothing to return.
    /// </summary>
    private static Header Bar => Header.instance!;

    /// <summary>
    /// Adds a profile directly to the game's list, without the store, and makes number 0 current.
    /// It counts on an empty list, so that the new profile is also the first. The total is 30 above
    /// the points left, so a header that showed the wrong one of the two would be noticed: 120 left
    /// goes with a total of 150.
    /// </summary>
    private static Profile MakeCurrent(ShellFixture f, int remaining)
    {
        // A child who has seen the landscape already, so the game selection takes touches at once.
        var profile = new Profile(0, "Lou", "Profile_01", 0, f.Game.m_BonusSkitsOriginals)
        {
            m_TotalScore = remaining + 30, m_RemainingScore = remaining, m_PlayedFirstGame = true, m_TravellingNeverSeen = false,
        };
        f.Game.m_Profiles.Add(profile);
        f.Game.UpdateCurrentProfile(0);
        return profile;
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a button under a hidden parent counts as not shown even
    /// when its own node is active.
    /// </summary>
    private static bool Shown(UiButton? button) => button!.Node.ActiveInHierarchy;

    // The bonus area is part of the build, so a child page's bonus button leads somewhere.
    private static ShellFixture WithBonusArea() => new();

    [Fact]
    public void A_scene_path_the_build_lacks_hides_the_bonus_button_on_a_child_page()
    {
        using var f = new ShellFixture();
        MakeCurrent(f, 10);
        // Set before the page is shown, because the header decides about the bonus button while it
        // takes on the page's look.
        Bar.m_BonusGame = new Game { m_Id = "GAME_Bonus", m_ScenePath = "Scenes/NotBuilt" };
        f.Ui.ShowPage(f.Value("GameSelection"));
        Assert.True(Bar.Node.ActiveSelf);
        Assert.False(Shown(Bar.m_ButtonBonus));
    }

    [Theory]
    //          page                             bar    home face  refresh bonus  points  shell background
    [InlineData("GameSelection",                 true,  false,     false,  true,  true,   true)]
    [InlineData("Parent_ProfileCreationEdition", true,  false,     false,  false, false,  true)]
    [InlineData("Game",                          true,  true,      true,   false, true,   false)]
    [InlineData("Home",                          false, false,     false,  false, false,  true)]
    public void Each_page_type_gives_the_header_its_look(string page, bool bar, bool homeFace, bool refresh, bool bonus, bool points, bool background)
    {
        using var f = WithBonusArea();
        MakeCurrent(f, 120);
        // Start from the opposite look, so that every piece has to change.
        f.Ui.ShowPage(f.Value(page == "Game" ? "GameSelection" : "Game"));
        var value = f.Value(page);
        f.Ui.ShowPage(value);

        Assert.Equal(bar, Bar.Node.ActiveSelf);
        // A hidden bar has no look to compare, so the Home row ends here.
        if (!bar) return;
        Assert.Same(homeFace ? f.Ui.m_home_bt : f.Ui.m_return_bt, Bar.m_ButtonReturn!.Image!.Picture);
        Assert.Equal(refresh, Shown(Bar.m_ButtonRefresh));
        Assert.Equal(bonus, Shown(Bar.m_ButtonBonus));
        Assert.Equal(points, Bar.m_ChildScore!.ActiveInHierarchy);
        Assert.Equal(background, f.Ui.m_Background.Node.ActiveSelf);
        Assert.True(Shown(Bar.m_ButtonSound));
        // A game's title and colour come from the game and its family, not from the page.
        if (value.m_HeaderType == Header.Type.Game) return;
        Assert.Equal(LocalizationManager.instance!.GetLocalizedString(value.m_PageName), Bar.m_TitlePage!.m_Text!.Text);
        Assert.Equal(value.m_HeaderColor, Bar.m_Background!.Color);
    }

    [Fact]
    public void A_child_page_shows_the_points_left_of_the_current_profile_and_keeps_the_figure_without_one()
    {
        using var f = new ShellFixture();
        // A figure written by hand: if it is still there after the page is shown, the header did
        // not overwrite it for want of a profile.
        Bar.m_Score!.Text = "77";
        f.Ui.ShowPage(f.Value("GameSelection"));
        Assert.Equal("77", Bar.m_Score.Text);

        MakeCurrent(f, 120);
        // The score is read when a page is shown, so the same page is shown again after the
        // profile became current.
        f.Ui.ShowPage(f.Value("GameSelection"));
        Assert.Equal("120", Bar.m_Score.Text);
    }

    [Fact]
    public void The_return_button_stops_the_sounds_leaves_the_story_and_shows_the_previous_page()
    {
        using var f = new ShellFixture();
        MakeCurrent(f, 10);
        f.Ui.ShowPage(f.Value("GameSelection"));
        var left = 0;
        // Stands for a page that waits for the end of its story. The event is static and would
        // keep this handler after the page has gone, so the return button has to drop it.
        MessageFooter.OnEndStory += () => left++;
        SoundSystem.instance!.PlayMenuVoice("POPUP_GameLocked");
        f.Host.Frame();

        f.Host.Tap(Bar.m_ButtonReturn!.Node);

        Assert.Same(f.Value("Home"), f.Ui.m_CurrentPage!.m_PageValue);
        Assert.Contains("BUTTON_Back", f.Audio.PlayedNames);
        Assert.DoesNotContain(f.Audio.Sounding, v => v.Clip.Name == "POPUP_GameLocked_EN");
        Assert.False(MessageFooter.instance!.Node.ActiveSelf);
        // The page left behind no longer hears the end of a story told later.
        var heard = TellOneLine(f);
        Assert.Equal(0, left);
        // Shows that the later story did raise its end, so the zero above comes from the dropped
        // handler and not from a silent event.
        Assert.True(heard());
    }

    // Tells a one-line story at once and returns whether its end was heard.
    private static Func<bool> TellOneLine(ShellFixture f)
    {
        var ended = false;
        // Subscribed before the story starts, so that its end cannot be missed. The handler is
        // added after the return button has done its clearing, which is why it still hears the
        // event.
        MessageFooter.OnEndStory += () => ended = true;
        var node = UiNode.Create("Line", f.Ui.m_PagesRoot);
        var sequence = node.Add(new Sequence { m_Comments = [new Comment("POPUP_GameLocked", string.Empty, string.Empty, 0, 0)] });
        MessageFooter.instance!.StartStory(new Kovra.Story.Story([sequence]) { m_PlayAtOnce = true });
        f.Host.RunUntil(() => ended, 20);
        return () => ended;
    }

    /// <summary>
    /// The action form names no page, so the Game page stays up; the two page forms lead to Home
    /// and differ in the button's picture.
    /// </summary>
    public static TheoryData<string, bool?, bool> ReturnForms => new()
    {
        // form,    home face (null: the action form), leads to Home
        { "action", null, false },
        { "page",   true, true },
        { "page",   false, true },
    };

    [Theory]
    [MemberData(nameof(ReturnForms))]
    public void EditButtonReturn_hides_the_footer_and_stops_the_sounds_before_its_action(string form, bool? homeFace, bool leadsHome)
    {
        using var f = new ShellFixture();
        MakeCurrent(f, 10);
        f.Ui.ShowPage(f.Value("Game"));
        MessageFooter.instance!.Node.SetActive(true);
        SoundSystem.instance!.PlayMenuVoice("POPUP_GameLocked");
        f.Host.Frame();

        // The state is written down inside the action, because afterwards it could no longer be
        // told whether the footer and the voice stopped before or after it. The -1 below remains
        // if the action does not run, and no release count would match it.
        var seenBeforeAction = "";
        var releasesInAction = -1;
        void Action()
        {
            seenBeforeAction = $"footer {MessageFooter.instance!.Node.ActiveSelf}, voice {f.Audio.Sounding.Any(v => v.Clip.Name == "POPUP_GameLocked_EN")}, back {f.Audio.PlayedNames.Contains("BUTTON_Back")}";
            releasesInAction = f.Audio.ReleaseCount;
        }
        // The page form takes no delegate, so the same probe is added to the button's click after
        // EditButtonReturn has set it up.
        if (form == "action") Bar.EditButtonReturn(Action);
        else
        {
            Bar.EditButtonReturn(f.Value("Home"), homeFace!.Value);
            Bar.m_ButtonReturn!.OnClick.AddListener(Action);
        }
        // A null homeFace compares as not true, so the action form is expected to wear the return
        // picture.
        Assert.Same(homeFace == true ? f.Ui.m_home_bt : f.Ui.m_return_bt, Bar.m_ButtonReturn!.Image!.Picture);

        f.Host.Tap(Bar.m_ButtonReturn.Node);

        Assert.Equal("footer False, voice False, back True", seenBeforeAction);
        if (form == "action") Assert.Equal(releasesInAction + 1, f.Audio.ReleaseCount);   // unused assets go after the action
        Assert.Equal(leadsHome, f.Ui.m_CurrentPage!.m_PageValue == f.Value("Home"));
    }

    [Fact]
    public void A_game_that_takes_the_replay_button_over_gets_each_click_once_and_gives_it_back_switched_off()
    {
        using var f = new ShellFixture();
        f.Ui.ShowPage(f.Value("Game"));
        var clicks = 0;
        var takeOver = new RefreshButtonOverride(() => clicks++);
        takeOver.TakeOver();
        // A second subscription would make the single tap below count two clicks.
        takeOver.TakeOver();   // enabled again without a disable in between

        f.Host.Tap(Bar.m_ButtonRefresh!.Node);
        Assert.Equal(1, clicks);
        Assert.Contains("BUTTON_PlayAgain", f.Audio.PlayedNames);

        // Giving back has to undo three things: the override flag, the visible button and the
        // subscription. The tap further down checks the last one.
        takeOver.GiveBack();
        Assert.False(Bar.m_OverrideRefresh);
        Assert.False(Shown(Bar.m_ButtonRefresh));
        // Given back, the game no longer hears the button, even where another game overrides it.
        Bar.m_OverrideRefresh = true;
        Bar.EnableRefreshButton(true);
        f.Host.Tap(Bar.m_ButtonRefresh.Node);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_refresh_button_replays_the_footer_or_raises_its_event_as_chosen_when_it_was_enabled()
    {
        using var f = new ShellFixture();
        f.Ui.ShowPage(f.Value("Game"));
        var raised = 0;
        Action count = () => raised++;
        Header.OnClickRefreshAction += count;
        var footer = MessageFooter.instance!;
        // The 2 is a marker. A restart of the sequence sets the index to -1, so a 2 that survives
        // a tap shows that the footer was left alone.
        footer.m_CurrentIndexComment = 2;

        // Enabled without the override: the footer starts its sequence again.
        f.Host.Tap(Bar.m_ButtonRefresh!.Node);
        Assert.Equal(-1, footer.m_CurrentIndexComment);
        Assert.Equal(0, raised);

        // The override is read when the button is enabled, not when it is clicked.
        footer.m_CurrentIndexComment = 2;
        Bar.m_OverrideRefresh = true;
        f.Host.Tap(Bar.m_ButtonRefresh.Node);
        // Setting the flag alone changes nothing: the footer restarts (-1) and the event is still
        // not raised (0).
        Assert.Equal((-1, 0), (footer.m_CurrentIndexComment, raised));

        footer.m_CurrentIndexComment = 2;
        // Enabling the button again makes it read the flag, so from here on the click goes to the
        // event and the marker stays at 2.
        Bar.EnableRefreshButton(true);
        f.Host.Tap(Bar.m_ButtonRefresh.Node);
        Assert.Equal((2, 1), (footer.m_CurrentIndexComment, raised));

        // With no subscriber the click only plays its sound.
        Header.OnClickRefreshAction -= count;
        // Earlier taps in this test have played the same sound, so the count is compared with its
        // value just before this tap.
        var before = f.Audio.PlayedNames.Count(n => n == "BUTTON_PlayAgain");
        f.Host.Tap(Bar.m_ButtonRefresh.Node);
        Assert.Equal(before + 1, f.Audio.PlayedNames.Count(n => n == "BUTTON_PlayAgain"));
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_sound_button_toggled_twice_restores_the_icon_and_the_sound_and_plays_its_sound_each_time()
    {
        using var f = new ShellFixture();
        f.Ui.ShowPage(f.Value("GameSelection"));
        var sound = SoundSystem.instance!;
        var icon = Bar.m_SoundImage!;
        Assert.Same(Bar.m_SoundOn, icon.Picture);

        f.Host.Tap(Bar.m_ButtonSound!.Node);
        Assert.True(sound.g_IsMute.Value);
        Assert.Same(Bar.m_SoundOff, icon.Picture);
        // Muting works on the master volume, so it also covers sounds that are already playing.
        Assert.Equal(0, f.Audio.MasterVolume);

        f.Host.Tap(Bar.m_ButtonSound.Node);
        Assert.False(sound.g_IsMute.Value);
        Assert.Same(Bar.m_SoundOn, icon.Picture);
        Assert.Equal(1, f.Audio.MasterVolume);
        // Two taps, two sounds: the tap that mutes is recorded as well.
        Assert.Equal(2, f.Audio.PlayedNames.Count(n => n == "BUTTON_Sound"));

        // The icon follows the flag whoever changes it.
        sound.Mute(true);
        Assert.Same(Bar.m_SoundOff, icon.Picture);
    }

    // The points figure's colour once per frame while a blink runs, reduced to its flashes.
    private static int CountFlashes(ShellFixture f, float seconds)
    {
        var flashes = 0;
        // A flash is a change from another colour to the warning colour. One already showing at
        // the start is not counted: warning, normal, warning gives 1. That is why four flashes are
        // seen as 3 right after BlinkScore.
        var wasWarning = Bar.m_Score!.Color == Bar.m_InsufficientPointsColor;
        for (var t = 0f; t < seconds; t += HeadlessHost.FrameSeconds)
        {
            f.Host.Frame();
            var warning = Bar.m_Score.Color == Bar.m_InsufficientPointsColor;
            if (warning && !wasWarning) flashes++;
            wasWarning = warning;
        }
        return flashes;
    }

    [Fact]
    public void BlinkScore_flashes_four_times_and_a_second_call_restarts_from_the_first_flash()
    {
        using var f = new ShellFixture();
        f.Ui.ShowPage(f.Value("GameSelection"));
        var score = Bar.m_Score!;

        Bar.BlinkScore();
        Assert.Equal(Bar.m_InsufficientPointsColor, score.Color);   // the first flash starts at once
        Assert.Equal(3, CountFlashes(f, 3f));                        // three more follow, then none
        Assert.Equal(Bar.m_NormalColor, score.Color);

        Bar.BlinkScore();
        CountFlashes(f, 0.9f);                                       // into the third flash
        // The running blink is kept to prove that the second call stops it. Left alone, the old
        // one would go on setting the colour alongside the new one. After 0.9 s it had one flash
        // to come, so the 3 counted below can come only from a fresh start.
        var first = Bar.m_BlinkScoreCoroutine;
        Bar.BlinkScore();
        Assert.False(first!.IsRunning);
        Assert.Equal(Bar.m_InsufficientPointsColor, score.Color);
        Assert.Equal(3, CountFlashes(f, 3f));
        Assert.Equal(Bar.m_NormalColor, score.Color);
    }

    [Fact]
    public void Leaving_the_header_mid_blink_puts_the_figure_back_in_its_colour()
    {
        using var f = new ShellFixture();
        f.Ui.ShowPage(f.Value("GameSelection"));
        Bar.BlinkScore();
        f.Ui.ShowPage(f.Value("Home"));
        // No frame runs after the page change, so the colour has to be restored while the header
        // is being left and not by the blink's own end.
        Assert.Equal(Bar.m_NormalColor, Bar.m_Score!.Color);
    }

    [Fact]
    public void The_bonus_button_stops_the_sounds_and_loads_the_bonus_area_like_a_game()
    {
        using var f = WithBonusArea();
        MakeCurrent(f, 10);
        f.Ui.ShowPage(f.Value("GameSelection"));
        Assert.Equal("Scenes/Bonus", Bar.m_BonusGame!.m_ScenePath);
        f.Host.Tap(Bar.m_ButtonBonus!.Node);
        Assert.Contains("ENFANT_Bonus", f.Audio.PlayedNames);
        // Checked straight after the tap: the loading screen has to be up at once, before the
        // scene itself is there.
        Assert.True(f.Ui.m_LoadingGameScreen!.ActiveSelf);
    }
}
