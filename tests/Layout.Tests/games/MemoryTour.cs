using Kovra.Games.Memory;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace Layout.Tests.Games;

/// <summary>
/// The memory game as a child plays it: the introduction while it is told and once its start button
/// shows, every level's board, the synthesis and the information story.
/// A game joins the layout check with a class like this one: reach each phase as a child would and
/// yield it.
/// </summary>
public sealed class MemoryTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "memory game";

    /// <inheritdoc />
    public IEnumerable<string> Games => ["GAME_Memory"];

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var host = app.Host;
        app.ChooseChild(0);
        var selection = app.Show<Page_GameSelection>("GameSelection");
        var launcher = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_Memory");
        selection.m_GamePopup = null;
        launcher.ShowGamePopup();
        host.RunUntil(() => selection.m_GamePopup != null, 3);
        host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        host.RunUntil(() => JoueAvecMaitreQuenottes.instance != null && app.Ui.m_CurrentPage is Page_Game, 5);
        host.RunSeconds(1);
        var game = JoueAvecMaitreQuenottes.instance!;
        var phases = game.m_PhaseManager!;
        var footer = MessageFooter.instance!;
        yield return new("memory introduction, told", Audience.Child);
        foreach (var line in app.EveryStoryLine("memory game")) yield return line;

        var start = ((IntroStory_Memory)phases.m_IntroStory!).m_StartGameButtons[0];
        ListenUntil(app, footer, () => start.Interactable);
        host.RunSeconds(1);
        yield return new("memory introduction, start button", Audience.Child);
        host.Tap(start.Node);
        host.RunSeconds(0.5f);

        for (var level = 0; level < game.m_Levels.Count; level++)
        {
            var board = game.m_CurrentMemoryManager!;
            var pairs = board.m_Cards.GroupBy(c => c.m_Value).Select(g => (A: g.First(), B: g.Last())).ToList();
            yield return new($"memory level {level + 1}", Audience.Child);
            foreach (var (a, b) in pairs)
            {
                host.Tap(a.m_RectTransform!.WorldCenter);
                host.Tap(b.m_RectTransform!.WorldCenter);
                host.RunUntil(() => board.m_CardToCheck == null && !a.m_IsReversing && !b.m_IsReversing, 5);
            }
            host.RunUntil(() => game.m_CurrentLevel != level || board.IsDestroyed, 60);
            host.RunSeconds(0.5f);
        }

        var synthesis = (SynthesisStory_Memory)phases.m_SynthesisStory!;
        yield return new("memory synthesis, told", Audience.Child);
        ListenUntil(app, footer, () => synthesis.m_ReplayButton!.Interactable && synthesis.m_ReplayButton.Image!.Alpha > 0.9f);
        yield return new("memory synthesis, buttons", Audience.Child);

        host.Tap(synthesis.m_InfoButton!.Node);
        host.RunSeconds(1);
        yield return new("memory information story", Audience.Child);
        var info = phases.m_InfoStory!;
        ListenUntil(app, footer, () => info.m_ReplayButton!.Interactable && info.m_ReplayButton.Image!.Alpha > 0.9f);
        yield return new("memory information story, buttons", Audience.Child);
    }

    // Listens to the guide as a child does, pressing the footer's next arrow between sequences.
    private static void ListenUntil(LayoutApp app, MessageFooter footer, Func<bool> done) =>
        app.Host.RunUntil(() =>
        {
            if (footer.m_RightButton.IsInteractable()) app.Host.Tap(footer.m_RightButton.Node);
            return done();
        }, 60);
}
