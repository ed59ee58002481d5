using System.Collections;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Quiz;

/// <summary>A true-or-false statement: the quiz's fields, Martin's explanation and the statement's illustration.</summary>
public sealed class QuizValues_Tips : QuizValues
{
    /// <summary>Martin's explanation, told after every answer.</summary>
    public Comment m_ExplainationComment = new();
    /// <summary>The picture shown with the statement.</summary>
    public Picture? m_IllustrationSprite;
}

/// <summary>
/// The true-or-false tips: each statement shows with its illustration; once validated, the answer is
/// marked (the wrong one dimmed), its sound plays, and Martin says whether it was right and explains
/// the tip; the footer's next arrow then leads to the next statement.
/// </summary>
public sealed class QuizManager_Tips : QuizManager
{
    /// <summary>The game's phase manager.</summary>
    public PhaseManager_Tips? m_PhaseManager_Tips;
    /// <summary>Sounds of a right and of a wrong answer.</summary>
    public string m_RightAnswerSoundId = "TIPS_VRAI", m_WrongAnswerSoundId = "TIPS_FAUX";
    /// <summary>Shows the statement's illustration.</summary>
    public UiImage? m_IllustrationImage;
    /// <summary>The sequence that tells the feedback.</summary>
    public Sequence? m_Sequence;
    /// <summary>What Martin says first after a right and after a wrong answer.</summary>
    public Comment m_RightAnswerComment = new("TIPS_M_OK", string.Empty, string.Empty, 0, 0),
        m_WrongAnswerComment = new("TIPS_M_NOK", string.Empty, string.Empty, 0, 0);
    /// <summary>The right- or wrong-answer line of the current answer.</summary>
    public Comment? m_CurrentComment;
    /// <summary>The feedback of an answer is being told.</summary>
    public bool m_IsFeedback;

    private FooterListener? m_footer;
    private Kovra.Story.Story? m_feedbackStory;

    /// <summary>The base's, then the feedback sequence and the footer listened to.</summary>
    public override void InitializeQuiz()
    {
        base.InitializeQuiz();
        m_Sequence ??= GetInChildren<Sequence>(includeInactive: true);
        // The feedback has no figure of its own: Martin in the footer tells it.
        if (m_Sequence != null) m_Sequence.m_Animator ??= MessageFooter.instance?.m_GuideAnimator;
        (m_footer ??= new(OnEndStory, OnEndSequence, OnClickShowCommentNextButton)).Listen();
    }

    /// <summary>The base's, then the statement's illustration.</summary>
    public override void SetQuizValues()
    {
        base.SetQuizValues();
        if (m_IllustrationImage != null && m_CurrentQuizValues is QuizValues_Tips tips) m_IllustrationImage.Picture = tips.m_IllustrationSprite;
    }

    /// <summary>
    /// Validates the ticked answer: the validate button hides, the toggles lock (the chosen one stays
    /// ticked), the voice stops and the answer is checked. Nothing ticked, or this answer already
    /// validated: nothing.
    /// </summary>
    public override void OnClickValidate()
    {
        if (!CanValidate()) return;
        m_ValidateButton?.Node.SetActive(false);
        SetTogglesInteractable(false);
        SoundSystem.instance?.StopVoice();
        SoundSystem.instance?.PlayInterfaceSound(m_ValidateButtonSoundId);
        m_QuizPageCounter++;
        StartRoutine(CheckQuizAnswerCoroutine());
    }

    /// <summary>While the answer is locked the validate button stays hidden; otherwise as the base.</summary>
    public override void OnToggleSelect(UiToggle? toggle)
    {
        if (m_LeftToggle?.Interactable == false) return;
        base.OnToggleSelect(toggle);
    }

