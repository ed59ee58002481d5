/*
 * Four tours that take a LayoutApp through the shell: the child's path to a game, the grown-ups'
 * pages, a first run with no child stored, and a plain walk over the registered pages. Each Visit
 * is an iterator that brings a screen on, lets it settle and yields it; the layout check then runs
 * before the next statement does. State therefore carries over from one yield to the next, and a
 * popup, pause or overlay has to be closed before the tour moves on.
 */
using Engine.UI;
using Kovra.Localization;
using Kovra.Parents;
using Kovra.Profiles;
using Kovra.Shell;
using KovraAsset;
using TestKit;

namespace Layout.Tests;

/// <summary>The child's way to a game and the shell's own layers: launch, home, game selection, popups, pause and loading.</summary>
public sealed class ChildPagesTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "child pages";

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        // In an iterator this runs at the first MoveNext, not when Visit is called.
        ArgumentNullException.ThrowIfNull(app);
        app.Show<Page_Launch>("Launch");
        yield return new("launch page", Audience.Child);

        var home = app.Show<Page_Home>("Home");
        yield return new("home, first three children", Audience.Child);
        // Five children are stored and three show at once, so two taps, one place each, bring on
        // the last three.
        app.Host.Tap(home.m_RightArrow!.Node);
        app.Host.Tap(home.m_RightArrow.Node);
        yield return new("home, last three children", Audience.Child);

        app.Host.Tap(home.m_ProfileSelectorInitialized[0].Node);
        app.Host.RunSeconds(1);
        // The cast doubles as a check: the tour stops here if the tap on the child did not lead to
        // the game selection.
        var selection = (Page_GameSelection)app.Ui.m_CurrentPage!;
        yield return new("game selection, left end", Audience.Child);
        foreach (var (value, name) in new[] { (0.5f, "middle"), (1f, "right end") })
        {
            selection.ScrollValue = value;
            app.Host.RunSeconds(0.5f);
            yield return new("game selection, " + name, Audience.Child);
        }
        selection.ScrollValue = 0;
        app.Host.RunSeconds(0.5f);

        // Single throws if the memory game has no launcher or more than one.
        var memory = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_Memory");
        // Turns the launcher's position into a scroll value so that its plate is in view for the
        // tap: a launcher at half of LandscapeWidth gives 0.5.
        selection.ScrollValue = memory.Node.Rect().AnchoredPosition.X / ShellScene.LandscapeWidth;
        app.Host.RunSeconds(0.5f);
        app.Host.Tap(memory.Node.Find("Plate")!);
        // Waits up to 3 seconds for the popup to exist, then one more second for it to settle
        // before it is checked.
        app.Host.RunUntil(() => selection.m_GamePopup != null, 3);
        app.Host.RunSeconds(1);
        yield return new("game popup", Audience.Child);
        app.Host.Tap(selection.m_GamePopup!.m_CloseButton!.Node);
        app.Host.RunSeconds(0.5f);

        selection.ShowGameDesactivatedPopup();
        app.Host.RunSeconds(0.5f);
        yield return new("tip popup", Audience.Child);
        GenericPopup.instance!.Close();

        // The other notices the child's pages show, the home page's reminders to the grown-ups among them.
        foreach (var text in new[] { "POPUP_GameLocked", "HOME_NoBilanReminder", "HOME_BilanReminder", "POPUP_ProfileUnreadable", "POPUP_DataSetAside", "POPUP_SaveFailed" })
        {
            // Shown directly by text key, without bringing about the situation that calls for each
            // notice.
            GenericPopup.instance.Show(PopupConfig.Notice(text));
            app.Host.Frame();
            yield return new("notice " + text, Audience.Child);
            GenericPopup.instance.Close();
        }

        app.Ui.Pause(true, true);
        app.Host.Frame();
        yield return new("pause screen", Audience.Child);
        app.Ui.Pause(false, true);
        app.Host.Frame();

        // Switched on by hand, so the loading screen can be checked without loading a game.
        app.Ui.m_LoadingGameScreen!.SetActive(true);
        app.Host.Frame();
        yield return new("loading screen", Audience.Child);
        app.Ui.m_LoadingGameScreen.SetActive(false);
    }
}

