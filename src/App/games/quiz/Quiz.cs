using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Quiz;

/// <summary>One question: its text, the two answer pictures, which one is right and the clip that reads it.</summary>
public class QuizValues
{
    /// <summary>Localization id of the question (also the name of its clip).</summary>
    public string m_QuizTextId = string.Empty;
    /// <summary>Pictures of the left and of the right-hand answer.</summary>
    public Picture? m_FirstImageSprite, m_SecondImageSprite;
    /// <summary>True when the left picture is the right answer.</summary>
    public bool m_LeftIsTrue;
    /// <summary>Name of the clip that reads the question.</summary>
    public string m_VoiceLineName = string.Empty;
}

/// <summary>
/// The picture quiz: asks its questions in order, each read aloud with two answer pictures; the child
/// ticks one and validates, the right answers are counted, and after the last question the phase
/// manager shows the synthesis. While the questions show, the header's replay button reads the
/// question again.
/// </summary>
public class QuizManager : SceneComponent
{
    private static readonly SingleInstance<QuizManager> s_Instance = new("Multiple QuizManager Found");

    /// <summary>The one quiz of the loaded scene.</summary>
    public static QuizManager? instance => s_Instance.Current;

    /// <summary>A wrong answer calls <see cref="QuizFeedback()"/> instead of moving on (clear on a plain quiz).</summary>
    public bool m_ActiveQuizFeedback;
    /// <summary>The game's root.</summary>
    public GameRoot? m_GameRoot;
    /// <summary>The game's phase manager.</summary>
    public PhaseManager? m_PhaseManager;
    /// <summary>The questions, in the order they are asked.</summary>
    public List<QuizValues> m_QuizValuesArray = [];
    /// <summary>The question's text.</summary>
    public LocalizedText? m_QuizText;
    /// <summary>The question number.</summary>
    public UiText? m_PageCounter;
    /// <summary>The question page.</summary>
    public Page? m_QuizPage;
    /// <summary>The two answer objects, each with an image and a toggle.</summary>
    public Node? m_LeftQuizObject, m_RightQuizObject;
    /// <summary>The ticks of the two toggles.</summary>
    public UiImage? m_LeftToggleCheckmark, m_RightToggleCheckmark;
    /// <summary>Colour of a tick.</summary>
    public ColorF m_SelectedCheckmarkColor = ColorF.White;
    /// <summary>Validates the ticked answer; shown only while an answer is ticked.</summary>
    public UiButton? m_ValidateButton;
    /// <summary>Makes the two toggles exclusive.</summary>
    public UiToggleGroup? m_ToggleGroup;
    /// <summary>Sounds of the validate button and of a ticked picture.</summary>
    public string m_ValidateButtonSoundId = "BUTTON_OK", m_ToggleSelectSoundId = "Thumbnail_Click";
    /// <summary>The images of the two answer objects.</summary>
    public UiImage? m_LeftQuizImage, m_RightQuizImage;
    /// <summary>Right answers so far.</summary>
    public int m_QuizPointsCounter;
    /// <summary>The toggles of the two answer objects.</summary>
    public UiToggle? m_LeftToggle, m_RightToggle;
    /// <summary>The question on screen.</summary>
    public QuizValues? m_CurrentQuizValues;
    /// <summary>Index of the current question.</summary>
    public int m_QuizPageCounter;

    private bool m_wired;

    /// <summary>Becomes the instance (a second quiz removes itself) and finds the game's root.</summary>
    protected override void OnCreated()
    {
        if (!s_Instance.Claim(this)) return;
        m_GameRoot = GetInParents<GameRoot>(includeInactive: true);
    }

    // Loaded from the shell, the scene runs one frame before the game manager places it on the game
    // page; the phases open once it is in place, so that the introduction listens to the footer.
    private bool m_startPending;