    /// <summary>Marks the answer, plays its sound (waiting for it unless muted) and tells the feedback; a right answer is counted.</summary>
    public IEnumerator CheckQuizAnswerCoroutine()
    {
        if (m_CurrentQuizValues is not QuizValues_Tips values) yield break;
        SetAnswerVisual(values);
        if (Header.instance is { } header)
        {
            header.m_OverrideRefresh = false;
            header.EnableRefreshButton(true);
        }
        yield return Wait.Seconds(0.5f);
        var right = RightAnswerToggle(values)?.IsOn == true;
        if (!right && !m_ActiveQuizFeedback)
        {
            SetNextQuiz();
            yield break;
        }
        m_CurrentComment = right ? m_RightAnswerComment : m_WrongAnswerComment;
        var sound = right ? m_RightAnswerSoundId : m_WrongAnswerSoundId;
        SoundSystem.instance?.PlayInterfaceSound(sound);
        if (SoundSystem.instance is { } system && !system.g_IsMute.Value) yield return Wait.Seconds(system.GetGenericSoundLength(sound));
        QuizFeedback(values);
        if (right) m_QuizPointsCounter++;
    }

    /// <summary>The wrong answer dimmed and the right answer's tick in its colour.</summary>
    public void SetAnswerVisual(QuizValues quizValues)
    {
        ArgumentNullException.ThrowIfNull(quizValues);
        var wrong = quizValues.m_LeftIsTrue ? m_RightQuizObject : m_LeftQuizObject;
        if (wrong != null) SetObjectAlpha(wrong, 0.4f);
        var tick = quizValues.m_LeftIsTrue ? m_LeftToggleCheckmark : m_RightToggleCheckmark;
        if (tick != null) SetToggleFrameColor(tick, m_SelectedCheckmarkColor);
    }

    /// <summary>Martin says whether the answer was right, then explains the tip.</summary>
    public void QuizFeedback(QuizValues_Tips quizValues)
    {
        ArgumentNullException.ThrowIfNull(quizValues);
        m_IsFeedback = true;
        if (m_Sequence == null || MessageFooter.instance == null || m_CurrentComment == null) return;
        m_Sequence.m_Comments = [m_CurrentComment, quizValues.m_ExplainationComment];
        m_feedbackStory = new Kovra.Story.Story([m_Sequence]);
        MessageFooter.instance.StartStory(m_feedbackStory);
    }

    /// <summary>The footer's next arrow at the end of a feedback: the footer hides and the next statement shows. Otherwise nothing.</summary>
    public void OnClickShowCommentNextButton()
    {
        if (!m_IsFeedback) return;
        MessageFooter.instance?.Hide();
        SetNextQuiz();
        m_IsFeedback = false;
    }

    /// <summary>Both toggles off, then the next statement or the synthesis.</summary>
    public override void SetNextQuiz()
    {
        m_LeftToggle?.SetIsOnWithoutNotify(false);
        m_RightToggle?.SetIsOnWithoutNotify(false);
        if (m_QuizPageCounter < m_QuizValuesArray.Count)
        {
            m_CurrentQuizValues = m_QuizValuesArray[m_QuizPageCounter];
            ResetAnswerVisual();
            SetTogglesInteractable(true);
            SetQuizValues();
            return;
        }
        m_PhaseManager ??= m_PhaseManager_Tips;
        EndQuiz();
    }

    /// <summary>
    /// The feedback has been told: the footer's next arrow is offered (it pulses and chimes), since a
    /// story of one sequence leaves it off and the child would have no way on.
    /// </summary>
    public void OnEndStory()
    {
        if (m_IsFeedback && MessageFooter.instance is { } footer && footer.m_CurrentStory == m_feedbackStory) footer.SetNextButtonInteractableTo(true);
    }

    /// <summary>Nothing.</summary>
    public void OnEndSequence() { }

    /// <summary>The base's, and the footer listened to again once the statements have begun.</summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        m_footer?.Listen();
    }

    /// <summary>Stops listening to the footer.</summary>
    protected override void OnDisabled() => m_footer?.Stop();
}

/// <summary>The tips game's phases: the introduction, the statements' page and the synthesis.</summary>
public sealed class PhaseManager_Tips : PhaseManager
{
    /// <summary>The object holding the statements' page.</summary>
    public Node? m_QuizPageCanvas;

