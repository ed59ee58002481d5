using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Games.Stories;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Story;
using Kovra.Widgets;

namespace Kovra.Games.Quiz;

/// <summary>
/// What the quiz and the tips share: Martin's room, Martin in the footer, an introduction with its
/// start button, the question page (the question in a panel with its number, two answer cards with
/// their ticks, the validate button) and a synthesis beside Martin with the home button. Positions
/// are reference pixels inside the stage above the footer.
/// </summary>
internal static class QuizStage
{
    /// <summary>Points the synthesis gives, whatever the result.</summary>
    public const int ScoreToEarn = 20;

    /// <summary>The colour of a tick.</summary>
    public static readonly ColorF TickColor = ColorF.White;

    public static Comment Line(string id, string trigger) => new(id, trigger, string.Empty, 0, 0);

    /// <summary>A synthesis's lines: the few, some and many right answers' lines, then the closing line, each with Martin's pose.</summary>
    public static List<Comment> SynthesisComments(string[] lines) =>
        [Line(lines[0], GuideAnimations.Point), Line(lines[1], GuideAnimations.Happy), Line(lines[2], GuideAnimations.Happy), Line(lines[3], GuideAnimations.Coucou)];

    /// <summary>The introduction: Martin beside a picture, telling its lines; the start button fades in at its end.</summary>
    public static T Intro<T>(Node phases, string picture, (string Id, string Trigger)[] lines) where T : IntroStory_Quiz, new()
    {
        var node = StoryStage.Stage("Intro", phases);
        StoryStage.Scene(node, "Hello", picture, lines);
        var startNode = UiBuild.Place("StartButton", node, new Vector2(1, 0), new Vector2(-60, 36), new Vector2(480, 170));
        var start = UiBuild.Button(startNode, "shell/button", "BUTTON_PlayLabel", labelSize: 80);
        return node.Add(new T { m_StartGameButtons = [start], m_PlayButtonSoundId = "BUTTON_Play" });
    }

    /// <summary>The question's panel at the top of the page: its number on the left, then its text.</summary>
    public static (Kovra.Localization.LocalizedText Text, UiText Counter) QuestionPanel(Node stage, int questions)
    {
        var panel = UiBuild.Place("Question", stage, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(1540, 190));
        UiBuild.Image(panel, "shell/panel", sliced: true);
        var badge = UiBuild.Place("Number", panel, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(200, 120));
        UiBuild.Image(badge, "shell/button_white", sliced: true);
        var counter = UiBuild.PlainText(UiBuild.Fill("Counter", badge, 8, 0, 96, 0), "1/", 58, Palette.Ink, UiAlign.MiddleRight, bold: true);
        UiBuild.PlainText(UiBuild.Fill("Total", badge, 104, 0, 8, 0), questions.ToString(CultureInfo.InvariantCulture), 46, Palette.Ink, UiAlign.MiddleLeft, bold: true);
        var text = UiBuild.Text(UiBuild.Fill("Text", panel, 264, 32, 40, 32), "EmptyText", 58, Palette.Ink, bold: true);
        var label = text.Node.Get<UiText>()!;
        label.BestFit = true;
        label.MinSize = 32;
        label.MaxSize = 58;
        return (text, counter);
    }

    /// <summary>
    /// An answer card: a white card, the answer object (its picture, which is the toggle) and the tick
    /// in the card's corner; a label under the picture when given.
    /// </summary>
    public static (Node Answer, UiImage Tick, UiToggle Toggle) AnswerCard(Node stage, string name, Vector2 position, Vector2 size, UiToggleGroup group, string? labelId = null)
    {
        var card = UiBuild.Place(name, stage, new Vector2(0.5f, 0), position, size);
        UiBuild.Image(card, "shell/button_white", sliced: true);
        var answer = UiBuild.Fill("Answer", card, 22, labelId == null ? 22 : 84, 22, 22);
        var picture = answer.Add(new UiImage { PreserveAspect = true, TouchTarget = true });
        var white = ColorF.White;
        var toggle = answer.Add(new UiToggle
        {
            TargetGraphic = picture,
            Colors = new StateColors(white, white, new ColorF(0.9f, 0.9f, 0.92f), white, white),
        });
        var box = UiBuild.Place("TickBox", answer, new Vector2(1, 1), new Vector2(10, 10), new Vector2(96, 96));
        UiBuild.Image(box, "quiz/tick_box");
        var tick = UiBuild.Image(UiBuild.Fill("Tick", box, 6, 6, 6, 6), "icons/check", TickColor);
        toggle.Checkmark = tick;
        toggle.Group = group;
        if (labelId != null)
        {
            var label = UiBuild.Text(UiBuild.Fill("Label", answer, 0, -70, 0, size.Y - 44 - 70), labelId, 48, Palette.Ink, bold: true);
            label.Node.Get<UiText>()!.TouchTarget = false;
        }
        return (answer, tick, toggle);
    }

