using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Shell;
using Kovra.Story;
using Kovra.Widgets;

namespace Kovra.Games.Memory;

/// <summary>
/// Builds the memory game's scene: Maitre Quenottes's room, the play page with the boards and the
/// countdown flower, and the phase pages (the introduction with its start button, the synthesis with
/// its locker, points gauge and end buttons, and the information story). Positions are reference
/// pixels inside the game page, which starts under the header; the footer covers its lowest 240.
/// </summary>
public static class MemoryScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Games/Memory";

    /// <summary>Every card face, by the name levels use (the picture is memory/face_&lt;name&gt;).</summary>
    public static readonly string[] FaceNames =
        ["nose", "ear", "throat", "mouth", "tissue", "flower", "mite", "cat", "moon", "pillow", "toothbrush", "stethoscope", "thermometer", "apple", "water"];

    /// <summary>The card back, shared by the card template and the board.</summary>
    public const string BackPicture = "memory/card_back";

    /// <summary>Lines of the introduction, the synthesis and the information story, by sequence.</summary>
    public static readonly string[][] IntroLines = [["MEMORY_Intro1", "MEMORY_Intro2"], ["MEMORY_Intro3", "MEMORY_Intro4"]];

    /// <summary>The synthesis lines chosen by grade (0, 1, 2), then the first sequence's own lines (grade 3), the winning lines and the two closing sequences.</summary>
    public static readonly string[] SynthesisByGrade = ["MEMORY_Synthesis_Grade0", "MEMORY_Synthesis_Grade1", "MEMORY_Synthesis_Grade2"];

    /// <summary>Lines of the information story, one sequence each.</summary>
    public static readonly string[] InfoLines = ["MEMORY_Info1", "MEMORY_Info2", "MEMORY_Info3"];

    private const string SynthesisFirstLine = "MEMORY_Synthesis_Grade3", WonLine = "MEMORY_Synthesis_Won",
        RememberLine = "MEMORY_Synthesis_Remember", GoodbyeLine = "MEMORY_Synthesis_Goodbye";

    /// <summary>
    /// The line that ends every sequence after which the story waits for the footer's next arrow (it
    /// pulses then): the guide says to tap it, so no child is left waiting in front of a still screen.
    /// </summary>
    public const string NextArrowLine = "MEMORY_NextArrow";

    /// <summary>Sounds the game plays, by path under content/audio.</summary>
    public static readonly string[] SoundPaths =
    [
        "sounds/MEMORY_ClickCard", "sounds/MEMORY_CardMatching", "sounds/MEMORY_CardNotMatching", "sounds/MEMORY_LevelPassed", "sounds/MEMORY_EndGame",
        "sounds/QUIZ_GaugeFilling", "sounds/QUIZ_GaugeFilling0", "music/ClockTicking", "sounds/ClockEnding",
    ];

    // The area the phase pages use: above the footer, under the header.
    private static readonly Vector2 StageSize = new(1600, 620);
    private const float StageBottom = 262;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var data = MemoryLevels.Load();
        var faces = new Dictionary<string, Picture>(StringComparer.Ordinal);
        foreach (var name in FaceNames)
            if (Resources.Load<Picture>("memory/face_" + name) is { } picture) faces[name] = picture;
        var back = Resources.Load<Picture>(BackPicture);

        var root = UiNode.Create("Memory");
        root.Add(new GameRoot
        {
            // Loaded from the shell, the catalogue's asset is there; opened alone, the scene goes back to the shell.
            m_Game = GameManager.instance != null ? DataAssets.Get<Game>("Game_Memory") : null,
            m_AnalyticsCustomEventName = "game_Memory",
            m_GameAudioClips = Clips(data),
        });
        var background = UiBuild.Image(UiBuild.Fill("Background", root), "memory/background");
        background.CropToFill = true;

        root.Add(new FooterGuide { m_Asset = QuenottesAnimations.CreateAsset() });
        var (playPage, boards, flower) = BuildPlayPage(root, background);
        var phases = UiBuild.Fill("Phases", root);
        phases.SetActive(false);
        var panel = Stage("Panel", phases);
        UiBuild.Image(panel, "shell/panel", sliced: true, touchTarget: true);
        var intro = BuildIntro(phases, playPage);
        var (synthesis, gauge, pointsWon, nothingWon) = BuildSynthesis(phases);
        var info = BuildInfo(phases);
        var phaseManager = phases.Add(new PhaseManager_Memory { m_IntroStory = intro, m_SynthesisStory = synthesis, m_PhasesPanel = panel, m_InfoStory = info });
        intro.m_PhaseManager = phaseManager;
        synthesis.m_PhaseManager = phaseManager;

        root.Add(new JoueAvecMaitreQuenottes
        {
            m_MemoryPage = playPage,
            m_Countdown = flower,
            m_CountdownDuration = data.CountdownDuration,
            m_CountdownStartingPhase = data.CountdownStartingPhase,
            m_PhaseManager = phaseManager,
            m_MemoryManagerParent = boards,
            m_MemoryManagerPrefab = BoardTemplate(faces, back),
            m_Levels = data.Levels,
            m_FacesByName = faces,
            m_PointsGauge = gauge,
            m_PointsWonText = pointsWon,
            m_NothingWon = nothingWon,
        });
        scene.Add(root);
    }

    // Every voice (four languages) and sound the game uses, so the sound system finds them while it is loaded.
    private static List<AudioClip> Clips(MemoryLevels data)
    {
        var voices = IntroLines.SelectMany(l => l)
            .Concat(data.Levels.SelectMany(l => l.m_Comments.Select(c => c.Id)))
            .Concat(SynthesisByGrade).Concat([SynthesisFirstLine, WonLine, RememberLine, GoodbyeLine, NextArrowLine]).Concat(InfoLines)
            .Distinct(StringComparer.Ordinal);
        var clips = new List<AudioClip>();
        foreach (var id in voices)
            foreach (var language in new[] { "FR", "EN", "SP", "GER" })
                if (AudioClips.Load($"voices/{id}_{language}") is { } clip) clips.Add(clip);
        foreach (var path in SoundPaths)
            if (AudioClips.Load(path) is { } clip) clips.Add(clip);
        return clips;
    }

    // ------------------------------------------------------------------ the play page

    private static (Page Page, Node Boards, CountdownFlower Flower) BuildPlayPage(Node root, UiImage background)
    {
        var node = UiBuild.Fill("PlayPage", root);
        var page = node.Add(new Page());
        // The boards keep to the space under the bunting and above the footer, left of the flower once it shows.
        var boards = UiBuild.Fill("Boards", node);
        var flowerArea = UiBuild.Place("Countdown", node, new Vector2(1, 1), new Vector2(-50, -60), new Vector2(340, 380));
        var flower = CountdownFlowerTemplate.BuildFlower(flowerArea);
        flower.Node.SetActive(false);
        boards.Add(new BoardArea { m_Flower = flower, m_Background = background });
        return (page, boards, flower);
    }

    // A board: the grid the cards are dealt into, and an empty child whose sequence tells the level's comments.
    private static NodeTemplate BoardTemplate(Dictionary<string, Picture> faces, Picture? back)
    {
        var card = CardTemplate(back);
        return new NodeTemplate("MemoryBoard", () =>
        {
            var node = UiNode.Create("Board");
            var grid = UiBuild.Fill("Grid", node);
            grid.Add(new UiGridLayout
            {
                Constraint = GridConstraint.FixedColumnCount,
                ChildAlignment = UiAlign.MiddleCenter,
                Spacing = new Vector2(36, 32),
            });
            UiBuild.Fill("Comments", node).Add(new Sequence());
            node.Add(new MemoryManager
            {
                m_CardPrefab = card,
                m_CardGrid = grid,
                m_CardFaceSprites = [.. FaceNames.Where(faces.ContainsKey).Select(n => faces[n])],
                m_CardBackSprite = back,
            });
            return node;
        });
    }

    // A card: its button is its picture; pressed it dips a little, and it never greys out when locked.
    private static NodeTemplate CardTemplate(Picture? back) => new("MemoryCard", () =>
    {
        var node = UiNode.Create("Card");
        node.Add(new Card { m_Back = back, m_ReverseDuration = 0.5f });
        var face = UiBuild.Fill("Button", node);
        var image = face.Add(new UiImage { Picture = back, PreserveAspect = true, TouchTarget = true });
        var white = ColorF.White;
        face.Add(new UiButton
        {
            TargetGraphic = image,
            Colors = new StateColors(white, white, new ColorF(0.9f, 0.9f, 0.92f), white, white),
        });
        return node;
    });

    // ------------------------------------------------------------------ the phase pages

    private static Node Stage(string name, Node parent) =>
        UiBuild.Place(name, parent, new Vector2(0.5f, 0), new Vector2(0, StageBottom), StageSize);

    // A sequence's picture: the guide on the left of the stage, in a pose, with whatever the line shows.
    private static (Sequence Sequence, Node Node) SequenceNode(Node parent, string name, IEnumerable<(string Id, string Trigger)> lines)
    {
        var node = UiBuild.Fill(name, parent);
        var guideArea = UiBuild.Place("Guide", node, new Vector2(0, 0), new Vector2(40, 24), new Vector2(440, 560));
        QuenottesAnimations.AddPuppet(guideArea);
        var sequence = node.Add(new Sequence
        {
            m_Comments = [.. lines.Select(l => new Comment(l.Id, l.Trigger, string.Empty, 0, 0))],
        });
        node.SetActive(false);
        return (sequence, node);
    }

    private static UiImage Picture(Node parent, string name, string picture, Vector2 anchor, Vector2 position, Vector2 size, float angle = 0)
    {
        var node = UiBuild.Place(name, parent, anchor, position, size);
        if (angle != 0) node.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var image = UiBuild.Image(node, picture);
        image.PreserveAspect = true;
        return image;
    }

    private static IntroStory_Memory BuildIntro(Node phases, Page playPage)
    {
        var node = Stage("Intro", phases);
        var (_, hello) = SequenceNode(node, "Hello", [(IntroLines[0][0], GuideAnimations.Coucou), (IntroLines[0][1], GuideAnimations.Point), (NextArrowLine, GuideAnimations.Point)]);
        // Three cards face down, fanned: pictures are hiding.
        var fan = UiBuild.Place("Cards", hello, new Vector2(0.5f), new Vector2(110, 105), new Vector2(700, 380));
        Picture(fan, "Left", BackPicture, new Vector2(0.5f), new Vector2(-190, -10), new Vector2(210, 280), 10);
        Picture(fan, "Right", BackPicture, new Vector2(0.5f), new Vector2(190, -10), new Vector2(210, 280), -10);
        Picture(fan, "Middle", BackPicture, new Vector2(0.5f), new Vector2(0, 10), new Vector2(220, 293));

        var (_, howTo) = SequenceNode(node, "HowTo", [(IntroLines[1][0], GuideAnimations.Point), (IntroLines[1][1], GuideAnimations.Happy)]);
        // Two noses face up: a pair, with a star between them; a card still face down.
        var pair = UiBuild.Place("Pair", howTo, new Vector2(0.5f), new Vector2(110, 105), new Vector2(760, 380));
        Picture(pair, "Back", BackPicture, new Vector2(0.5f), new Vector2(-250, 0), new Vector2(190, 253), 6);
        Picture(pair, "First", "memory/face_nose", new Vector2(0.5f), new Vector2(-20, 0), new Vector2(210, 280), -4);
        Picture(pair, "Second", "memory/face_nose", new Vector2(0.5f), new Vector2(220, 0), new Vector2(210, 280), 5);
        Picture(pair, "Star", "popup/star", new Vector2(0.5f), new Vector2(100, 140), new Vector2(100, 100));

        var startNode = UiBuild.Place("StartButton", node, new Vector2(1, 0), new Vector2(-60, 36), new Vector2(480, 170));
        var start = UiBuild.Button(startNode, "shell/button", "BUTTON_PlayLabel", labelSize: 80);
        return node.Add(new IntroStory_Memory { m_StartGameButtons = [start], m_PlayButtonSoundId = "BUTTON_Play", m_MemoryPage = playPage });
    }

    private static (SynthesisStory_Memory Synthesis, CircularGauge Gauge, UiText PointsWon, Node NothingWon) BuildSynthesis(Node phases)
    {
        var node = Stage("Synthesis", phases);
        node.SetActive(false);
        var lockerSize = new Vector2(520, 430);
        var lockerAt = new Vector2(-80, 40);

        var (result, resultNode) = SequenceNode(node, "Result", [(SynthesisFirstLine, GuideAnimations.Happy), (NextArrowLine, GuideAnimations.Point)]);
        var firstLocker = Picture(resultNode, "Locker", "memory/locker_opened", new Vector2(0.5f), lockerAt, lockerSize);
        var (_, rememberNode) = SequenceNode(node, "Remember", [(RememberLine, GuideAnimations.Point), (NextArrowLine, GuideAnimations.Point)]);
        var secondLocker = Picture(rememberNode, "Locker", "memory/locker_opened", new Vector2(0.5f), lockerAt, lockerSize);
        var (_, goodbyeNode) = SequenceNode(node, "Goodbye", [(GoodbyeLine, GuideAnimations.Coucou)]);
        var fan = UiBuild.Place("Cards", goodbyeNode, new Vector2(0.5f), lockerAt, lockerSize);
        Picture(fan, "Left", "memory/face_moon", new Vector2(0.5f), new Vector2(-150, -10), new Vector2(200, 266), 12);
        Picture(fan, "Right", "memory/face_flower", new Vector2(0.5f), new Vector2(150, -10), new Vector2(200, 266), -12);
        Picture(fan, "Middle", "memory/face_nose", new Vector2(0.5f), new Vector2(0, 10), new Vector2(210, 280));

        var gauge = BuildGauge(node);
        // The points won in this game, in the dial under the guide's face.
        var pointsWon = UiBuild.PlainText(UiBuild.Place("PointsWon", gauge.Node, new Vector2(0.5f), new Vector2(0, -104), new Vector2(180, 56)), "+0", 46, bold: true);
        pointsWon.TouchTarget = false;
        // In the gauge's place when the game brought no points: the words, where a "+0" dial would say nothing to a child.
        var nothingWon = UiBuild.Place("NothingWon", node, new Vector2(1, 1), new Vector2(-60, -70), new Vector2(400, 230));
        UiBuild.Image(nothingWon, "shell/panel", sliced: true);
        UiBuild.Text(UiBuild.Fill("Text", nothingWon, 36, 30, 36, 30), "MEMORY_NoPointsWon", 50, bold: true);
        nothingWon.SetActive(false);

        UiButton EndButton(string name, string picture, float x, string sound)
        {
            var place = UiBuild.Place(name, node, new Vector2(1, 0), new Vector2(x, 40), new Vector2(170, 170));
            return UiBuild.Button(place, picture, soundId: sound);
        }
        var info = EndButton("InfoButton", "icons/info", -440, "BUTTON_Click");
        info.Node.SetActive(false);
        var replay = EndButton("ReplayButton", "icons/replay", -250, "BUTTON_PlayAgain");
        var home = EndButton("HomeButton", "icons/home", -60, "BUTTON_Back");

        var synthesis = node.Add(new SynthesisStory_Memory
        {
            m_HomeButton = home,
            m_ReplayButton = replay,
            m_InfoButton = info,
            m_SynthesisComments = [.. SynthesisByGrade.Select(id => new Comment(id, GuideAnimations.Point, string.Empty, 0, 0))],
            m_GameWonComments = [new Comment(WonLine, GuideAnimations.Happy, string.Empty, 0, 0), new Comment(NextArrowLine, GuideAnimations.Point, string.Empty, 0, 0)],
            m_NextArrowComment = new Comment(NextArrowLine, GuideAnimations.Point, string.Empty, 0, 0),
            m_FirstSequenceBackground = firstLocker,
            m_SecondSequenceBackground = secondLocker,
            m_LockerOpened = Resources.Load<Picture>("memory/locker_opened"),
            m_LockerClosed = Resources.Load<Picture>("memory/locker_closed"),
            m_FirstSynthesisSequence = result,
        });
        return (synthesis, gauge, pointsWon, nothingWon);
    }

    /// <summary>The points gauge of the synthesis: a round dial with its sweep, arrow and the guide's face in the middle.</summary>
    public static CircularGauge BuildGauge(Node parent)
    {
        var node = UiBuild.Place("Gauge", parent, new Vector2(1, 1), new Vector2(-80, -40), new Vector2(330, 330));
        UiBuild.Image(UiBuild.Fill("Dial", node), "memory/gauge_dial");
        var sweep = UiBuild.Image(UiBuild.Fill("Sweep", node), "memory/gauge_sweep");
        sweep.Kind = ImageKind.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = 2;
        sweep.FillClockwise = true;
        sweep.FillAmount = 0;
        var outline = UiBuild.Image(UiBuild.Fill("Outline", node), "memory/gauge_outline", Palette.LilacGrey);
        var arrow = UiBuild.Image(UiBuild.Fill("Arrow", node), "memory/gauge_arrow");
        var face = UiBuild.Image(UiBuild.Place("Face", node, new Vector2(0.5f), new Vector2(0, 14), new Vector2(140, 140)), "memory/gauge_face_0");
        return node.Add(new CircularGauge
        {
            m_MartinImage = face,
            m_OutlineImage = outline,
            m_ArrowImage = arrow,
            m_SweepImage = sweep,
            m_OutlineColors = [Palette.LilacGrey, Palette.Sky, Palette.Grass],
            m_MartinSprites = [.. new[] { 0, 1, 2 }.Select(i => Resources.Load<Picture>("memory/gauge_face_" + i))],
        });
    }

    private static InfoStory_Memory BuildInfo(Node phases)
    {
        var node = Stage("Info", phases);
        node.SetActive(false);
        (string Line, string Trigger, (string Face, float X, float Angle)[] Cards)[] facts =
        [
            (InfoLines[0], GuideAnimations.Point, [("nose", -120, -6), ("tissue", 130, 6)]),
            (InfoLines[1], GuideAnimations.Point, [("flower", -230, -8), ("cat", 0, 0), ("mite", 230, 8)]),
            (InfoLines[2], GuideAnimations.Coucou, [("moon", -120, -6), ("pillow", 130, 6)]),
        ];
        for (var i = 0; i < facts.Length; i++)
        {
            var (line, trigger, cards) = facts[i];
            (string, string)[] lines = i < facts.Length - 1 ? [(line, trigger), (NextArrowLine, GuideAnimations.Point)] : [(line, trigger)];
            var (_, seq) = SequenceNode(node, "Fact" + (i + 1), lines);
            var area = UiBuild.Place("Cards", seq, new Vector2(0.5f), new Vector2(170, 40), new Vector2(760, 420));
            foreach (var (face, x, angle) in cards)
                Picture(area, face, "memory/face_" + face, new Vector2(0.5f), new Vector2(x, 0), new Vector2(230, 306), angle);
        }
        UiButton EndButton(string name, string picture, float x, string sound)
        {
            var place = UiBuild.Place(name, node, new Vector2(1, 0), new Vector2(x, 40), new Vector2(170, 170));
            return UiBuild.Button(place, picture, soundId: sound);
        }
        var replay = EndButton("ReplayButton", "icons/replay", -250, "BUTTON_PlayAgain");
        var home = EndButton("HomeButton", "icons/home", -60, "BUTTON_Back");
        return node.Add(new InfoStory_Memory { m_HomeButton = home, m_ReplayButton = replay });
    }
}