    /// <summary>The question page waits for the end of the introduction; the phases open (once the game is in place).</summary>
    protected override void OnStarted()
    {
        if (Kovra.Games.Stories.StoryPlacement.WaitsForPlacement(Node)) m_startPending = true;
        else OpenPhases();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!m_startPending || Kovra.Games.Stories.StoryPlacement.WaitsForPlacement(Node)) return;
        m_startPending = false;
        OpenPhases();
    }

    private void OpenPhases()
    {
        m_QuizPage?.Node.SetActive(false);
        m_PhaseManager?.Node.SetActive(true);
    }

    /// <summary>Leaves the replay button alone and forgets the instance when the scene goes.</summary>
    protected override void OnDestroyed()
    {
        Header.OnClickRefreshAction -= PlayVoice;
        s_Instance.Release(this);
    }

    /// <summary>The child left the introduction: the replay button reads the question, the page is wired and the first question shows.</summary>
    public virtual void InitializeQuiz()
    {
        Header.OnClickRefreshAction -= PlayVoice;
        Header.OnClickRefreshAction += PlayVoice;
        m_LeftQuizImage = m_LeftQuizObject?.Get<UiImage>();
        m_RightQuizImage = m_RightQuizObject?.Get<UiImage>();
        m_LeftToggle = m_LeftQuizObject?.Get<UiToggle>();
        m_RightToggle = m_RightQuizObject?.Get<UiToggle>();
        if (!m_wired)
        {
            m_wired = true;
            m_LeftToggle?.OnValueChanged.AddListener(_ => OnToggleSelect(m_LeftToggle));
            m_RightToggle?.OnValueChanged.AddListener(_ => OnToggleSelect(m_RightToggle));
            m_ValidateButton?.OnClick.AddListener(OnClickValidate);
        }
        SetQuizValues();
    }

    /// <summary>Shows the question at <see cref="m_QuizPageCounter"/> and reads it a second later.</summary>
    public virtual void SetQuizValues()
    {
        if (Header.instance is { } header)
        {
            header.m_OverrideRefresh = true;
            header.EnableRefreshButton(true);
        }
        m_CurrentQuizValues = m_QuizValuesArray[m_QuizPageCounter];
        if (m_QuizText != null)
        {
            m_QuizText.m_Id = m_CurrentQuizValues.m_QuizTextId;
            m_QuizText.RefreshLocale();
        }
        if (m_LeftQuizImage != null) m_LeftQuizImage.Picture = m_CurrentQuizValues.m_FirstImageSprite;
        if (m_RightQuizImage != null) m_RightQuizImage.Picture = m_CurrentQuizValues.m_SecondImageSprite;
        UpdatePageCounter();
        if (m_ToggleGroup != null) CheckToggleOn(m_ToggleGroup);
        PlayVoice();
    }

    /// <summary>The question number, from 1, followed by "/" (the number of questions stands beside it).</summary>
    public void UpdatePageCounter()
    {
        if (m_PageCounter != null) m_PageCounter.Text = (m_QuizPageCounter + 1).ToString(CultureInfo.InvariantCulture) + "/";
    }

    /// <summary>Reads the question, one second from now.</summary>
    public void PlayVoice()
    {
        if (m_CurrentQuizValues == null) return;
        var game = (m_GameRoot?.m_Game ?? GameManager.instance?.m_CurrentGame)?.Name ?? string.Empty;
        SoundSystem.instance?.PlayVoice(m_CurrentQuizValues.m_VoiceLineName, game, 1);
    }

    /// <summary>A picture ticked plays its sound; the validate button shows exactly while a picture is ticked.</summary>
    public virtual void OnToggleSelect(UiToggle? toggle)
    {
        if (toggle is { IsOn: true }) SoundSystem.instance?.PlayInterfaceSound(m_ToggleSelectSoundId);
        if (m_ToggleGroup != null) CheckToggleOn(m_ToggleGroup);
    }

    /// <summary>Shows the validate button exactly when a toggle of the group is on.</summary>
    public void CheckToggleOn(UiToggleGroup toggleGroup)
    {
        ArgumentNullException.ThrowIfNull(toggleGroup);
        m_ValidateButton?.Node.SetActive(toggleGroup.AnyOn());
    }

    /// <summary>Whether an answer can be validated now: a picture is ticked and the answer on screen has not been validated yet.</summary>
    protected bool CanValidate() =>
        (m_LeftToggle?.IsOn == true || m_RightToggle?.IsOn == true) && m_LeftToggle?.Interactable != false && m_RightToggle?.Interactable != false;

    /// <summary>
    /// Validates the ticked answer: the toggles lock, the voice stops, the answer is checked and the
    /// quiz moves on. Nothing is ticked, or the answer on screen was already validated: nothing.
    /// </summary>
    public virtual void OnClickValidate()
    {
        if (!CanValidate()) return;
        SetTogglesInteractable(false);
        SoundSystem.instance?.StopVoice();
        SoundSystem.instance?.PlayInterfaceSound(m_ValidateButtonSoundId);
        m_QuizPageCounter++;
        CheckQuizAnswer();
        m_LeftToggle?.SetIsOnWithoutNotify(false);
        m_RightToggle?.SetIsOnWithoutNotify(false);
        if (m_ToggleGroup != null) CheckToggleOn(m_ToggleGroup);
    }

    /// <summary>The toggle of the right answer.</summary>
    protected UiToggle? RightAnswerToggle(QuizValues values) => values.m_LeftIsTrue ? m_LeftToggle : m_RightToggle;

    /// <summary>A right answer is counted and the quiz moves on; a wrong one moves on too (or gives feedback when asked for).</summary>
    public virtual void CheckQuizAnswer()
    {
        if (m_CurrentQuizValues == null) return;
        if (RightAnswerToggle(m_CurrentQuizValues)?.IsOn == true)
        {
            CountPoints();
            SetNextQuiz();
        }
        else if (m_ActiveQuizFeedback) QuizFeedback();
        else SetNextQuiz();
    }

    /// <summary>Counts one right answer when the right toggle is on.</summary>
    public virtual void CountPoints()
    {
        if (m_CurrentQuizValues != null && RightAnswerToggle(m_CurrentQuizValues)?.IsOn == true) m_QuizPointsCounter++;
    }

    /// <summary>The next question, or, after the last one, the header's replay button back and the synthesis.</summary>
    public virtual void SetNextQuiz()
    {
        SoundSystem.instance?.StopVoice();
        if (m_QuizPageCounter < m_QuizValuesArray.Count)
        {
            m_CurrentQuizValues = m_QuizValuesArray[m_QuizPageCounter];
            ResetAnswerVisual();
            SetTogglesInteractable(true);
            SetQuizValues();
            return;
        }
        EndQuiz();
    }

    /// <summary>The quiz is over: the header gets its replay button back and the synthesis shows.</summary>
    protected void EndQuiz()
    {
        if (Header.instance is { } header)
        {
            header.m_OverrideRefresh = false;
            header.EnableRefreshButton(true);
        }
        Header.OnClickRefreshAction -= PlayVoice;
        m_PhaseManager?.ShowSynthesis();
    }

    /// <summary>Feedback on a wrong answer (none on a plain quiz).</summary>
    public virtual void QuizFeedback() { }

    /// <summary>Both answers fully visible, both ticks in their colour.</summary>
    public void ResetAnswerVisual()
    {
        if (m_LeftQuizObject != null) SetObjectAlpha(m_LeftQuizObject, 1);
        if (m_RightQuizObject != null) SetObjectAlpha(m_RightQuizObject, 1);
        if (m_LeftToggleCheckmark != null) SetToggleFrameColor(m_LeftToggleCheckmark, m_SelectedCheckmarkColor);
        if (m_RightToggleCheckmark != null) SetToggleFrameColor(m_RightToggleCheckmark, m_SelectedCheckmarkColor);
    }

    /// <summary>Every shown image and text under the object takes the opacity, keeping its colour.</summary>
    public static void SetObjectAlpha(Node gameObject, float alpha)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        foreach (var graphic in gameObject.GetAllInChildren<UiGraphic>()) graphic.Alpha = alpha;
    }

    /// <summary>Colours an image.</summary>
    public static void SetToggleFrameColor(UiImage frame, ColorF color)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.Color = color;
    }

    /// <summary>Both toggles usable or not.</summary>
    protected void SetTogglesInteractable(bool interactable)
    {
        if (m_LeftToggle != null) m_LeftToggle.Interactable = interactable;
        if (m_RightToggle != null) m_RightToggle.Interactable = interactable;
    }
}