    /// <summary>The validate button on the right of the page, hidden until an answer is ticked.</summary>
    public static UiButton ValidateButton(Node stage)
    {
        var node = UiBuild.Place("ValidateButton", stage, new Vector2(1, 0), new Vector2(-30, 60), new Vector2(210, 210));
        var button = UiBuild.Button(node, "icons/check");
        node.SetActive(false);
        return button;
    }

    /// <summary>The synthesis: Martin on the left with the result's sequence, the home button in the corner.</summary>
    public static (Node Node, Sequence Result, UiButton Home, Node GaugeArea) Synthesis(Node phases)
    {
        var node = StoryStage.Stage("Synthesis", phases);
        node.SetActive(false);
        var result = StoryStage.Scene(node, "Result", null, []);
        var area = UiBuild.Place("GaugeArea", node, new Vector2(0, 0.5f), new Vector2(500, 40), new Vector2(900, 460));
        UiBuild.Image(area, "shell/panel", sliced: true);
        var homeNode = UiBuild.Place("HomeButton", node, new Vector2(1, 0), new Vector2(-60, 40), new Vector2(170, 170));
        var home = UiBuild.Button(homeNode, "icons/home", soundId: "BUTTON_Back");
        return (node, result, home, area);
    }

    /// <summary>The gauge's caption at the top of its area.</summary>
    public static UiText Caption(Node area, string id)
    {
        var caption = UiBuild.Text(UiBuild.Place("Caption", area, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(800, 70)), id, 48, Palette.Ink, bold: true);
        return caption.Node.Get<UiText>()!;
    }
}