/// <summary>Every grown-up page, with the popups they open.</summary>
public sealed class ParentPagesTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "grown-ups' pages";

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var parentHome = app.Show<Page_ParentHome>("ParentHome");
        yield return new("parent home", Audience.Parent);
        // The button that brings back profiles kept aside shows only when a copy holds some.
        parentHome.m_RestoreButton!.Node.SetActive(true);
        app.Host.Frame();
        yield return new("parent home, profiles to bring back", Audience.Parent);
        parentHome.AskRestore();
        app.Host.RunSeconds(0.5f);
        yield return new("bring back question", Audience.Parent);
        GenericPopup.instance!.Close();
        // The button was forced on above; this lets the page decide again whether it shows.
        parentHome.RefreshRestoreButton();

        app.Show<Page_ProfilesManagement>("ProfilesManagement");
        yield return new("profiles, five children", Audience.Parent);

        // Opened through its own Show with a profile, not through LayoutApp.Show, because it must
        // edit a given child. The profiles are refreshed first; index 0 is "Maximilian-Alexandre",
        // the long double name.
        var edition = (Page_ProfileCreationEdition)app.Ui.GetPageByIsPageValue(LayoutApp.Value("Parent_ProfileCreationEdition"))!;
        app.Game.GetProfilsUpdated();
        edition.Show(app.Game.m_Profiles[0]);
        app.Host.RunSeconds(0.5f);
        yield return new("profile edition, long name", Audience.Parent);
        // Only the question is opened. The popup is closed without confirming, so the five
        // children stay for the screens that follow.
        edition.ShowPopupConfirmationForDelete();
        app.Host.RunSeconds(0.5f);
        yield return new("deletion confirmation", Audience.Parent);
        GenericPopup.instance!.Close();

        var saos = app.Show<Page_SAOS>("SAOS");
        yield return new("sleep apnoea, first section open", Audience.Parent);
        // Inactive buttons are included because those in closed sections count too.
        var buttons = saos.Node.GetAllInChildren<SAOSButton>(includeInactive: true).ToList();
        // Several buttons may lead to the same article, so each number is visited once, in
        // ascending order.
        foreach (var number in buttons.Select(b => b.m_DisplayedSAOSContentNumber).Distinct().Order().ToList())
        {
            // Showing the page again before each article keeps one article's state from carrying
            // into the next.
            app.Show<Page_SAOS>("SAOS");
            buttons.First(b => b.m_DisplayedSAOSContentNumber == number).ShowContent();
            app.Host.RunSeconds(0.5f);
            yield return new("sleep apnoea article " + number, Audience.Parent);
        }

        foreach (var page in new[] { "PreventSAOS", "Instructions", "InfosCredits", "Book", "BookletGoodies" })
        {
            app.Show<Page>(page);
            yield return new(page, Audience.Parent);
        }

        var book = app.Show<Page_Book>("Book");
        // Starts at 1 because the first page was already checked as "Book" in the loop above;
        // index 1 is reported as "booklet page 2".
        for (var i = 1; i < book.m_Pager!.m_Pages.Count; i++)
        {
            book.m_Pager.ShowPage(i);
            app.Host.RunSeconds(0.3f);
            yield return new("booklet page " + (i + 1), Audience.Parent);
        }

        var credits = app.Show<Page_InfosCredits>("InfosCredits");
        // Picks a link that is really on show; First throws if the page has none.
        credits.Node.GetAllInChildren<Link>().First(l => l.Node.ActiveInHierarchy).ShowConfirmationPopup();
        app.Host.RunSeconds(0.5f);
        yield return new("parental gate", Audience.Parent);
        GenericPopup.instance!.Close();
    }
}

/// <summary>The first run, before any child is stored: the home page's single add-a-child place, and the grown-ups' pages that speak of no child yet.</summary>
public sealed class FirstRunTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "first run";

    /// <inheritdoc />
    public LayoutApp Start() => new(store: () => { });

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Start passes an empty store action, which replaces the default StoreChildren, so the
        // home page opens with no profiles.
        app.Show<Page_Home>("Home");
        yield return new("home without children", Audience.Child);
        app.Show<Page_ProfileCreationEdition>("Parent_ProfileCreationEdition");
        yield return new("profile creation", Audience.Parent);
        var home = app.Show<Page_ParentHome>("ParentHome");
        // With no child to follow up, this opens a popup over the parent home, which is closed
        // before the next page.
        home.OpenMonitorActivity();
        app.Host.RunSeconds(0.5f);
        yield return new("follow-up without a child", Audience.Parent);
        GenericPopup.instance!.Close();
        app.Show<Page_ProfilesManagement>("ProfilesManagement");
        yield return new("profiles, none yet", Audience.Parent);
    }
}

/// <summary>
/// Every page the interface manager knows, shown directly, so that a page added later is checked
/// the day it is built, before anyone writes a tour through it.
/// </summary>
public sealed class EveryPageTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "every page";

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Makes the first stored child current before any page is shown, for the pages that depend
        // on a chosen child.
        app.ChooseChild(0);
        // Works on a copy, so the list may change while pages are shown without breaking the loop.
        foreach (var page in app.Ui.m_Pages.ToList())
        {
            // The game page is empty until a game is loaded: the game tours check it.
            if (page.m_PageValue is not { } value || page is Page_Game) continue;
            app.Ui.ShowPage(value);
            app.Host.RunSeconds(1);
            // A page may open a popup as it appears; it is closed so that the page itself is
            // checked and not what lies over it.
            if (GenericPopup.instance!.Node.ActiveSelf) GenericPopup.instance.Close();
            // The header type decides the rules: a Parent header gives the grown-ups' audience,
            // any other the child's, which turns on the ChildFacing rule.
            var audience = value.m_HeaderType == Header.Type.Parent ? Audience.Parent : Audience.Child;
            yield return new(value.Name, audience);
            // A page's language menu, open with its flags out.
            foreach (var menu in page.Node.GetAllInChildren<MenuButton_Language>().Where(m => m.Node.ActiveInHierarchy).ToList())
            {
                menu.ToggleLanguageSelection();
                app.Host.RunSeconds(1);
                yield return new(value.Name + ", language menu open", audience);
                // Folded away again, with a second to finish, so the open flags do not lie over
                // the next menu or page.
                menu.HideLanguageSelection();
                app.Host.RunSeconds(1);
            }
        }
    }
}