/// <summary>
/// The quiz's result: three portraits of Martin over three marks; a cursor wanders between the marks
/// and settles on the one the number of right answers chooses (fewer than 5, fewer than 8, or more),
/// whose portrait lights up.
/// </summary>
public sealed class HorizontalGauge : SceneComponent
{
    /// <summary>Sound played when the cursor starts moving.</summary>
    public string m_GaugeFillingSoundId = "QUIZ_GaugeFilling";
    /// <summary>The cursor running along the gauge.</summary>
    public UiImage? m_Cursor;
    /// <summary>The gauge's caption.</summary>
    public UiText? m_Text;
    /// <summary>The object holding the gauge's images.</summary>
    public Node? m_ImagesObject;
    /// <summary>The three portraits (few, some, many right answers), left to right.</summary>
    public UiImage? m_MartinAImage, m_MartinBImage, m_MartinCImage;
    /// <summary>The portraits' outlines; their horizontal positions are the gauge's three marks.</summary>
    public UiImage? m_MartinAImageOutline, m_MartinBImageOutline, m_MartinCImageOutline;
    /// <summary>Easing of each cursor leg.</summary>
    public Curve m_AnimationCurve = Curve.EaseInOut01;
    /// <summary>Seconds of one cursor leg.</summary>
    public float m_AnimationsDuration = 1;
    /// <summary>Random legs before the final one.</summary>
    public int m_Iterations = 5;
    /// <summary>Where the cursor stops.</summary>
    public float m_Finalposition;
    /// <summary>The outline the result chose.</summary>
    public UiImage? m_SelectedImage;
    /// <summary>The running cursor leg; none at rest.</summary>
    public RoutineHandle? m_MoveCursorCoroutine;
    /// <summary>Draws the random targets; the application's seeded generator when not set.</summary>
    public Random? m_Random;

