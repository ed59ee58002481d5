/*
 * Presses Escape in the shell and in a running memory game, and checks where the application ends
 * up. The tests cover three layers in turn: popups over a page, pages with and without a field
 * being typed in, and a game whose score is still counting. They act through the host's keys, taps
 * and frames, then look at the current page, the popup text and the stored profile.
 */
using App.Tests.Games.Memory;
using Engine.Input;
using Kovra.Parents;
using Kovra.Profiles;
using Kovra.Shell;
using KovraAsset;
using TestKit;

namespace App.Tests.Shell;

/// <summary>Escape goes back: it closes the popup on top, else does what the header's return button does.</summary>
public sealed class BackKeyTests
{
    private static GenericPopup Popup => GenericPopup.instance!;

    [Fact]
    public void Escape_backs_out_of_the_popup_on_top_without_saying_yes_even_while_its_answer_is_typed()
    {
        using var f = new ShellFixture();
        f.Ui.ShowPage(f.Value("ParentHome"));
        f.Host.Frame();
        var yes = false;
        Popup.ShowSimpleYesNoPopup("POPUP_ProfileDeletionTitle", "POPUP_ProfileDeletionText", () => yes = true);
        // Shown while the question is still open, so it has to wait. The first Escape must bring
        // it up and the second must close it.
        Popup.Show(PopupConfig.Notice("POPUP_GameLocked"));
        f.Host.Key(Key.Escape);
        Assert.False(yes);
        Assert.Equal("POPUP_GameLocked", ShellFixture.PopupText());   // the next one waiting comes
        f.Host.Key(Key.Escape);
        Assert.Null(ShellFixture.PopupText());
        Assert.IsType<Page_ParentHome>(f.Ui.m_CurrentPage);          // the popups went, the page stayed

        var opened = false;
        Popup.ShowParentalGate("POPUP_ConfirmationToExternLinkTitle", "POPUP_ConfirmationToExternLink", () => opened = true);
        // The gate's field takes the keyboard by itself, without a tap, once a frame has run.
        f.Host.Frame();
        Assert.True(Popup.m_ParentalGateInputField!.IsEditing);
        f.Host.Type(Popup.m_ParentalGateConfig!.m_ExpectedAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The right answer is typed but not validated. A single Escape closes the gate, unlike a
        // field on a page, where the first one only ends the typing.
        f.Host.Key(Key.Escape);
        Assert.False(opened);
        Assert.Null(ShellFixture.PopupText());
        Assert.IsType<Page_ParentHome>(f.Ui.m_CurrentPage);
    }

    [Fact]
    public void Escape_on_a_page_goes_where_the_header_s_return_goes_and_only_ends_the_typing_in_a_field()
    {
        using var f = new ShellFixture();
        f.Ui.ShowPage(f.Value("Home"));
        f.Ui.ShowPage(f.Value("ParentHome"));
        f.Ui.ShowPage(f.Value("SAOS"));
        f.Host.Frame();
        f.Host.Key(Key.Escape);
        Assert.IsType<Page_ParentHome>(f.Ui.m_CurrentPage);

        var page = (Page_ProfileCreationEdition)f.Ui.GetPageByIsPageValue(f.Value("Parent_ProfileCreationEdition"))!;
        page.Show(null);
        f.Host.Frame();
        f.Host.Tap(page.m_InputFieldName.Node);
        f.Host.Type("Lou");
        // The first press ends the editing and keeps the page. The second leaves it, and the typed
        // name must not have created a profile.
        f.Host.Key(Key.Escape);
        Assert.False(page.m_InputFieldName.IsEditing);
        Assert.Same(page, f.Ui.m_CurrentPage);
        f.Host.Key(Key.Escape);
        Assert.IsNotType<Page_ProfileCreationEdition>(f.Ui.m_CurrentPage);
        Assert.Empty(f.Game.m_Profiles);

        f.Ui.ShowPage(f.Value("ParentHome"));
        f.Host.Frame();
        f.Host.Key(Key.Escape);
        Assert.IsType<Page_Home>(f.Ui.m_CurrentPage);
        f.Host.Key(Key.Escape);   // the home page has no return: it stays
        Assert.IsType<Page_Home>(f.Ui.m_CurrentPage);
    }

    [Fact]
    public void Escape_in_a_game_waits_for_the_points_being_counted_then_leaves_with_them_stored()
    {
        using var f = new MemoryFixture();
        f.PassIntroduction();
        f.Host.RunSeconds(0.5f);
        var points = f.Stored.m_TotalScore;
        // Starts a count of 7 points, so the next Escape falls while the score is still being
        // updated and must not leave the game.
        ScoreManager.instance!.ChangeScore(false, 7, 1f);
        f.Host.Key(Key.Escape);
        Assert.IsType<Page_Game>(f.Shell.Ui.m_CurrentPage);
        f.Host.RunUntil(() => !ScoreManager.instance.m_ScoreIsBeingUpdated, 3);
        Assert.Equal(points + 7, f.Stored.m_TotalScore);
        // The total in memory is not enough: the profile on disk must hold the points before the
        // game is left.
        Assert.Equal(f.Stored.Serialize(), f.OnDisk);

        f.Host.Key(Key.Escape);
        f.Host.RunUntil(() => f.Shell.Ui.m_CurrentPage is Page_GameSelection, 5);
        // Leaving must also release the game's static instance, not just change the page.
        Assert.Null(Kovra.Games.Memory.JoueAvecMaitreQuenottes.instance);
    }
}
