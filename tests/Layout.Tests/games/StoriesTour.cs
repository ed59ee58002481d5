using Engine.Core;
using Kovra.Games.Stories;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace Layout.Tests.Games;

/// <summary>
/// Martin's story and Martin's advice as a child goes through them: the story's first scene with its
/// play button, every later scene and the end with the button back home; the advice menu while Martin
/// introduces it and once its pictures can be chosen, each advice story's scenes, and the menu again.
/// </summary>
public sealed class StoriesTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "Martin's story and advice";

    /// <inheritdoc />
    public IEnumerable<string> Games => ["GAME_MartinStory", "GAME_MartinAdvice"];

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var host = app.Host;
        var footer = MessageFooter.instance!;
        app.ChooseChild(0);
        Launch(app, "GAME_MartinStory");
        var story = World.FindAll<HistoireDeMartin>().Single();
        yield return new("Martin's story, first scene told", Audience.Child);
        foreach (var line in app.EveryStoryLine("Martin's story")) yield return line;
        host.RunUntil(() => story.m_ButtonPlayStory!.Interactable, 40);
        yield return new("Martin's story, play button", Audience.Child);
        host.Tap(story.m_ButtonPlayStory!.Node);
        var scenes = story.CurrentStory.m_Sequences.Count;
        for (var scene = 1; scene < scenes; scene++)
        {
            host.RunUntil(() => footer.m_CurrentIndexSequence == scene, 3);
            host.RunSeconds(0.5f);
            yield return new($"Martin's story, scene {scene + 1}", Audience.Child);
            if (scene < scenes - 1) NextScene(app, footer);
        }
        host.RunUntil(() => story.m_ButtonBackHome!.Interactable && story.m_ButtonBackHome.Image!.Alpha > 0.9f, 40);
        yield return new("Martin's story, the end and the button back home", Audience.Child);

        Launch(app, "GAME_MartinAdvice");
        var advice = World.FindAll<LesConseilsDeMartin>().Single();
        host.RunUntil(() => footer.m_CurrentStory == advice.m_StoryIntro, 3);
        host.RunSeconds(0.5f);
        yield return new("Martin's advice, introduction told", Audience.Child);
        foreach (var line in app.EveryStoryLine("Martin's advice")) yield return line;
        host.RunUntil(() => advice.MenuButtons.All(b => b.Interactable), 30);
        yield return new("Martin's advice, menu", Audience.Child);
        foreach (var item in advice.AdviceStories)
        {
            host.Tap(item.m_ButtonLauncher!.Node);
            host.RunSeconds(1);
            yield return new($"Martin's advice, {item.Node.Name}, first scene", Audience.Child);
            NextScene(app, footer);
            host.RunSeconds(0.5f);
            yield return new($"Martin's advice, {item.Node.Name}, second scene", Audience.Child);
            host.RunUntil(() => footer.m_CurrentStory == advice.m_StoryIntro, 60);
            host.RunUntil(() => advice.MenuButtons.All(b => b.Interactable), 30);
        }
        yield return new("Martin's advice, menu after an advice", Audience.Child);
    }

    private static void Launch(LayoutApp app, string gameId)
    {
        var selection = app.Show<Page_GameSelection>("GameSelection");
        var launcher = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == gameId);
        selection.m_GamePopup = null;
        launcher.ShowGamePopup();
        app.Host.RunUntil(() => selection.m_GamePopup != null, 3);
        app.Host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        app.Host.RunUntil(() => app.Game.m_CurrentGame?.m_Id == gameId && app.Ui.m_CurrentPage is Page_Game, 5);
        app.Host.RunSeconds(1);
    }

    // Waits for the footer's next arrow at the end of a scene and presses it, as a child does.
    private static void NextScene(LayoutApp app, MessageFooter footer)
    {
        var scene = footer.m_CurrentIndexSequence;
        app.Host.RunUntil(() => footer.m_RightButton.IsInteractable(), 40);
        app.Host.Tap(footer.m_RightButton.Node);
        app.Host.RunUntil(() => footer.m_CurrentIndexSequence != scene, 3);
    }
}