    private RectLayout? m_ImageARectTransform, m_ImageBRectTransform, m_ImageCRectTransform, m_CursorRectTransform;

    /// <summary>Every gauge image dimmed, the cursor opaque.</summary>
    protected override void OnCreated() => ResetGauge();

    /// <summary>Dims every image under the gauge's images and makes the cursor opaque (also before a new result).</summary>
    public void ResetGauge()
    {
        SetAlphaImages(0.4f);
        if (m_Cursor != null) SetAlpha(m_Cursor, 1);
        if (m_Text != null) m_Text.Alpha = 1;
    }

    /// <summary>Every shown image under the gauge's images takes the opacity.</summary>
    public void SetAlphaImages(float alpha)
    {
        foreach (var image in m_ImagesObject?.GetAllInChildren<UiImage>() ?? []) SetAlpha(image, alpha);
    }

    /// <summary>An image's opacity, colour kept.</summary>
    public static void SetAlpha(UiImage image, float alpha)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Alpha = alpha;
    }

    /// <summary>Takes the marks and the cursor, and the final position and outline from the number of right answers.</summary>
    public void Initialize(int quizPointsCounter)
    {
        m_ImageARectTransform = m_MartinAImageOutline?.Node.Rect();
        m_ImageBRectTransform = m_MartinBImageOutline?.Node.Rect();
        m_ImageCRectTransform = m_MartinCImageOutline?.Node.Rect();
        m_CursorRectTransform = m_Cursor?.Node.Rect();
        m_Finalposition = GetFinalXposition(quizPointsCounter, out m_SelectedImage);
    }

    /// <summary>Which of the three bands a number of right answers falls in: 0 below 5, 1 below 8, 2 otherwise.</summary>
    public static int Band(int rightAnswers) => rightAnswers < 5 ? 0 : rightAnswers < 8 ? 1 : 2;

    /// <summary>What a synthesis tells: the line of the band of right answers, then the closing line (the fourth).</summary>
    public static List<Comment> ResultLines(List<Comment> synthesisLines, int rightAnswers) => [synthesisLines[Band(rightAnswers)], synthesisLines[3]];

    /// <summary>The horizontal position of the outline the result chooses, and that outline.</summary>
    public float GetFinalXposition(int quizPointsCounter, out UiImage? selectedImage)
    {
        selectedImage = Band(quizPointsCounter) switch { 0 => m_MartinAImageOutline, 1 => m_MartinBImageOutline, _ => m_MartinCImageOutline };
        return selectedImage?.Node.Rect().AnchoredPosition.X ?? 0;
    }

    /// <summary>The result animation: half a second, the sound, then the cursor's legs; it ends once the cursor rests.</summary>
    public IEnumerator SelectImageCoroutine()
    {
        yield return Wait.Seconds(0.5f);
        SoundSystem.instance?.PlayInterfaceSound(m_GaugeFillingSoundId);
        m_MoveCursorCoroutine = StartRoutine(MoveCursorCoroutine(m_AnimationsDuration, m_Iterations));
        while (m_MoveCursorCoroutine != null) yield return null;
    }

    /// <summary>
    /// Where a random leg goes from <paramref name="start"/>: between B and C when it starts after A
    /// and up to B, between A and B otherwise.
    /// </summary>
    public float RandomTarget(float start, float a, float b, float c)
    {
        var (low, high) = start > a && start <= b ? (b, c) : (a, b);
        return low + (float)(m_Random ?? EngineContext.Current.Random).NextDouble() * (high - low);
    }

    /// <summary>One cursor leg of <paramref name="animationsDuration"/> seconds; <paramref name="iterationsAmount"/> random legs remain before the final one.</summary>
    public IEnumerator MoveCursorCoroutine(float animationsDuration, int iterationsAmount)
    {
        var cursor = m_CursorRectTransform;
        if (cursor == null)
        {
            m_MoveCursorCoroutine = null;
            yield break;
        }
        var start = cursor.AnchoredPosition;
        var a = m_ImageARectTransform?.AnchoredPosition.X ?? 0;
        var b = m_ImageBRectTransform?.AnchoredPosition.X ?? 0;
        var c = m_ImageCRectTransform?.AnchoredPosition.X ?? 0;
        var target = iterationsAmount >= 1 ? RandomTarget(start.X, a, b, c) : m_Finalposition;
        var t = 0f;
        bool going;
        do
        {
            going = t < animationsDuration;
            t += Clock.Delta;
            var k = m_AnimationCurve.Evaluate(Math.Clamp(animationsDuration > 0 ? t / animationsDuration : 1, 0, 1));
            cursor.AnchoredPosition = new(start.X + (target - start.X) * Math.Clamp(k, 0, 1), start.Y);
            if (going) yield return null;
        }
        while (going);
        if (iterationsAmount - 1 < 0)
        {
            if (m_SelectedImage != null) SetMartinImageAlpha(m_SelectedImage, 1);
            m_MoveCursorCoroutine = null;
        }
        else m_MoveCursorCoroutine = StartRoutine(MoveCursorCoroutine(animationsDuration, iterationsAmount - 1));
    }

    /// <summary>The image and every shown image under it take the opacity.</summary>
    public static void SetMartinImageAlpha(UiImage image, float alpha)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Alpha = alpha;
        foreach (var child in image.Node.GetAllInChildren<UiImage>()) child.Alpha = alpha;
    }

    /// <summary>Fades every image of the gauge to an opacity, and the caption out.</summary>
    public IEnumerator FadeGaugeCoroutine(float alpha, float duration)
    {
        if (UIManager.instance is { } ui)
        {
            foreach (var image in GetAllInChildren<UiImage>()) ui.FadeAlpha(image, alpha, duration, resetCoroutine: false);
            if (m_Text != null) ui.FadeTextAlpha(m_Text, alpha, duration);
        }
        yield return null;
    }

    /// <summary>Starts <see cref="FadeGaugeCoroutine"/>.</summary>
    public RoutineHandle FadeGauge(float alpha, float duration) => StartRoutine(FadeGaugeCoroutine(alpha, duration));
}

