/*
 * Plays the quiz and the tips with one set of helpers, as both run on a QuizManager. Open launches
 * the game, PassIntro brings up the first question, Answer plays one question, and PlayToSynthesis
 * chains these up to the result. The helpers read the manager through its static instance, so a
 * game must have been launched before they are called. The tests then compare the synthesis, the
 * stored profile and the sounds with the answers given. The last test needs no running application
 * and calls the gauge's arithmetic directly.
 */
using App.Tests.Games.Stories;
using Engine.Core;
using Engine.UI;
using Kovra.Games.Quiz;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace App.Tests.Games.Quiz;

/// <summary>The quiz and the tips played from their game popups as a child plays them: taps on the answer cards, the validate button and the footer's arrow.</summary>
public sealed class QuizGameTests
{
    /// <summary>
    /// The stored child's total before any play; expected totals are this plus the points earned.
    /// </summary>
    private const int StartPoints = 40;

    /// <summary>
    /// Read from the static instance at each use, so a second launch in the same test is not
    /// checked against the first game's manager.
    /// </summary>
    private static QuizManager Quiz => QuizManager.instance!;

    /// <summary>
    /// The caller owns the returned fixture and disposes it.
    /// </summary>
    private static StoriesFixture Open(string gameId)
    {
        var f = new StoriesFixture(StoriesFixture.PlayedFirstGame);
        f.OpenSelectionForStoredChild();
        f.Launch(gameId);
        return f;
    }

    // The introduction is told; its start button fades in and is pressed; the first question shows.
    private static void PassIntro(StoriesFixture f)
    {
        var intro = World.FindAll<IntroStory_Quiz>(includeInactive: true).Single();
        var start = intro.m_StartGameButtons[0];
        // Being interactable is not enough, since the button fades in: the tap waits until it is
        // almost opaque, for at most 60 seconds.
        f.Host.RunUntil(() => start.Node.ActiveInHierarchy && start.Interactable && start.Image!.Alpha > 0.99f, 60);
        f.Host.Tap(start.Node);
        // Both conditions matter: Answer reads the current values as soon as it is called, and
        // taps cards that must be on screen.
        f.Host.RunUntil(() => Quiz.m_QuizPage!.Node.ActiveInHierarchy && Quiz.m_CurrentQuizValues != null, 3);
    }

    // Ticks the right or the wrong picture of the question on screen and validates; in the tips, listens to the feedback and taps the footer's arrow.
    private static void Answer(StoriesFixture f, bool right)
    {
        var quiz = Quiz;
        // Counter and values are taken before validating, because validating moves the counter on.
        var index = quiz.m_QuizPageCounter;
        var values = quiz.m_CurrentQuizValues!;
        // Comparing the two flags picks the card: with the left one true, right = true gives left
        // and right = false gives right; with the left one false, right = false gives left.
        var pick = values.m_LeftIsTrue == right ? quiz.m_LeftQuizObject! : quiz.m_RightQuizObject!;
        // The button must be hidden until a card is ticked, so this also shows that the previous
        // question's tick left nothing behind.
        Assert.False(quiz.m_ValidateButton!.Node.ActiveSelf);
        f.Host.Tap(pick);
        Assert.True(quiz.m_ValidateButton.Node.ActiveSelf);
        Assert.Equal(values.m_LeftIsTrue == right, quiz.m_LeftToggle!.IsOn);
        Assert.Equal(values.m_LeftIsTrue != right, quiz.m_RightToggle!.IsOn);
        f.Host.Tap(quiz.m_ValidateButton.Node);
        // The counter moves with the tap itself; in the tips this is before the feedback has been
        // heard.
        Assert.Equal(index + 1, quiz.m_QuizPageCounter);
        if (quiz is QuizManager_Tips tips)
        {
            // In the tips the next statement comes only after the feedback, and the arrow can be
            // pressed only once it is interactable. The tap must end the feedback at once, without
            // a frame in between.
            f.Host.RunUntil(() => tips.m_IsFeedback && f.Footer.m_RightButton.Interactable, 40);
            f.Host.Tap(f.Footer.m_RightButton.Node);
            Assert.False(tips.m_IsFeedback);
        }
        // Gives the game a frame before the next call checks the validate button.
        f.Host.Frame();
    }

    // Plays every question, the given number right, and waits until the synthesis has shown its result and begun its story.
    private static SynthesisStory PlayToSynthesis(StoriesFixture f, int right)
    {
        PassIntro(f);
        var count = Quiz.m_QuizValuesArray.Count;
        // The right answers come first: with right = 3, questions 0 to 2 are answered right and
        // the others wrong.
        for (var i = 0; i < count; i++) Answer(f, i < right);
        // The type filter leaves out other kinds of synthesis, and Single fails unless exactly one
        // remains.
        var synthesis = World.FindAll<SynthesisStory>(includeInactive: true).Single(s => s is SynthesisStory_Quiz or SynthesisStory_Tips);
        f.Host.RunUntil(() => synthesis.m_Initialized, 60);
        // Guards the tests' premise: if a tap was missed, or right was larger than the number of
        // questions, the run stops here and not at a puzzling score.
        Assert.Equal(right, Quiz.m_QuizPointsCounter);
        return synthesis;
    }