/// <summary>Builds the quiz: Martin's introduction, ten picture questions and the result gauge with his three portraits.</summary>
public static class QuizScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Games/Quiz";

    /// <summary>Lines of the introduction.</summary>
    public static readonly string[] IntroLines = ["QUIZ_Intro1", "QUIZ_Intro2"];

    /// <summary>The synthesis lines: 4 or fewer right, 5 to 7, 8 or more, then the closing line.</summary>
    public static readonly string[] SynthesisLines = ["QUIZ_Synthesis_Few", "QUIZ_Synthesis_Some", "QUIZ_Synthesis_Many", "QUIZ_Synthesis_End"];

    /// <summary>The questions in asking order: the text id (also its clip), the left and right-hand pictures (under memory/), and whether the left one is right.</summary>
    public static readonly (string Id, string Left, string Right, bool LeftIsTrue)[] Questions =
    [
        ("QUIZ_Q_Tissue", "face_tissue", "face_pillow", true),
        ("QUIZ_Q_Hear", "face_nose", "face_ear", false),
        ("QUIZ_Q_Smell", "face_nose", "face_mouth", true),
        ("QUIZ_Q_Doctor", "face_thermometer", "face_stethoscope", false),
        ("QUIZ_Q_Pollen", "face_flower", "face_water", true),
        ("QUIZ_Q_Teeth", "face_apple", "face_toothbrush", false),
        ("QUIZ_Q_Mite", "face_mite", "face_moon", true),
        ("QUIZ_Q_Throat", "face_ear", "face_throat", false),
        ("QUIZ_Q_Fever", "face_thermometer", "face_tissue", true),
        ("QUIZ_Q_Sleep", "face_apple", "face_pillow", false),
    ];

    /// <summary>Sounds the game plays, by path under content/audio.</summary>
    public static readonly string[] SoundPaths = ["sounds/QUIZ_GaugeFilling", "sounds/Thumbnail_Click", "sounds/BUTTON_OK"];

    /// <summary>Martin's three portraits (few, some, many right answers), left to right.</summary>
    public static readonly string[] Portraits = ["stories/martin_idle", "stories/martin_talk", "stories/martin_happy"];

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var voices = IntroLines.Concat(SynthesisLines).Concat(Questions.Select(q => q.Id));
        var root = StoryStage.Root("Quiz", "Game_Quiz", "game_Quiz", voices, SoundPaths);

        var pageNode = UiBuild.Fill("QuizPage", root);
        var page = pageNode.Add(new Page());
        var stage = StoryStage.Stage("Stage", pageNode);
        var (text, counter) = QuizStage.QuestionPanel(stage, Questions.Length);
        var group = stage.Add(new UiToggleGroup { AllowSwitchOff = true });
        var (left, leftTick, _) = QuizStage.AnswerCard(stage, "LeftCard", new Vector2(-300, 10), new Vector2(420, 420), group);
        var (right, rightTick, _) = QuizStage.AnswerCard(stage, "RightCard", new Vector2(300, 10), new Vector2(420, 420), group);
        var validate = QuizStage.ValidateButton(stage);

        var phases = UiBuild.Fill("Phases", root);
        phases.SetActive(false);
        var intro = QuizStage.Intro<IntroStory_Quiz>(phases, "games/Quiz", [(IntroLines[0], GuideAnimations.Coucou), (IntroLines[1], GuideAnimations.Point)]);
        var (synthesisNode, result, home, area) = QuizStage.Synthesis(phases);
        var gauge = BuildGauge(area);
        var synthesis = synthesisNode.Add(new SynthesisStory_Quiz
        {
            m_HomeButton = home,
            m_Gauge = gauge,
            m_Sequence = result,
            m_ScoreToEarn = QuizStage.ScoreToEarn,
            m_SynthesisComments = QuizStage.SynthesisComments(SynthesisLines),
        });
        var phaseManager = phases.Add(new PhaseManager_Quiz { m_IntroStory = intro, m_SynthesisStory = synthesis, m_QuizPage = page });
        synthesis.m_PhaseManager = phaseManager;

        root.Add(new QuizManager
        {
            m_ActiveQuizFeedback = false,
            m_PhaseManager = phaseManager,
            m_QuizValuesArray = [.. Questions.Select(q => new QuizValues
            {
                m_QuizTextId = q.Id,
                m_VoiceLineName = q.Id,
                m_FirstImageSprite = Resources.Load<Picture>("memory/" + q.Left),
                m_SecondImageSprite = Resources.Load<Picture>("memory/" + q.Right),
                m_LeftIsTrue = q.LeftIsTrue,
            })],
            m_QuizText = text,
            m_PageCounter = counter,
            m_QuizPage = page,
            m_LeftQuizObject = left,
            m_RightQuizObject = right,
            m_LeftToggleCheckmark = leftTick,
            m_RightToggleCheckmark = rightTick,
            m_SelectedCheckmarkColor = QuizStage.TickColor,
            m_ValidateButton = validate,
            m_ToggleGroup = group,
        });
        scene.Add(root);
    }

    // The result gauge: a bar in three colours, Martin's three portraits on their discs over it, the cursor under it.
    private static HorizontalGauge BuildGauge(Node area)
    {
        var caption = QuizStage.Caption(area, "QUIZ_GaugeCaption");
        var images = UiBuild.Fill("Images", area, 40, 30, 40, 110);
        UiBuild.Image(UiBuild.Place("Bar", images, new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(780, 60)), "quiz/gauge_bar");
        var marks = new[] { 130f, 410f, 690f };
        var outlines = new UiImage[3];
        var portraits = new UiImage[3];
        for (var i = 0; i < 3; i++)
        {
            var disc = UiBuild.Place("Mark" + (char)('A' + i), images, new Vector2(0, 0), new Vector2(marks[i], 142), new Vector2(190, 190));
            disc.Rect().Pivot = new Vector2(0.5f, 0);
            outlines[i] = UiBuild.Image(disc, "quiz/portrait_disc");
            portraits[i] = UiBuild.Image(UiBuild.Fill("Portrait", disc, 26, 26, 26, 18), Portraits[i]);
            portraits[i].PreserveAspect = true;
        }
        var cursorNode = UiBuild.Place("Cursor", images, new Vector2(0, 0), new Vector2(marks[0], 0), new Vector2(90, 72));
        cursorNode.Rect().Pivot = new Vector2(0.5f, 0);
        var cursor = UiBuild.Image(cursorNode, "quiz/cursor");
        cursor.PreserveAspect = true;
        return area.Add(new HorizontalGauge
        {
            m_Cursor = cursor,
            m_Text = caption,
            m_ImagesObject = images,
            m_MartinAImage = portraits[0], m_MartinBImage = portraits[1], m_MartinCImage = portraits[2],
            m_MartinAImageOutline = outlines[0], m_MartinBImageOutline = outlines[1], m_MartinCImageOutline = outlines[2],
        });
    }
}