/// <summary>The quiz's phases: the introduction, the question page and the synthesis.</summary>
public sealed class PhaseManager_Quiz : PhaseManager
{
    /// <summary>The question page.</summary>
    public Page? m_QuizPage;

    /// <summary>Hides the question page, then shows the introduction.</summary>
    public override void ShowIntro()
    {
        m_QuizPage?.Node.SetActive(false);
        base.ShowIntro();
    }

    /// <summary>Hides the question page, then shows the synthesis.</summary>
    public override void ShowSynthesis()
    {
        m_QuizPage?.Node.SetActive(false);
        base.ShowSynthesis();
    }

    /// <summary>Puts the synthesis and the introduction away and shows the question page.</summary>
    public void ShowQuizPage()
    {
        m_SynthesisStory?.Node.SetActive(false);
        m_IntroStory?.Node.SetActive(false);
        SetPanelVisibility(false);
        m_QuizPage?.Node.SetActive(true);
    }
}

/// <summary>
/// A quiz game's introduction: the header's replay button tells it again (hiding the start button
/// until it has been told), the start button fades in once it has been told, and pressing it shows
/// the questions.
/// </summary>
public class IntroStory_Quiz : IntroStory
{
    private RefreshButtonOverride? m_refresh;

    /// <summary>Takes over the header's replay button, then listens to the footer.</summary>
    protected override void OnEnabled()
    {
        (m_refresh ??= new(OnRefreshButtonClick)).TakeOver();
        base.OnEnabled();
    }