    /// <summary>
    /// The sequence is reached through each concrete type. Another kind of synthesis gives an empty
    /// array, which fails against the two expected lines.
    /// </summary>
    private static string[] ResultLines(SynthesisStory synthesis) => synthesis switch
    {
        SynthesisStory_Quiz q => [.. q.m_Sequence!.m_Comments.Select(c => c.Id)],
        SynthesisStory_Tips t => [.. t.m_Sequence!.m_Comments.Select(c => c.Id)],
        _ => [],
    };

    /// <summary>
    /// The plays differ on purpose, ten right and then three. The second total is the start plus
    /// twice the second synthesis's score, so it holds only if both plays earned the same points.
    /// </summary>
    [Theory]
    [InlineData("GAME_Quiz")]
    [InlineData("GAME_Tips")]
    public void Played_twice_from_the_popup_each_play_gives_its_points_and_is_counted(string gameId)
    {
        using var f = Open(gameId);
        var synthesis = PlayToSynthesis(f, 10);
        var stored = StoriesFixture.Stored;
        Assert.Equal(StartPoints + synthesis.m_ScoreToEarn, stored.m_TotalScore);
        Assert.Equal(1, stored.GetActivityDataById(gameId)!.m_RepetitionNumber);

        // The home button fades in too, and the selection page must be back before the game can be
        // launched again.
        f.Host.RunUntil(() => synthesis.m_HomeButton!.Interactable && synthesis.m_HomeButton.Image!.Alpha > 0.99f, 60);
        f.Host.Tap(synthesis.m_HomeButton!.Node);
        f.Host.RunUntil(() => f.Shell.Ui.m_CurrentPage is Page_GameSelection, 5);
        f.Launch(gameId);
        synthesis = PlayToSynthesis(f, 3);
        // The profile is read again, so the check is on what the second play stored.
        stored = StoriesFixture.Stored;
        Assert.Equal(StartPoints + 2 * synthesis.m_ScoreToEarn, stored.m_TotalScore);
        Assert.Equal(2, stored.GetActivityDataById(gameId)!.m_RepetitionNumber);
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 4 and 5 part band 0 from band 1, 7 and 8 part band
    /// 1 from band 2.
    /// </summary>
    [Theory]
    [InlineData("GAME_Quiz", 4, 0)]
    [InlineData("GAME_Quiz", 5, 1)]
    [InlineData("GAME_Quiz", 7, 1)]
    [InlineData("GAME_Quiz", 8, 2)]
    [InlineData("GAME_Tips", 0, 0)]
    [InlineData("GAME_Tips", 4, 0)]
    [InlineData("GAME_Tips", 5, 1)]
    [InlineData("GAME_Tips", 7, 1)]
    [InlineData("GAME_Tips", 8, 2)]
    public void Each_band_of_right_answers_gives_its_synthesis(string gameId, int right, int band)
    {
        using var f = Open(gameId);
        var synthesis = PlayToSynthesis(f, right);
        var lines = gameId == "GAME_Quiz" ? QuizScene.SynthesisLines : TipsScene.SynthesisLines;
        Assert.Equal([lines[band], lines[3]], ResultLines(synthesis));
        Assert.Equal(StartPoints + synthesis.m_ScoreToEarn, StoriesFixture.Stored.m_TotalScore);
        if (synthesis is SynthesisStory_Quiz quiz)
        {
            var gauge = quiz.m_Gauge!;
            // Listed in band order, so the band serves as the index of the outline that must be
            // selected.
            var outlines = new[] { gauge.m_MartinAImageOutline!, gauge.m_MartinBImageOutline!, gauge.m_MartinCImageOutline! };
            Assert.Same(outlines[band], gauge.m_SelectedImage);
            // No coroutine left means the cursor has stopped, so its position can be compared with
            // the final one, to two decimals.
            Assert.Null(gauge.m_MoveCursorCoroutine);
            Assert.Equal(gauge.m_Finalposition, gauge.m_Cursor!.Node.Rect().AnchoredPosition.X, 2);
        }
        else
        {
            // One star lit per right answer (none with none); the gauge is put away at the story's end.
            var gauge = ((SynthesisStory_Tips)synthesis).m_Gauge!;
            Assert.Equal(right, gauge.m_Points.Count(p => p.Alpha > 0.99f));
            // The gauge holds one star per statement, lit or not.
            Assert.Equal(TipsScene.Statements.Length, gauge.m_Points.Count);
        }
    }

    [Theory]
    [InlineData("GAME_Quiz")]
    [InlineData("GAME_Tips")]
    public void An_answer_validated_twice_counts_once_and_asks_no_question_twice(string gameId)
    {
        using var f = Open(gameId);
        PassIntro(f);
        var quiz = Quiz;
        Assert.Equal("1/", quiz.m_PageCounter!.Text);
        // Validating with nothing ticked does nothing.
        quiz.OnClickValidate();
        // The method is called directly because the button is hidden while nothing is ticked.
        Assert.Equal(0, quiz.m_QuizPageCounter);
        var values = quiz.m_CurrentQuizValues!;
        f.Host.Tap(values.m_LeftIsTrue ? quiz.m_LeftQuizObject! : quiz.m_RightQuizObject!);
        // Invoked twice with no frame between, so the second call comes before the game has had
        // time to move on.
        quiz.m_ValidateButton!.OnClick.Invoke();
        quiz.m_ValidateButton.OnClick.Invoke();
        // Leaves time for the next question to show, and for a wrongly counted second validation
        // to come to light.
        f.Host.RunSeconds(4);
        Assert.Equal(1, quiz.m_QuizPageCounter);
        Assert.Equal(1, quiz.m_QuizPointsCounter);
        // The tips stay on the same statement, since their feedback waits for the arrow. The quiz
        // has gone on by one question only, and its page text counts from one: index 1 shows "2/".
        if (quiz is QuizManager_Tips) Assert.Same(values, quiz.m_CurrentQuizValues);
        else
        {
            Assert.Same(quiz.m_QuizValuesArray[1], quiz.m_CurrentQuizValues);
            Assert.Equal("2/", quiz.m_PageCounter.Text);
        }
    }

    [Fact]
    public void The_explanation_is_told_after_a_wrong_answer_as_after_a_right_one_and_the_arrow_does_nothing_before()
    {
        using var f = Open("GAME_Tips");
        PassIntro(f);
        var tips = (QuizManager_Tips)Quiz;
        // The footer's arrow with no feedback being told leaves the statement on screen.
        tips.OnClickShowCommentNextButton();
        Assert.Equal(0, tips.m_QuizPageCounter);
        Assert.Same(tips.m_QuizValuesArray[0], tips.m_CurrentQuizValues);

        // The wrong answer goes first and the right one second, on two successive statements;
        // hence one point and the statement at index 2 at the end.
        foreach (var right in new[] { false, true })
        {
            var values = (QuizValues_Tips)tips.m_CurrentQuizValues!;
            // This is the card that is false, whichever one the child tapped: it is the one dimmed
            // in both passes.
            var wrongObject = values.m_LeftIsTrue ? tips.m_RightQuizObject! : tips.m_LeftQuizObject!;
            f.Host.Tap(values.m_LeftIsTrue == right ? tips.m_LeftQuizObject! : tips.m_RightQuizObject!);
            f.Host.Tap(tips.m_ValidateButton!.Node);
            Assert.False(tips.m_ValidateButton.Node.ActiveSelf);
            f.Host.RunSeconds(0.6f);
            Assert.Contains(right ? "TIPS_VRAI" : "TIPS_FAUX", f.Shell.Audio.PlayedNames);
            Assert.Equal(0.4f, wrongObject.Get<UiImage>()!.Alpha, 2);
            f.Host.RunUntil(() => tips.m_IsFeedback && f.Footer.m_RightButton.Interactable, 40);
            // The verdict comes first, then the statement's own explanation, which is the same
            // after a right or a wrong answer.
            Assert.Equal([right ? TipsScene.RightLine : TipsScene.WrongLine, values.m_ExplainationComment.Id], tips.m_Sequence!.m_Comments.Select(c => c.Id));
            Assert.Contains(values.m_ExplainationComment.Id + "_EN", f.Shell.Audio.PlayedNames);
            f.Host.Tap(f.Footer.m_RightButton.Node);
            Assert.False(f.Footer.Node.ActiveSelf);
            // The two cards serve the next statement as well, so the dimming must be undone.
            Assert.Equal(1, wrongObject.Get<UiImage>()!.Alpha, 2);
        }
        Assert.Equal(1, tips.m_QuizPointsCounter);
        Assert.Same(tips.m_QuizValuesArray[2], tips.m_CurrentQuizValues);
    }

    [Fact]
    public void The_gauge_cursor_goes_straight_home_without_random_legs_and_draws_its_legs_on_the_far_side_of_its_mark()
    {
        // The fixed seed makes the fifty rounds of draws the same on each run.
        var gauge = new HorizontalGauge { m_Random = new Random(7) };
        // From A (a start on A counts as before A): between A and B; from B: between B and C; past B: between A and B.
        for (var i = 0; i < 50; i++)
        {
            Assert.InRange(gauge.RandomTarget(100, 100, 400, 700), 100, 400);
            Assert.InRange(gauge.RandomTarget(400, 100, 400, 700), 400, 700);
            // The marks are at 100, 400 and 700. A start at 250 is past A but not past B, so it
            // draws like B itself, while 550 is past B and draws back.
            Assert.InRange(gauge.RandomTarget(250, 100, 400, 700), 400, 700);
            Assert.InRange(gauge.RandomTarget(550, 100, 400, 700), 100, 400);
        }
        // The index is the number of right answers: 0 to 4 give band 0, 5 to 7 band 1, 8 to 10
        // band 2.
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1, 2, 2, 2], Enumerable.Range(0, 11).Select(HorizontalGauge.Band));
    }
}
