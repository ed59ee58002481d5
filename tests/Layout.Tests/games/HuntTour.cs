using Engine.UI;
using Kovra.Games.Hunt;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace Layout.Tests.Games;

/// <summary>
/// The allergen hunt as a child plays it the first time: the introduction, the tutorial's steps,
/// every room during the hunt, the flawless synthesis, the information story, and a second hunt
/// lost on its lives with the failure page.
/// </summary>
public sealed class HuntTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "allergen hunt";

    /// <inheritdoc />
    public IEnumerable<string> Games => ["GAME_Hunt"];

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var host = app.Host;
        app.ChooseChild(0);
        var selection = app.Show<Page_GameSelection>("GameSelection");
        var launcher = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_Hunt");
        selection.m_GamePopup = null;
        launcher.ShowGamePopup();
        host.RunUntil(() => selection.m_GamePopup != null, 3);
        host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        host.RunUntil(() => ChasseManager.instance != null && app.Ui.m_CurrentPage is Page_Game, 5);
        host.RunSeconds(1);
        var manager = ChasseManager.instance!;
        var footer = MessageFooter.instance!;
        yield return new("hunt introduction, told", Audience.Child);
        foreach (var line in app.EveryStoryLine("allergen hunt")) yield return line;

        var intro = (IntroStory_Chasse)manager.m_PhaseManager!.m_IntroStory!;
        var start = intro.m_StartGameButtons[0];
        ListenUntil(app, footer, () => start.Interactable);
        host.RunSeconds(1);
        yield return new("hunt introduction, start button", Audience.Child);
        host.Tap(start.Node);
        host.RunSeconds(0.5f);
        // The rules and the side panel come to life with the game panel.
        var game = Chasse_GameManager.instance!;
        var panel = Chasse_RightPanelManager.instance!;

        foreach (var step in HuntScene.TutorialLines)
        {
            ListenUntil(app, footer, () => footer.CurrentTextID == step);
            host.RunSeconds(0.5f);
            yield return new($"hunt tutorial, {step}", Audience.Child);
        }
        ListenUntil(app, footer, () => game.m_IsPlaying);
        host.RunSeconds(0.5f);

        foreach (var room in game.m_Rooms)
        {
            if (game.m_CurrentRoom != room) host.Tap(panel.m_RoomSelectors.Single(s => s.m_Room == room).Node);
            host.RunSeconds(0.3f);
            yield return new($"hunt, {room.Node.Name}", Audience.Child);
            foreach (var item in room.GetAllInChildren<AllergenItem>(includeInactive: true).Where(i => !i.m_IsValidated))
            {
                host.Tap(item.Node.Rect().WorldCenter);
                host.Frame();
            }
            // The cleaning sparkles are over before the room is looked at.
            host.RunSeconds(1.6f);
            if (game.m_IsPlaying) yield return new($"hunt, {room.Node.Name} cleaned", Audience.Child);
        }

        var flawless = manager.m_SynthesisPages[(int)ChasseEndStatus.FlawlessSuccess];
        host.RunUntil(() => flawless.Node.ActiveInHierarchy, 10);
        yield return new("hunt flawless synthesis, told", Audience.Child);
        ListenUntil(app, footer, () => flawless.m_InfoButton!.Interactable && flawless.m_InfoButton.Image!.Alpha > 0.9f);
        yield return new("hunt flawless synthesis, buttons", Audience.Child);

        host.Tap(flawless.m_InfoButton!.Node);
        host.RunSeconds(1);
        yield return new("hunt information story", Audience.Child);
        var info = manager.m_PhaseManager.m_InfoStory!;
        ListenUntil(app, footer, () => info.m_ReplayButton!.Interactable && info.m_ReplayButton.Image!.Alpha > 0.9f);
        yield return new("hunt information story, buttons", Audience.Child);

        host.Tap(info.m_ReplayButton!.Node);
        ListenUntil(app, footer, () => game.m_IsPlaying);
        host.RunSeconds(0.5f);
        yield return new("hunt, a second hunt", Audience.Child);
        for (var i = 0; i < 5 && game.m_IsPlaying; i++)
        {
            // The middle of the living room, where no allergen is.
            host.Tap(game.m_Rooms[0].Node);
            host.Frame();
        }
        var failure = manager.m_SynthesisPages[(int)ChasseEndStatus.Failure];
        ListenUntil(app, footer, () => failure.Node.ActiveInHierarchy && failure.m_ReplayButton!.Interactable && failure.m_ReplayButton.Image!.Alpha > 0.9f);
        yield return new("hunt failure synthesis, buttons", Audience.Child);
    }

    // Listens to the fox as a child does, pressing the footer's next arrow between sequences.
    private static void ListenUntil(LayoutApp app, MessageFooter footer, Func<bool> done) =>
        app.Host.RunUntil(() =>
        {
            if (footer.Node.ActiveInHierarchy && footer.m_RightButton.IsInteractable()) app.Host.Tap(footer.m_RightButton.Node);
            return done();
        }, 60);
}