    /// <summary>The start buttons wait hidden and fully transparent.</summary>
    public override void InitializeStartGameButton()
    {
        base.InitializeStartGameButton();
        if (m_StartGameButtons is [{ Image: { } image }, ..]) image.Alpha = 0;
    }

    /// <summary>The story was told: the start button fades in over a second.</summary>
    public override void OnEndStory()
    {
        base.OnEndStory();
        if (m_StartGameButtons is [var first, ..]) UIManager.instance?.FadeButton(first, 1, 1, true);
    }

    /// <summary>Ends the introduction and starts the questions.</summary>
    public override void OnClickValidateIntro()
    {
        base.OnClickValidateIntro();
        StartQuestions();
    }

    /// <summary>Shows the question page and asks the first question.</summary>
    protected virtual void StartQuestions()
    {
        (GetInParents<PhaseManager>(includeInactive: true) as PhaseManager_Quiz)?.ShowQuizPage();
        QuizManager.instance?.InitializeQuiz();
    }

    /// <summary>The header's replay button: the start button hides again and the introduction is told again.</summary>
    public void OnRefreshButtonClick()
    {
        InitializeStartGameButton();
        MessageFooter.instance?.ReplaySequence();
    }

    /// <summary>Stops listening and gives the replay button back.</summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        m_refresh?.GiveBack();
    }
}

/// <summary>
/// The quiz's synthesis: the gauge's cursor settles on the portrait the result chooses, the points
/// are added, then Martin tells the line of the result's band and the closing line; at the end the
/// gauge fades and the home button comes.
/// </summary>
public sealed class SynthesisStory_Quiz : SynthesisStory
{
    /// <summary>The result gauge.</summary>
    public HorizontalGauge? m_Gauge;
    /// <summary>The sequence that tells the result's lines.</summary>
    public Sequence? m_Sequence;

    private RoutineHandle? m_running;

    /// <summary>Hides the home button, readies the gauge, listens to the footer and starts the result (once per play).</summary>
    protected override void OnEnabled()
    {
        InitializeButtons();
        m_Gauge ??= GetInChildren<HorizontalGauge>(includeInactive: true);
        var footer = m_footerListener ??= new(OnEndStory, OnEndSequence);
        footer.Listen();
        if (m_Initialized || m_running != null) return;
        m_Gauge?.ResetGauge();
        m_Gauge?.Initialize(QuizManager.instance?.m_QuizPointsCounter ?? 0);
        m_running = StartRoutine(InitializeSynthesis());
    }

    private FooterListener? m_footerListener;

    /// <summary>Stops listening to the footer.</summary>
    protected override void OnDisabled() => m_footerListener?.Stop();

    /// <summary>The result's lines, the gauge's animation, the points, then the story told and the play counted.</summary>
    public IEnumerator InitializeSynthesis()
    {
        m_Sequence ??= GetInChildren<Sequence>(includeInactive: true);
        SetFirstSequence();
        if (m_Gauge != null) yield return Wait.For(StartRoutine(m_Gauge.SelectImageCoroutine()));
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

    /// <summary>The story ended: the gauge fades out and the home button comes.</summary>
    public override void OnEndStory()
    {
        m_Gauge?.FadeGauge(0, 0.5f);
        base.OnEndStory();
    }
}