/// <summary>Builds the tips: Martin's introduction, ten true-or-false statements with their illustrations and explanations, and the points gauge.</summary>
public static class TipsScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Games/Tips";

    /// <summary>Lines of the introduction.</summary>
    public static readonly string[] IntroLines = ["TIPS_Intro1", "TIPS_Intro2"];

    /// <summary>The synthesis lines: 4 or fewer right, 5 to 7, 8 or more, then the closing line.</summary>
    public static readonly string[] SynthesisLines = ["TIPS_Synthesis_Few", "TIPS_Synthesis_Some", "TIPS_Synthesis_Many", "TIPS_Synthesis_End"];

    /// <summary>What Martin says first after a right and after a wrong answer.</summary>
    public const string RightLine = "TIPS_M_OK", WrongLine = "TIPS_M_NOK";

    /// <summary>The statements in asking order: the statement's id (its text and clip), its explanation's id, the illustration, and whether it is true.</summary>
    public static readonly (string Id, string Why, string Illustration, bool IsTrue)[] Statements =
    [
        ("TIPS_S_BlowOneSide", "TIPS_S_BlowOneSide_Why", "stories/advice_blow_1", true),
        ("TIPS_S_HandsOnce", "TIPS_S_HandsOnce_Why", "stories/advice_hands_1", false),
        ("TIPS_S_SaltWater", "TIPS_S_SaltWater_Why", "stories/advice_wash_1", true),
        ("TIPS_S_Snoring", "TIPS_S_Snoring_Why", "stories/story_snore", false),
        ("TIPS_S_Mites", "TIPS_S_Mites_Why", "memory/face_mite", true),
        ("TIPS_S_EarToy", "TIPS_S_EarToy_Why", "memory/face_ear", false),
        ("TIPS_S_Pollen", "TIPS_S_Pollen_Why", "memory/face_flower", true),
        ("TIPS_S_MouthOpen", "TIPS_S_MouthOpen_Why", "stories/story_sleep", false),
        ("TIPS_S_Cold", "TIPS_S_Cold_Why", "stories/story_cold", true),
        ("TIPS_S_Sleep", "TIPS_S_Sleep_Why", "memory/face_moon", true),
    ];

    /// <summary>Sounds the game plays, by path under content/audio.</summary>
    public static readonly string[] SoundPaths = ["sounds/TIPS_VRAI", "sounds/TIPS_FAUX", "sounds/TIPS_GaugeFilling", "sounds/Thumbnail_Click", "sounds/BUTTON_OK"];

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var voices = IntroLines.Concat(SynthesisLines).Concat([RightLine, WrongLine])
            .Concat(Statements.SelectMany(s => new[] { s.Id, s.Why }));
        var root = StoryStage.Root("Tips", "Game_Tips", "game_Tips", voices, SoundPaths);

        var canvas = UiBuild.Fill("QuizPageCanvas", root);
        var pageNode = UiBuild.Fill("QuizPage", canvas);
        var page = pageNode.Add(new Page());
        var stage = StoryStage.Stage("Stage", pageNode);
        var (text, counter) = QuizStage.QuestionPanel(stage, Statements.Length);
        var illustrationCard = UiBuild.Place("Illustration", stage, new Vector2(0, 0), new Vector2(40, 10), new Vector2(560, 420));
        UiBuild.Image(illustrationCard, "shell/button_white", sliced: true);
        var illustration = UiBuild.Image(UiBuild.Fill("Picture", illustrationCard, 22, 22, 22, 22), null);
        illustration.PreserveAspect = true;
        var group = stage.Add(new UiToggleGroup { AllowSwitchOff = true });
        var (left, leftTick, _) = QuizStage.AnswerCard(stage, "TrueCard", new Vector2(60, 10), new Vector2(300, 400), group, "TIPS_TrueLabel");
        var (right, rightTick, _) = QuizStage.AnswerCard(stage, "FalseCard", new Vector2(390, 10), new Vector2(300, 400), group, "TIPS_FalseLabel");
        var validate = QuizStage.ValidateButton(stage);
        var feedback = UiBuild.Fill("Feedback", pageNode).Add(new Sequence());

        var phases = UiBuild.Fill("Phases", root);
        phases.SetActive(false);
        var intro = QuizStage.Intro<IntroStory_Tips>(phases, "games/Tips", [(IntroLines[0], GuideAnimations.Coucou), (IntroLines[1], GuideAnimations.Point)]);
        var (synthesisNode, result, home, area) = QuizStage.Synthesis(phases);
        var gauge = BuildGauge(area, Statements.Length);
        var synthesis = synthesisNode.Add(new SynthesisStory_Tips
        {
            m_HomeButton = home,
            m_Gauge = gauge,
            m_Sequence = result,
            m_ScoreToEarn = QuizStage.ScoreToEarn,
            m_SynthesisComments = QuizStage.SynthesisComments(SynthesisLines),
        });
        var phaseManager = phases.Add(new PhaseManager_Tips { m_IntroStory = intro, m_SynthesisStory = synthesis, m_QuizPageCanvas = canvas });
        synthesis.m_PhaseManager = phaseManager;

        var truePicture = Resources.Load<Picture>("quiz/true");
        var falsePicture = Resources.Load<Picture>("quiz/false");
        root.Add(new QuizManager_Tips
        {
            // A wrong answer is explained too.
            m_ActiveQuizFeedback = true,
            m_PhaseManager = phaseManager,
            m_PhaseManager_Tips = phaseManager,
            m_QuizValuesArray = [.. Statements.Select(s => (QuizValues)new QuizValues_Tips
            {
                m_QuizTextId = s.Id,
                m_VoiceLineName = s.Id,
                m_FirstImageSprite = truePicture,
                m_SecondImageSprite = falsePicture,
                m_LeftIsTrue = s.IsTrue,
                m_IllustrationSprite = Resources.Load<Picture>(s.Illustration),
                m_ExplainationComment = QuizStage.Line(s.Why, GuideAnimations.Point),
            })],
            m_QuizText = text,
            m_PageCounter = counter,
            m_QuizPage = page,
            m_LeftQuizObject = left,
            m_RightQuizObject = right,
            m_LeftToggleCheckmark = leftTick,
            m_RightToggleCheckmark = rightTick,
            m_SelectedCheckmarkColor = QuizStage.TickColor,
            m_ValidateButton = validate,
            m_ToggleGroup = group,
            m_IllustrationImage = illustration,
            m_Sequence = feedback,
            m_RightAnswerComment = QuizStage.Line(RightLine, GuideAnimations.Happy),
            m_WrongAnswerComment = QuizStage.Line(WrongLine, GuideAnimations.Talk),
        });
        scene.Add(root);
    }

    // The points gauge: one star per statement in a row, lit one by one for the right answers.
    private static PointsGauge BuildGauge(Node area, int points)
    {
        var caption = QuizStage.Caption(area, "TIPS_GaugeCaption");
        var row = UiBuild.Fill("Stars", area, 30, 60, 30, 120);
        var stars = new List<UiImage>();
        const float size = 150, gap = 160;
        for (var i = 0; i < points; i++)
        {
            var column = i % 5;
            var line = i / 5;
            var node = UiBuild.Place("Star" + (i + 1), row, new Vector2(0.5f), new Vector2((column - 2) * gap, line == 0 ? 80 : -80), new Vector2(size, size));
            var star = UiBuild.Image(node, "popup/star");
            star.PreserveAspect = true;
            stars.Add(star);
        }
        return area.Add(new PointsGauge { m_Points = stars, m_Text = caption, m_GaugeFillingSoundId = "TIPS_GaugeFilling" });
    }
}
