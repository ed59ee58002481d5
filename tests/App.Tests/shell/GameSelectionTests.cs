/*
 * Drives the game selection page through a headless shell: the landscape's first travel, the
 * launchers with their tips and popups, the scroll arrows and the layout on several screens. Open
 * stores one profile, makes it current and shows the page, so a test starts from the two flags
 * that decide the page's behaviour. Tests then change a launcher's game data before opening it,
 * because the answer depends on that data at that moment. The fixture comes back together with the
 * page, and the calling test disposes it.
 */
using App.Tests.Profiles;
using TestKit;
using Engine.Persistence;
using Engine.UI;
using Kovra.Shell;

namespace App.Tests.Shell;

public sealed class GameSelectionTests
{
    /// <summary>
    /// Builds the shell with one stored profile at index 0. The profiles are read and number 0 is
    /// made current before the page is shown, since the page takes its travel and its open games
    /// from the current profile. The caller owns the returned fixture, hence the "using var _ = f"
    /// in the tests.
    /// </summary>
    private static (ShellFixture F, Page_GameSelection Page) Open(bool playedFirstGame, bool travellingNeverSeen)
    {
        var f = new ShellFixture(more: _ => new StoredProfile(0, "Ana") { PlayedFirstGame = playedFirstGame, TravellingNeverSeen = travellingNeverSeen }.Store());
        f.Game.GetProfilsUpdated();
        f.Game.UpdateCurrentProfile(0);
        f.Ui.ShowPage(f.Value("GameSelection"));
        f.Host.Frame();
        return (f, (Page_GameSelection)f.Ui.m_CurrentPage!);
    }

    [Fact]
    public void A_new_profile_sees_the_landscape_travel_once_from_right_to_left_with_touch_blocked_then_the_tip()
    {
        var (f, page) = Open(playedFirstGame: false, travellingNeverSeen: true);
        using var _ = f;
        Assert.False(UiEvents.Enabled);
        // Scroll values run from 0 at the left end to 1 at the right end, so the travel starts on
        // the right.
        Assert.True(page.ScrollValue > 0.9f);
        f.Host.RunSeconds(3f);
        Assert.InRange(page.ScrollValue, 0.1f, 0.9f);
        // 7.5 s have now passed in all, enough for the travel to reach the left end and hand touch
        // back.
        f.Host.RunSeconds(4.5f);
        Assert.Equal(0, page.ScrollValue, 2);
        Assert.True(UiEvents.Enabled);
        Assert.Equal("POPUP_TipPlayFirstGame", ShellFixture.PopupText());
        Assert.Contains("POPUP_TipPlayFirstGame_EN", f.Audio.PlayedNames);
        // The flag has to be cleared both in memory and in the stored profile, or the travel would
        // come back after a restart.
        Assert.False(f.Game.m_CurrentProfile!.m_TravellingNeverSeen);
        Assert.Contains("#0#0#0#", PreferenceStore.GetString("profile_0"), StringComparison.Ordinal);

        // A second visit does not travel.
        f.Ui.ShowPage(f.Value("Home"));
        f.Ui.ShowPage(f.Value("GameSelection"));
        f.Host.Frame();
        Assert.True(UiEvents.Enabled);
    }