    /// <summary>Hides the statements, then shows the introduction.</summary>
    public override void ShowIntro()
    {
        m_QuizPageCanvas?.SetActive(false);
        base.ShowIntro();
    }

    /// <summary>Hides the statements, then shows the synthesis.</summary>
    public override void ShowSynthesis()
    {
        m_QuizPageCanvas?.SetActive(false);
        base.ShowSynthesis();
    }

    /// <summary>Every phase page hidden, then the statements shown.</summary>
    public void ShowQuizPageCanvas()
    {
        HideAllPhasePages();
        m_QuizPageCanvas?.SetActive(true);
    }
}

/// <summary>The tips game's introduction: as the quiz's, and its start button shows the statements.</summary>
public sealed class IntroStory_Tips : IntroStory_Quiz
{
    /// <summary>Shows the statements' page and asks the first one.</summary>
    protected override void StartQuestions()
    {
        (GetInParents<PhaseManager>(includeInactive: true) as PhaseManager_Tips)?.ShowQuizPageCanvas();
        QuizManager.instance?.m_QuizPage?.Node.SetActive(true);
        QuizManager.instance?.InitializeQuiz();
    }
}

/// <summary>
/// The tips game's synthesis: the points gauge lights one mark per right answer over five seconds
/// (not at all with none), the game's points are added, Martin tells the line of the result's band
/// and the closing line; at the end the gauge fades and the home button comes.
/// </summary>
public sealed class SynthesisStory_Tips : SynthesisStory
{
    /// <summary>The sequence that tells the result's lines.</summary>
    public Sequence? m_Sequence;
    /// <summary>The points gauge.</summary>
    public PointsGauge? m_Gauge;

    private FooterListener? m_footerListener;
    private RoutineHandle? m_running, m_filling;

    /// <summary>Hides the home button, listens to the footer and starts the result (once per play).</summary>
    protected override void OnEnabled()
    {
        InitializeButtons();
        (m_footerListener ??= new(OnEndStory, OnEndSequence)).Listen();
        m_Gauge ??= GetInChildren<PointsGauge>(includeInactive: true);
        if (m_Initialized || m_running != null) return;
        m_running = StartRoutine(InitializeTips());
    }

    /// <summary>Lights the right answers, adds the points, then tells the story and counts the play.</summary>
    public IEnumerator InitializeTips()
    {
        m_Sequence ??= GetInChildren<Sequence>(includeInactive: true);
        SetFirstSequence();
        var right = QuizManager.instance?.m_QuizPointsCounter ?? 0;
        if (right > 0 && m_Gauge != null)
        {
            m_filling = StartRoutine(m_Gauge.AddPoints(right, 5));
            yield return Wait.For(m_filling);
        }
        if (ScoreManager.instance is { } score) yield return Wait.For(StartRoutine(score.ChangeScoreCoroutine(false, m_ScoreToEarn, 1)));
        m_running = null;
        Initialize();
    }

    /// <summary>The result's sequence tells the line of the band of right answers, then the closing line.</summary>
    public void SetFirstSequence()
    {
        if (m_Sequence != null && m_SynthesisComments.Count >= 4)
            m_Sequence.m_Comments = HorizontalGauge.ResultLines(m_SynthesisComments, QuizManager.instance?.m_QuizPointsCounter ?? 0);
    }

    /// <summary>The story ended: the gauge fades out and hides, the home button comes.</summary>
    public override void OnEndStory()
    {
        if (m_Gauge != null)
        {
            m_Gauge.FadeGauge(0, 1);
            m_Gauge.Node.SetActive(false);
        }
        base.OnEndStory();
    }

    /// <summary>Stops listening and every running routine of the synthesis and of the gauge.</summary>
    protected override void OnDisabled()
    {
        m_footerListener?.Stop();
        StopRoutine(m_filling);
        StopRoutine(m_running);
        m_running = null;
    }
}
