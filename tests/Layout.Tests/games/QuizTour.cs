/*
 * Plays the quiz and then the tips through one shared path, yielding a screen at each phase from
 * the introduction to the synthesis. Launch opens a game from the selection page, and Visit then
 * answers question after question, waiting on the game's own state before each tap. The two games
 * differ only in the tips' feedback, which must be dismissed in the footer before the next
 * question.
 */
using Engine.Core;
using Kovra.Games.Quiz;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace Layout.Tests.Games;

/// <summary>
/// The quiz and the tips as a child plays them: the introduction told and with its start button,
/// every question with an answer ticked (in the tips, the feedback told in the footer after it), and
/// the synthesis with its gauge and its lines.
/// </summary>
public sealed class QuizTour : IScreenTour
{
    /// <inheritdoc />
    public string Name => "quiz and tips";

    /// <inheritdoc />
    public IEnumerable<string> Games => ["GAME_Quiz", "GAME_Tips"];

    /// <inheritdoc />
    public IEnumerable<Screen> Visit(LayoutApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var host = app.Host;
        var footer = MessageFooter.instance!;
        app.ChooseChild(0);
        foreach (var (gameId, name) in new[] { ("GAME_Quiz", "quiz"), ("GAME_Tips", "tips") })
        {
            Launch(app, gameId);
            yield return new($"{name} introduction, told", Audience.Child);
            foreach (var line in app.EveryStoryLine(name)) yield return line;
            // Single throws unless exactly one introduction exists, so the quiz's must be gone
            // from the world by the time the tips look for theirs.
            var intro = World.FindAll<IntroStory_Quiz>().Single();
            var start = intro.m_StartGameButtons[0];
            host.RunUntil(() => start.Interactable && start.Image!.Alpha > 0.99f, 60);
            yield return new($"{name} introduction, start button", Audience.Child);
            host.Tap(start.Node);
            host.RunSeconds(0.5f);
            var quiz = QuizManager.instance!;
            for (var i = 0; i < quiz.m_QuizValuesArray.Count; i++)
            {
                // Read anew for each question, because the side to tap depends on it. With the
                // left side true, i = 0 taps left and is right, while i = 1 taps right and is
                // wrong.
                var values = quiz.m_CurrentQuizValues!;
                yield return new($"{name} question {i + 1}", Audience.Child);
                // Every other answer is wrong, so both feedbacks are seen.
                host.Tap(values.m_LeftIsTrue == (i % 2 == 0) ? quiz.m_LeftQuizObject! : quiz.m_RightQuizObject!);
                yield return new($"{name} question {i + 1}, an answer ticked", Audience.Child);
                host.Tap(quiz.m_ValidateButton!.Node);
                if (quiz is QuizManager_Tips tips)
                {
                    // Both conditions matter: the arrow is tapped only once the feedback is on and
                    // the footer accepts the press.
                    host.RunUntil(() => tips.m_IsFeedback && footer.m_RightButton.Interactable, 40);
                    yield return new($"{name} statement {i + 1}, explained", Audience.Child);
                    host.Tap(footer.m_RightButton.Node);
                }
                // Gives the game a frame to move on before the next pass reads the current
                // question.
                host.Frame();
            }
            var synthesis = World.FindAll<SynthesisStory>().Single();
            host.RunUntil(() => synthesis.m_Initialized, 60);
            yield return new($"{name} synthesis, result", Audience.Child);
            foreach (var line in app.EveryStoryLine($"{name} synthesis")) yield return line;
            host.RunUntil(() => synthesis.m_HomeButton!.Interactable && synthesis.m_HomeButton.Image!.Alpha > 0.99f, 60);
            yield return new($"{name} synthesis, home button", Audience.Child);
        }
    }

    private static void Launch(LayoutApp app, string gameId)
    {
        var selection = app.Show<Page_GameSelection>("GameSelection");
        var launcher = selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == gameId);
        // Cleared first so that the wait below can end only on a popup set after this point, not
        // on one left from the previous launch.
        selection.m_GamePopup = null;
        launcher.ShowGamePopup();
        app.Host.RunUntil(() => selection.m_GamePopup != null, 3);
        app.Host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        // The id is checked as well as the page, since a game page alone could still belong to the
        // game played before.
        app.Host.RunUntil(() => app.Game.m_CurrentGame?.m_Id == gameId && app.Ui.m_CurrentPage is Page_Game, 5);
        app.Host.RunSeconds(1);
    }
}