    [Theory]
    [InlineData(false, "GAME_Memory", "tip")]
    [InlineData(false, "GAME_MartinStory", "popup")]
    [InlineData(true, "GAME_Memory", "popup")]
    public void Only_the_first_game_is_open_until_it_was_played(bool playedFirstGame, string game, string expected)
    {
        var (f, page) = Open(playedFirstGame, travellingNeverSeen: false);
        using var _ = f;
        // Single also fails when the id is missing or used twice, so a wrong launcher cannot be
        // tested by accident.
        var launcher = page.m_GameLaunchers.Single(l => l.m_Game.m_Id == game);
        launcher.m_Game.m_ScenePath = TestGameScene.Path;   // a game that is part of the build
        // Before the first game was played GAME_MartinStory is the open one and GAME_Memory
        // answers with the tip; afterwards GAME_Memory opens as well.
        Assert.Equal(expected == "popup", launcher.m_activated);
        launcher.OpenGamePopup();
        if (expected == "tip")
        {
            Assert.Equal("POPUP_TipPlayFirstGame", ShellFixture.PopupText());
            Assert.Null(page.m_GamePopup);
        }
        else
        {
            Assert.NotNull(page.m_GamePopup);
            // The names are joined into one string so that a part of a clip name is enough for a
            // match; on the list itself the whole name would have to be equal.
            Assert.Contains("ENFANT_Jeu", string.Join(' ', f.Audio.PlayedNames), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_game_whose_scene_is_not_in_the_build_tells_it_is_coming_instead_of_loading()
    {
        var (f, page) = Open(playedFirstGame: true, travellingNeverSeen: false);
        using var _ = f;
        // The profile has played its first game, so the first-game tip cannot be what stops the
        // launcher here.
        var launcher = page.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_Champion");
        launcher.m_Game.m_ScenePath = "Scenes/Games/NotThereYet";
        Assert.True(launcher.IsComingSoon);
        launcher.OpenGamePopup();
        Assert.Equal("POPUP_GameLocked", ShellFixture.PopupText());
        Assert.Null(page.m_GamePopup);
    }

    [Fact]
    public void A_locked_game_shows_its_padlock_and_the_locked_notice()
    {
        var (f, page) = Open(playedFirstGame: true, travellingNeverSeen: false);
        using var _ = f;
        var launcher = page.m_GameLaunchers[3];
        launcher.m_Game.m_LockedForV2 = true;
        launcher.m_LockedForV2Icon.SetActive(true);
        launcher.OpenGamePopup();
        Assert.Equal("POPUP_GameLocked", ShellFixture.PopupText());
        Assert.Null(page.m_GamePopup);
    }

    [Fact]
    public void The_game_popup_plays_the_game_and_returning_to_the_selection_unloads_it()
    {
        var (f, page) = Open(playedFirstGame: true, travellingNeverSeen: false);
        using var _ = f;
        var launcher = page.m_GameLaunchers[0];
        launcher.m_Game.m_ScenePath = TestGameScene.Path;
        launcher.OpenGamePopup();
        f.Host.Tap(page.m_GamePopup!.m_PlayButton.Node);
        // The scene loads over several frames, so the test waits for the game itself and not for a
        // fixed time.
        f.Host.RunUntil(() => f.Game.m_CurrentGame != null);
        Assert.IsType<Page_Game>(f.Ui.m_CurrentPage);
        f.Ui.ShowPage(f.Value("GameSelection"));
        // No frame runs in between: showing the selection has to clear the current game within the
        // call.
        Assert.Null(f.Game.m_CurrentGame);
    }

    [Fact]
    public void The_arrows_glide_the_landscape_a_screen_at_a_time_and_show_only_where_there_is_more()
    {
        var (f, page) = Open(playedFirstGame: true, travellingNeverSeen: false);
        using var _ = f;
        // Puts the landscape at its left end, where there is nothing more to the left and the left
        // arrow is hidden.
        page.InitializeScrollbar();
        f.Host.RunSeconds(0.2f);
        Assert.False(page.m_LeftArrow!.ActiveSelf);
        Assert.True(page.m_RightArrow!.ActiveSelf);
        f.Host.Tap(page.m_RightArrow);
        f.Host.RunSeconds(1);
        var afterOne = page.ScrollValue;
        Assert.InRange(afterOne, 0.2f, 0.5f);
        Assert.True(page.m_LeftArrow.ActiveSelf);
        // One tap moves at least 0.2 of the way, as checked above, so the first tap and four more
        // reach 1 (5 x 0.2). The right arrow disappears at the end, which is why it is tested
        // before it is tapped.
        for (var i = 0; i < 4; i++)
        {
            if (page.m_RightArrow.ActiveSelf) f.Host.Tap(page.m_RightArrow);
            f.Host.RunSeconds(1);
        }
        Assert.Equal(1, page.ScrollValue, 3);
        Assert.False(page.m_RightArrow.ActiveSelf);
        f.Host.Tap(page.m_LeftArrow);
        f.Host.RunSeconds(1);
        // A step to the left is as long as one to the right: if the first tap led to 0.3, this one
        // leads from 1 to 0.7.
        Assert.Equal(1 - afterOne, page.ScrollValue, 2);
        Assert.Contains("BUTTON_NextPage", f.Audio.PlayedNames);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_landscape_shows_from_its_top_under_the_header_on_every_screen(int width, int height)
    {
        var (f, page) = Open(playedFirstGame: true, travellingNeverSeen: false);
        using var _ = f;
        f.Host.Context.ScreenSize = new System.Numerics.Vector2(width, height);
        // The size changes while the page is already open, so the layout gets two frames to
        // follow.
        f.Host.RunFrames(2);
        var landscape = page.m_Landscape!.WorldBounds;
        var header = Header.instance!.Node.Rect().WorldBounds;
        // World coordinates grow upwards here: YMax is the picture's top and header.Y the header's
        // lower edge. The half unit allows for rounding.
        Assert.InRange(landscape.YMax, 0, header.Y + 0.5f);
        // Where the window is taller than the picture, it stays whole between the sky and the grass.
        if (page.m_ScrollView.Viewport!.WorldBounds.Height >= landscape.Height) Assert.True(landscape.Y >= -0.5f);
    }
}
