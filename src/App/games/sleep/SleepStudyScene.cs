/*
 * Assembles the sleep game's node tree in code and wires its components together. Build makes one
 * set of sensor records, builds the placement and the curve reading inside a hidden play area,
 * builds the phase pages, then hands these parts to one JoueAvecMaitreHibou component. From then
 * on control moves through the callbacks attached here: the choice buttons start the placement,
 * the end of the morning line starts the curves, and the end of either synthesis opens the
 * explanations. Later siblings lie over earlier ones, so the order of creation matters throughout.
 * PlotRow is the shared geometry that keeps labels, traces, zones and highlights in line.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Kovra.Games.Memory;
using Kovra.Shell;
using Kovra.Story;
using Kovra.Widgets;

namespace Kovra.Games.Sleep;

/// <summary>
/// Builds the sleep study's scene: the bedroom, the play area with the sensor placement (the child in
/// bed, the spots of both recordings, the two sensor grids, the details panel, the lamp, the blocker
/// that also fades the night) and the curve reading (three recorded nights drawn as lines, their
/// zones, the explanations and the end page), and the phase pages (the introduction and the choice
/// of recording). Positions are reference pixels inside the game page; the footer covers its lowest 240.
/// </summary>
public static class SleepStudyScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Games/SleepStudy";

    /// <summary>Lines of the introduction and of the choice of recording.</summary>
    public static readonly string[] IntroLines = ["POLY_Intro1", "POLY_Intro2", "POLY_Intro3"];
    /// <summary>The choice of recording's line.</summary>
    public const string ChoiceLine = "POLY_Choice1";
    /// <summary>The placement's lines, by index: set-up, idle reminder, all spots filled, wrong, right, morning.</summary>
    public static readonly string[] PlacementLines = ["POLY_Place_Setup", "POLY_Place_Idle", "POLY_Place_AllFilled", "POLY_Place_Wrong", "POLY_Place_Right", "POLY_Place_Morning"];
    /// <summary>The curves' introduction, selection, success, failure, explanations' opening and end lines.</summary>
    public static readonly string[] CurvesIntroLines = ["POLY_Curves_Intro1", "POLY_Curves_Intro2"];
    /// <summary>Told when the selection starts.</summary>
    public static readonly string[] SelectLines = ["POLY_Curves_Select1", "POLY_Curves_Select2"];
    /// <summary>The syntheses, the explanations' opening and the end page's line.</summary>
    public const string SuccessLine = "POLY_Curves_Success", FailureLine = "POLY_Curves_Failure", InfoOpenLine = "POLY_Info_Open", EndLine = "POLY_End1";

    /// <summary>The text id of a trace's name and of its explanation.</summary>
    public static string TraceNameId(Trace trace) => "POLY_Trace_" + trace;
    /// <summary>The explanation of a trace.</summary>
    public static string TraceInfoId(Trace trace) => "POLY_Info_" + trace;

    /// <summary>Every spoken line of the game.</summary>
    public static IEnumerable<string> SpokenLines =>
        IntroLines.Append(ChoiceLine).Concat(PlacementLines).Concat(CurvesIntroLines).Concat(SelectLines)
            .Concat([SuccessLine, FailureLine, InfoOpenLine, EndLine])
            .Concat(Enum.GetValues<Trace>().Select(TraceInfoId))
            .Concat(SensorData.Catalogue.Select(s => SensorData.TextIdOf(s.Name)));

    /// <summary>Sounds the game plays, by path under content/audio.</summary>
    public static readonly string[] SoundPaths =
    [
        "sounds/POLY_DROP_CAPTEUR", "sounds/POLY_INFO", "sounds/POLY_LAMPE_CHEVET", "sounds/POLY_EndGameSucces", "sounds/POLY_BONNE_NUIT",
        "sounds/POLY_MATIN", "sounds/POLY_CLIC_COURBE", "sounds/POLY_COURBE", "sounds/BUTTON_OK",
    ];

    /// <summary>The character picture's size; the spots are placed in it.</summary>
    public static readonly Vector2 CharacterSize = new(1100, 620);
    /// <summary>Size of a sensor and of a spot.</summary>
    public static readonly Vector2 SensorSize = new(94, 94);

    /// <summary>
    /// The width is the sum of the placement's two halves, the 1100 wide character and the 740 wide
    /// grid area, and both are 620 high. The curve reading fits its 1440 wide graph and 380 wide
    /// column in the same width with 20 to spare. Changing this size means changing those too.
    /// </summary>
    private static readonly Vector2 StageSize = new(1840, 620);
    /// <summary>
    /// Leaves 22 pixels between the stage and the 240 that the footer covers.
    /// </summary>
    private const float StageBottom = 262;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // ToList runs the projection once, so both grids and both sets of spots refer to the same
        // SensorData objects. A lazy query would create new records and load the pictures again at
        // each enumeration.
        var sensors = SensorData.Catalogue.Select(s => new SensorData
        {
            m_Name = s.Name,
            m_TextId = SensorData.TextIdOf(s.Name),
            m_Sprite = Resources.Load<Picture>("sleep/sensor_" + s.Name),
            m_Sprite_Zoom = Resources.Load<Picture>("sleep/sensor_" + s.Name + "_zoom"),
            m_PolysomnographOnly = s.PolyOnly,
            m_SpotPosition = new Vector2(s.X, s.Y),
        }).ToList();

        var root = UiNode.Create("SleepStudy");
        // The game's data asset is looked up only when a GameManager exists; without one m_Game
        // stays null and the scene is still built.
        var gameRoot = root.Add(new GameRoot
        {
            m_Game = GameManager.instance != null ? DataAssets.Get<Game>("Game_SleepStudy") : null,
            m_AnalyticsCustomEventName = "game_SleepStudy",
            m_GameAudioClips = Clips(),
        });
        // Added first so that it lies behind everything else. The placement receives this same
        // image, along with the evening, night and morning pictures of both recordings, so the
        // home evening picture is only the starting one.
        var background = UiBuild.Image(UiBuild.Fill("Background", root), "sleep/room_home_evening");
        background.CropToFill = true;
        root.Add(new FooterGuide { m_Asset = HibouAnimations.CreateAsset() });

        var playArea = UiBuild.Fill("Game", root);
        var stage = Stage("Stage", playArea);
        var placement = BuildPlacement(stage, background, sensors);
        var curves = BuildCurves(stage);
        // Made after the stage and directly under the play area, so it covers the placement and
        // the curves and also reaches beyond the stage. It starts fully transparent and disabled.
        var blocker = UiBuild.Image(UiBuild.Fill("Blocker", playArea), null, Palette.Ink.WithAlpha(0));
        placement.m_Blocker = blocker;
        blocker.Enabled = false;
        playArea.SetActive(false);

        var phases = UiBuild.Fill("Phases", root);
        phases.SetActive(false);
        var panel = Stage("Panel", phases);
        UiBuild.Image(panel, "shell/panel", sliced: true, touchTarget: true);
        // Both pages are added after the panel so that they lie over it. They share its Stage
        // rectangle, so the panel frames them exactly.
        var intro = BuildIntro(phases, playArea);
        var selection = BuildSelection(phases);
        var phaseManager = phases.Add(new PhaseManager_Hibou { m_IntroStory = intro, m_PhasesPanel = panel, m_GameSelectionStory = selection });
        // The intro and the phase manager refer to each other. The manager takes the intro when it
        // is created, so the link back can only be set afterwards.
        intro.m_PhaseManager = phaseManager;

        // The callbacks made in the builders reach this component through its static instance, and
        // look it up when they fire rather than while the scene is being built. That is why it can
        // be added last, once the parts it refers to exist.
        root.Add(new JoueAvecMaitreHibou
        {
            m_GameRoot = gameRoot,
            m_Gamepanel = playArea,
            m_PhaseManager = phaseManager,
            m_PolyPlacement = placement,
            m_PolyCurves = curves,
        });
        // The root joins the scene only after the references between its components are set.
        scene.Add(root);
    }

    // Every voice (four languages) and sound the game uses, so the sound system finds them while it is loaded.
    private static List<AudioClip> Clips()
    {
        // There are 31 spoken lines (3 introduction, 1 choice, 6 placement, 4 curve introduction
        // and selection, 4 closing, 4 traces, 9 sensors). In four languages that makes up to 124
        // voices, plus 9 sounds. A path such as voices/POLY_Intro1_FR that gives no clip is
        // skipped, so a missing recording shortens the list instead of stopping the build.
        var clips = new List<AudioClip>();
        foreach (var id in SpokenLines.Distinct(StringComparer.Ordinal))
            foreach (var language in new[] { "FR", "EN", "SP", "GER" })
                if (AudioClips.Load($"voices/{id}_{language}") is { } clip) clips.Add(clip);
        foreach (var path in SoundPaths)
            if (AudioClips.Load(path) is { } clip) clips.Add(clip);
        return clips;
    }

    /// <summary>
    /// Anchored to the middle of the parent's bottom edge and raised by StageBottom, so pages under
    /// different parents that fill the screen line up with each other.
    /// </summary>
    private static Node Stage(string name, Node parent) =>
        UiBuild.Place(name, parent, new Vector2(0.5f, 0), new Vector2(0, StageBottom), StageSize);

    /// <summary>
    /// The trigger names the guide's pose. Lines passes only ids and so gets the pointing pose; its
    /// callers that want another pose overwrite TriggerAnimationName on the first comment
    /// afterwards.
    /// </summary>
    private static Comment Line(string id, string trigger = GuideAnimations.Point) => new(id, trigger, string.Empty, 0, 0);

    // A sequence without a picture of its own, told in the footer (the owl there says it); its
    // animator has no picture, so the poses its lines name only move the footer's guide.
    private static Sequence Lines(Node parent, string name, params string[] ids)
    {
        var node = UiBuild.Fill(name, parent);
        UiBuild.Fill("Poses", node).Add(new Engine.Animation.AnimController { Asset = HibouAnimations.CreateAsset() });
        // One comment per id, told in the order given. Pass at least one id: several callers
        // change m_Comments[0] straight away, which would throw on an empty list.
        var sequence = node.Add(new Sequence { m_Comments = [.. ids.Select(id => Line(id))] });
        node.SetActive(false);
        return sequence;
    }

    private static UiImage Picture(Node parent, string name, string picture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The size is a box to fit in, since the picture keeps its own proportions inside it.
        var image = UiBuild.Image(UiBuild.Place(name, parent, anchor, position, size), picture);
        image.PreserveAspect = true;
        return image;
    }

    private static Node Corner(string name, Node parent, Vector2 position, Vector2 size)
    {
        var node = UiNode.Create(name, parent);
        var rect = node.Rect();
        // With the anchors and the pivot all at zero, the position is the node's lower-left corner
        // measured from the parent's lower-left corner, y up. The sensor spots, grid cells and
        // plot rows are computed in that space and can be used without conversion.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return node;
    }

    // ------------------------------------------------------------------ placement

    private static Poly_Placement BuildPlacement(Node stage, UiImage background, List<SensorData> sensors)
    {
        var node = UiBuild.Fill("Placement", stage);
        node.Add(new DragDropSurface());
        var character = Corner("Character", node, new Vector2(0, 0), CharacterSize);
        var characterImage = UiBuild.Image(character, "sleep/child");
        characterImage.PreserveAspect = true;
        // Must keep the same corner and size as the character node: the spot positions are given
        // in the character picture's space and are only right while the two rectangles coincide.
        // Created after the picture so that the spots lie over it.
        var spotsContent = Corner("Spots", node, new Vector2(0, 0), CharacterSize);
        var spotsPoly = UiBuild.Fill("Laboratory", spotsContent);
        var spotsHome = UiBuild.Fill("Home", spotsContent);

        // BuildGrid repeats this 740 by 620 size as plain numbers to centre its cells, so the two
        // have to change together.
        var gridArea = UiBuild.Place("Grids", node, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(740, 620));
        var infoPlace = UiBuild.Fill("InfoPlace", gridArea);

        // Created before the grids because each sensor and spot keeps a reference to it. The two
        // end pictures show five and nine sensors, which matches the catalogue's counts; adding or
        // removing a sensor there calls for new pictures too.
        var placement = node.Add(new Poly_Placement
        {
            m_DragDropSlots_Poly = spotsPoly,
            m_DragDropSlots_NotPoly = spotsHome,
            m_DragDropSlotsContent = spotsContent,
            m_Background = background,
            m_EveningPolyBackground = Resources.Load<Picture>("sleep/room_lab_evening"),
            m_EveningNotPolyBackground = Resources.Load<Picture>("sleep/room_home_evening"),
            m_NightTimePolyBackground = Resources.Load<Picture>("sleep/room_lab_night"),
            m_NightTimeNotPolyBackground = Resources.Load<Picture>("sleep/room_home_night"),
            m_MorningPolyBackground = Resources.Load<Picture>("sleep/room_lab_morning"),
            m_MorningNotPolyBackground = Resources.Load<Picture>("sleep/room_home_morning"),
            m_CharacterImage = characterImage,
            m_CharacterInitialVisual = Resources.Load<Picture>("sleep/child"),
            m_CharacterEndVisual = Resources.Load<Picture>("sleep/child_sensors5"),
            m_CharacterEndVisual_Poly = Resources.Load<Picture>("sleep/child_sensors9"),
        });
        // Each recording gets its own cells, draggable sensors and spots. The home grid takes the
        // five sensors not marked as laboratory only, and the laboratory grid takes the whole list
        // of nine.
        placement.m_SensorsPanel_FiveItems = BuildGrid(gridArea, "GridHome", infoPlace, [.. sensors.Where(s => !s.m_PolysomnographOnly)], spotsHome, placement);
        placement.m_SensorsPanel_NineItems = BuildGrid(gridArea, "GridLaboratory", infoPlace, sensors, spotsPoly, placement);
        // The place had to exist before the grids, which keep a reference to it, but it must lie
        // over them. Moving it to the end gives both.
        infoPlace.MoveToLast();

        // The details panel, over the grid.
        var info = UiBuild.Fill("SensorInfo", infoPlace);
        UiBuild.Image(info, "shell/panel", sliced: true, touchTarget: true);
        // The nose picture is only a first content: SensorInfoPanel.Initialize replaces it with
        // the zoomed picture of the sensor being opened.
        var zoom = Picture(info, "Zoom", "sleep/sensor_nose_zoom", new Vector2(0.5f), new Vector2(0, -20), new Vector2(480, 480));
        var close = UiBuild.Button(UiBuild.Place("Close", info, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(120, 120)), "icons/close", soundId: "BUTTON_Back");
        // Left without lines on purpose of reuse: Initialize gives this one sequence a new comment
        // with the opened sensor's text id each time, so no sequence per sensor is needed.
        var infoSequence = UiBuild.Fill("Explanation", info).Add(new Sequence());
        placement.m_SensorInfoPanel = info.Add(new SensorInfoPanel { m_Image = zoom, m_CloseButton = close, m_Sequence = infoSequence, m_Placement = placement });
        info.SetActive(false);

        // Under the child's bed, clear of the spots and of the grid's details buttons.
        var validation = UiBuild.Button(Corner("Validate", node, new Vector2(560, 6), new Vector2(360, 134)), "shell/button", "POLY_Validate", "BUTTON_Click", labelSize: 60);
        placement.m_ValidationButton = validation;
        validation.Node.SetActive(false);

        UiButton Lamp(string name)
        {
            // Both lamps use the same place and picture, so only one should be active at a time.
            // Each starts hidden. Its blinker is already on, unlike those of the details buttons,
            // which wait for SetBlinkDetailsButton.
            var lamp = UiBuild.Place(name, node, new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(300, 380));
            var button = UiBuild.Button(lamp, "sleep/lamp");
            button.Image!.PreserveAspect = true;
            lamp.Add(new Blinker { m_MinAndMaxAlpha = new Vector2(0.75f, 1f) }).m_Blink = true;
            lamp.SetActive(false);
            return button;
        }
        var lampHome = Lamp("LampHome");
        var lampLab = Lamp("LampLaboratory");
        placement.m_NightTimeGUI_Elements_NotPoly = lampHome.Node;
        placement.m_NightTimeGUI_Elements_Poly = lampLab.Node;
        placement.m_NightTimeButtons = [lampHome, lampLab];

        var lines = UiBuild.Fill("Lines", node);
        // Keeps m_Sequences in the order of PlacementLines, one line per sequence, so an index
        // means the same in both.
        for (var i = 0; i < PlacementLines.Length; i++) placement.m_Sequences.Add(Lines(lines, "Line" + i, PlacementLines[i]));
        // The fixed indexes follow PlacementLines: after the set-up line (0) the blocker is
        // lifted, after the right answer (4) the night elements appear, and after the morning line
        // (5) the curve reading starts. Reordering or inserting a line without changing these
        // numbers would attach the steps to the wrong lines.
        placement.m_Sequences[0].m_EventToInvokeAtEndSequence.AddAuthored(() => placement.SetBlocker(false));
        placement.m_Sequences[4].m_EventToInvokeAtEndSequence.AddAuthored(() => placement.SetNightTimeElementsVisibility(true));
        placement.m_Sequences[5].m_EventToInvokeAtEndSequence.AddAuthored(() => JoueAvecMaitreHibou.instance?.InitializeGamePhase_Curves());
        node.SetActive(false);
        return placement;
    }

    private static SensorGrid BuildGrid(Node gridArea, string name, Node infoPlace, List<SensorData> sensors, Node spots, Poly_Placement placement)
    {
        var node = UiBuild.Fill(name, gridArea);
        UiBuild.Image(node, "shell/panel", sliced: true);
        // The grid's three lists are filled in the same pass, so the same index gives one sensor's
        // draggable, button and spot.
        var grid = node.Add(new SensorGrid { m_SensorInfoPanelParentRectTransform = infoPlace });
        var cell = new Vector2(214, 174);
        // Three cells to a row, rounded up: 5 sensors give 7 / 3 = 2 rows and 9 give 11 / 3 = 3.
        var rows = (sensors.Count + 2) / 3;
        // The upper edge of the block of rows, centred in the 620 high area. Two rows take 348,
        // leaving 136 above and below, so the top is 484; three rows take 522 and the top is 571.
        var top = 620 - (620 - rows * cell.Y) / 2;
        for (var i = 0; i < sensors.Count; i++)
        {
            var data = sensors[i];
            var (column, row) = (i % 3, i / 3);
            // Counts the cells in this row so that a short last row is centred by itself. With 5
            // sensors the first row starts at (740 - 642) / 2 = 49, and the second, with 2 cells,
            // at (740 - 428) / 2 = 156.
            var inRow = Math.Min(3, sensors.Count - row * 3);
            var left = (740 - inRow * cell.X) / 2;
            var cellNode = Corner("Cell_" + data.m_Name, node, new Vector2(left + column * cell.X, top - (row + 1) * cell.Y), cell);
            // The sensor's 94 and the details button's 120 fill the cell's width of 214 exactly
            // without overlapping. Their heights of 40 and 27 put both centres at 87, half of the
            // cell's 174.
            var sensorNode = Corner("Sensor_" + data.m_Name, cellNode, new Vector2(0, 40), SensorSize);
            var icon = UiBuild.Image(sensorNode, "sleep/sensor_" + data.m_Name, touchTarget: true);
            icon.PreserveAspect = true;
            var sensor = sensorNode.Add(new DragDrop_PolySensor { m_SensorData = data, m_SensorImage = icon, m_Placement = placement });
            var detailsNode = Corner("Details", cellNode, new Vector2(94, 27), new Vector2(120, 120));
            var details = UiBuild.Button(detailsNode, "icons/info", soundId: null);
            // Not handed to the SensorButton: its OnCreated finds the blinker by searching from
            // the details button's node, so it has to stay on that node or below it.
            detailsNode.Add(new Blinker { m_MinAndMaxAlpha = new Vector2(0.6f, 1f) });
            var button = cellNode.Add(new SensorButton { m_DetailsButton = details, m_SensorData = data, m_DragDropPolySensor = sensor });
            grid.m_DragDrops.Add(sensor);
            grid.m_SensorButtons.Add(button);

            // The catalogue gives the spot's centre while Corner wants its lower-left corner,
            // hence the half size taken off: the nose at (318, 352) gets its corner at (271, 305).
            var spot = Corner("Spot_" + data.m_Name, spots, data.m_SpotPosition - SensorSize / 2, SensorSize);
            UiBuild.Image(spot, "sleep/spot", touchTarget: true);
            var question = UiBuild.Image(UiBuild.Fill("Question", spot, 22, 22, 22, 22), "sleep/question_mark");
            // Only the spot's own picture is a touch target. The question mark and the sensor
            // picture lie over it and would otherwise take the touches meant for the spot.
            question.TouchTarget = false;
            var shown = UiBuild.Image(UiBuild.Fill("Sensor", spot), null);
            shown.PreserveAspect = true;
            shown.TouchTarget = false;
            grid.m_DragDropSlot.Add(spot.Add(new DragDropSlot_PolySensor
            {
                m_SensorDataReference = data,
                m_SensorImage = shown,
                m_QuestionMarkImage = question,
                m_Placement = placement,
            }));
        }
        node.SetActive(false);
        return grid;
    }

    // ------------------------------------------------------------------ curves

    private static readonly Vector2 GraphSize = new(1440, 620);
    /// <summary>
    /// Four rows of 130 below a top margin of 52 end 48 above the panel's bottom, so a fifth trace
    /// would not fit. PlotRow trims 3 from the top and bottom of each row: Airflow lies at (340,
    /// 441) and Snoring at (340, 51), both 1048 by 124, with 6 between neighbours.
    /// </summary>
    private const float LabelWidth = 340, RowHeight = 130, RowsTop = 52, RightMargin = 52;

    /// <summary>Where a trace's row lies in the graph panel (lower-left corner and size).</summary>
    public static (Vector2 Position, Vector2 Size) PlotRow(Trace trace) =>
        (new Vector2(LabelWidth, GraphSize.Y - RowsTop - ((int)trace + 1) * RowHeight + 3), new Vector2(GraphSize.X - LabelWidth - RightMargin, RowHeight - 6));

    private static Poly_Curves BuildCurves(Node stage)
    {
        var node = UiBuild.Fill("Curves", stage);
        var curves = node.Add(new Poly_Curves());

        var gamePanel = UiBuild.Fill("Graph", node);
        var graphPanel = Corner("Panel", gamePanel, Vector2.Zero, GraphSize);
        UiBuild.Image(graphPanel, "shell/panel", sliced: true);
        foreach (var trace in Enum.GetValues<Trace>())
        {
            var (at, size) = PlotRow(trace);
            // The 45 is half the icon's height and centres it on its row. The label beside it runs
            // from 176 to 330, ending 10 before the plot.
            var icon = Corner("Icon_" + trace, graphPanel, new Vector2(64, at.Y + size.Y / 2 - 45), new Vector2(90, 90));
            UiBuild.Image(icon, "sleep/trace_" + trace.ToString().ToLowerInvariant()).PreserveAspect = true;
            var label = Corner("Label_" + trace, graphPanel, new Vector2(176, at.Y), new Vector2(LabelWidth - 186, size.Y));
            UiBuild.Text(label, TraceNameId(trace), 38, Palette.Ink, UiAlign.MiddleLeft, bold: true);
            UiBuild.Image(Corner("Row_" + trace, graphPanel, at, size), null, Palette.SkyLight.WithAlpha(0.45f));
        }
        var manager = gamePanel.Add(new CurveZoneManager { m_PolyCurves = curves });
        // Adds the graphs in the order of SleepRecordings.Nights, so an index means the same night
        // in both lists. They share one rectangle, and are hidden below so that they do not show
        // on top of each other.
        for (var night = 0; night < SleepRecordings.Nights.Length; night++) manager.m_Curves.Add(BuildNight(graphPanel, night));
        foreach (var graph in manager.m_Curves) graph.Node.SetActive(false);

        var column = UiBuild.Place("Column", gamePanel, new Vector2(1, 0), new Vector2(0, 0), new Vector2(380, 620));
        manager.m_ValidationButton = UiBuild.Button(UiBuild.Place("Validate", column, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(360, 150)), "shell/button", "POLY_Validate", "BUTTON_Click", labelSize: 64);
        manager.m_DeselectButton = UiBuild.Button(UiBuild.Place("Clear", column, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(150, 150)), "icons/trash");
        manager.m_ValidationButton.Node.SetActive(false);
        manager.m_DeselectButton.Node.SetActive(false);

        manager.m_OnSetupSetupGraphic.AddAuthored(curves.PlayCurveSound);
        curves.m_GamePanel = gamePanel;
        curves.m_CurveZoneManager = manager;
        var lines = UiBuild.Fill("Lines", node);
        curves.m_Sequences = [Lines(lines, "Select1", SelectLines[0]), Lines(lines, "Select2", SelectLines[1])];

        // The introduction: a screen of lines, told before the night is drawn.
        var intro = UiBuild.Fill("Intro", node);
        UiBuild.Image(UiBuild.Fill("Panel", intro), "shell/panel", sliced: true, touchTarget: true);
        HibouAnimations.AddPuppet(UiBuild.Place("Guide", intro, new Vector2(0, 0), new Vector2(60, 20), new Vector2(440, 560)));
        Picture(intro, "Screen", "sleep/curves_intro", new Vector2(0.5f), new Vector2(180, 0), new Vector2(900, 560));
        var introSequence = Lines(intro, "Told", CurvesIntroLines);
        introSequence.m_Comments[0].TriggerAnimationName = GuideAnimations.Coucou;
        curves.m_IntroPanel = intro.Add(new LevelStory());
        curves.m_IntroPanel.m_OnEndStoryCustomEvent.AddAuthored(() =>
        {
            // The end of the introduction is what sets the reading going: the game is started
            // first, then the night's graph is set up.
            curves.StartGame();
            manager.SetupGraphic();
        });
        intro.SetActive(false);

        LevelStory Synthesis(string name, string picture, string line, string trigger)
        {
            // Takes the same place as the column of buttons and is created after it, so a
            // synthesis covers that column while the graph stays in view.
            var panel = UiBuild.Place(name, gamePanel, new Vector2(1, 0), new Vector2(0, 0), new Vector2(380, 620));
            UiBuild.Image(panel, "shell/panel", sliced: true);
            Picture(panel, "Picture", picture, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
            var sequence = Lines(panel, "Told", line);
            sequence.m_Comments[0].TriggerAnimationName = trigger;
            var story = panel.Add(new LevelStory());
            // Success and failure lead to the same next step, so the child gets the explanations
            // whatever the answer was.
            story.m_OnEndStoryCustomEvent.AddAuthored(() => JoueAvecMaitreHibou.instance?.ShowCurvesInfos());
            panel.SetActive(false);
            return story;
        }
        curves.m_PlacementSynthesis_Success = Synthesis("Success", "sleep/success", SuccessLine, GuideAnimations.Happy);
        curves.m_PlacementSynthesis_Failure = Synthesis("Failure", "sleep/failure", FailureLine, GuideAnimations.Point);

        // The explanations are built after the nights so that their highlights and badges lie over
        // the traces, and they need the graph's page to be active. The end page hangs from the
        // curves node instead, so it can show while the graph's page is hidden.
        curves.m_CurvesInfosPanel = BuildInfoPanel(graphPanel);
        curves.m_EndPanel = BuildEndPage(node);
        gamePanel.SetActive(false);
        node.SetActive(false);
        return curves;
    }

    private static Poly_CurvesGraphic BuildNight(Node graphPanel, int night)
    {
        var node = UiBuild.Fill("Night" + (night + 1), graphPanel);
        var graph = node.Add(new Poly_CurvesGraphic());
        foreach (var trace in Enum.GetValues<Trace>())
        {
            var (at, size) = PlotRow(trace);
            var line = Corner("Trace_" + trace, node, at, size).Add(new UiLine { Thickness = 5, Color = TraceColor(trace) });
            // The points are computed for the row's own size, so they fill the line's node
            // exactly. They come from the same night data as the zones below, which is what keeps
            // a dip or a burst under its zone.
            line.SetPoints(SleepRecordings.Points(night, trace, size));
        }
        var right = UiBuild.Fill("RightZones", node);
        var zones = SleepRecordings.Nights[night];
        for (var i = 0; i < zones.Length; i++)
        {
            var zone = zones[i];
            var (at, size) = PlotRow(zone.Trace);
            // Zone limits are fractions of the night, scaled to the row's width. The first night's
            // breathing pause, 0.28 to 0.42, starts at 340 + 0.28 × 1048 = 633.44 and is 146.72
            // wide.
            var position = new Vector2(at.X + zone.From * size.X, at.Y);
            var zoneSize = new Vector2((zone.To - zone.From) * size.X, size.Y);
            var zoneNode = Corner($"Zone{i}_{zone.Trace}", node, position, zoneSize);
            // Fully transparent at first but still a touch target, so the child can pick a zone
            // without being shown where the zones are.
            var image = UiBuild.Image(zoneNode, "sleep/zone", Palette.Sky.WithAlpha(0), sliced: false, touchTarget: true);
            // The same white for each state, so the button itself adds no colour change when
            // pressed or held.
            zoneNode.Add(new UiButton { TargetGraphic = image, Colors = new StateColors(ColorWhite, ColorWhite, ColorWhite, ColorWhite, ColorWhite) });
            zoneNode.Add(new CurveZoneSelectionButton { m_IsCorrectZone = zone.IsCorrect });
            // Only correct zones get a frame, 6 larger on each side. The frames sit in a separate
            // hidden container, so activating that one node reveals the whole answer.
            if (zone.IsCorrect) UiBuild.Image(Corner($"Right{i}", right, position - new Vector2(6), zoneSize + new Vector2(12)), "sleep/zone_frame", Palette.GrassShade, sliced: true);
        }
        right.SetActive(false);
        graph.m_RightZonesContainer = right;
        return graph;
    }

    private static readonly Engine.Rendering.ColorF ColorWhite = Engine.Rendering.ColorF.White;

    /// <summary>
    /// The last case covers Snoring and would also catch a trace added to the enum later, so a new
    /// one needs its own line here to get its own colour.
    /// </summary>
    private static Engine.Rendering.ColorF TraceColor(Trace trace) => trace switch
    {
        Trace.Airflow => Palette.SkyShade,
        Trace.Effort => Palette.GrassShade,
        Trace.Oxygen => Palette.TomatoShade,
        _ => Palette.PurpleShade,
    };

    private static CurveInfoPanel BuildInfoPanel(Node graphPanel)
    {
        var node = UiBuild.Fill("Explanations", graphPanel);
        var panel = node.Add(new CurveInfoPanel { m_Sequence = Lines(node, "Opening", InfoOpenLine) });
        foreach (var trace in Enum.GetValues<Trace>())
        {
            var (at, size) = PlotRow(trace);
            // Extends 8 beyond the row on each side so that the frame surrounds the trace instead
            // of crossing it.
            var highlight = Corner("Highlight_" + trace, node, at - new Vector2(8), size + new Vector2(16));
            UiBuild.Image(highlight, "sleep/zone_frame", Palette.SunShade, sliced: true);
            highlight.SetActive(false);
            // Centred on the row and, to within a pixel, on the trace's icon (110 against 109
            // across), so the larger badge covers that icon while the explanations are shown.
            var buttonNode = Corner("Info_" + trace, node, new Vector2(50, at.Y + size.Y / 2 - 60), new Vector2(120, 120));
            var button = UiBuild.Button(buttonNode, "sleep/info_badge", soundId: "BUTTON_Click");
            var question = UiBuild.Image(UiBuild.Fill("Question", buttonNode, 30, 30, 30, 30), "sleep/question_mark").Node;
            var check = UiBuild.Image(UiBuild.Fill("Check", buttonNode, 24, 24, 24, 24), "icons/check").Node;
            question.Get<UiImage>()!.TouchTarget = false;
            check.Get<UiImage>()!.TouchTarget = false;
            var explanation = Lines(node, "Explain_" + trace, TraceInfoId(trace));
            var info = buttonNode.Add(new CurveInfoButton
            {
                TextId = TraceInfoId(trace),
                m_Image = button.Image,
                m_Button = button,
                m_QuestionMark = question,
                m_CheckMark = check,
                m_Zone = highlight,
                m_Sequence = explanation,
            });
            // Attached after the button component is created because the handler is its own
            // method, while the component in turn needs the sequence.
            explanation.m_EventToInvokeAtEndSequence.AddAuthored(info.OnEndSequence);
            panel.m_CurveInfoButtons.Add(info);
        }
        node.SetActive(false);
        return panel;
    }

    private static LevelStory BuildEndPage(Node curves)
    {
        var node = UiBuild.Fill("End", curves);
        UiBuild.Image(UiBuild.Fill("Panel", node), "shell/panel", sliced: true, touchTarget: true);
        HibouAnimations.AddPuppet(UiBuild.Place("Guide", node, new Vector2(0, 0), new Vector2(60, 20), new Vector2(440, 560)));
        Picture(node, "Badge", "sleep/end_badge", new Vector2(0.5f), new Vector2(40, 20), new Vector2(520, 520));
        var sequence = Lines(node, "Told", EndLine);
        sequence.m_Comments[0].TriggerAnimationName = GuideAnimations.Happy;
        UiButton EndButton(string name, string picture, float x, string sound)
        {
            var place = UiBuild.Place(name, node, new Vector2(1, 0), new Vector2(x, 40), new Vector2(170, 170));
            return UiBuild.Button(place, picture, soundId: sound);
        }
        // The offsets differ by 190 and the buttons are 170 wide, which leaves 20 between them.
        var replay = EndButton("ReplayButton", "icons/replay", -250, "BUTTON_PlayAgain");
        var home = EndButton("HomeButton", "icons/home", -60, "BUTTON_Back");
        var story = node.Add(new Phase_GameOver { m_HomeButton = home, m_ReplayButton = replay });
        node.SetActive(false);
        return story;
    }

    // ------------------------------------------------------------------ phase pages

    private static IntroStory_Poly BuildIntro(Node phases, Node playArea)
    {
        var node = Stage("Intro", phases);
        var told = UiBuild.Fill("Hello", node);
        HibouAnimations.AddPuppet(UiBuild.Place("Guide", told, new Vector2(0, 0), new Vector2(60, 20), new Vector2(440, 560)));
        Picture(told, "Child", "sleep/child", new Vector2(0.5f), new Vector2(130, 30), new Vector2(880, 500));
        var sequence = told.Add(new Sequence
        {
            m_Comments = [Line(IntroLines[0], GuideAnimations.Coucou), Line(IntroLines[1]), Line(IntroLines[2], GuideAnimations.Happy)],
        });
        // Hides only the guide, the child's picture and the lines. The start button is a sibling,
        // so its visibility does not depend on them. The page node itself stays active and is
        // hidden only through its inactive parent, whereas the choice page is switched off itself.
        told.SetActive(false);
        var startNode = UiBuild.Place("StartButton", node, new Vector2(1, 0), new Vector2(-60, 36), new Vector2(480, 170));
        var start = UiBuild.Button(startNode, "shell/button", "BUTTON_PlayLabel", labelSize: 80);
        _ = sequence;
        return node.Add(new IntroStory_Poly { m_StartGameButtons = [start], m_StartGameButton = start, m_PlayButtonSoundId = "BUTTON_Play", m_GamePanel = playArea });
    }

    private static LevelStory BuildSelection(Node phases)
    {
        var node = Stage("Choice", phases);
        HibouAnimations.AddPuppet(UiBuild.Place("Guide", node, new Vector2(0, 0), new Vector2(60, 20), new Vector2(440, 560)));
        Lines(node, "Told", ChoiceLine);
        void Choice(string name, string picture, string label, string count, float x, bool poly)
        {
            // The cards are 520 wide with centres 580 apart, at -40 and 540, which leaves 60
            // between them. They sit right of the stage's middle to make room for the guide on the
            // left.
            var place = UiBuild.Place(name, node, new Vector2(0.5f), new Vector2(x, 10), new Vector2(520, 560));
            var button = UiBuild.Button(place, "shell/button_white", soundId: "BUTTON_Play", tint: poly ? Palette.PurpleLight : Palette.SkyLight);
            // The picture and both texts lie over the card's button, so they give up touches to
            // let a tap anywhere on the card count as a click.
            Picture(place, "Picture", picture, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(440, 330)).TouchTarget = false;
            UiBuild.Text(UiBuild.Place("Name", place, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(480, 80)), label, 46, Palette.Ink, bold: true).Get<UiText>()!.TouchTarget = false;
            UiBuild.Text(UiBuild.Place("Count", place, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(480, 64)), count, 38, Palette.InkSoft).Get<UiText>()!.TouchTarget = false;
            // Each card's listener keeps its own value of poly, true for the laboratory and false
            // for home, and that value selects the recording to place sensors for.
            button.OnClick.AddListener(() => JoueAvecMaitreHibou.instance?.InitializeGamePhase_Placement(poly));
        }
        Choice("Laboratory", "sleep/choice_lab", "POLY_ChoiceLab", "POLY_ChoiceLabCount", -40, true);
        Choice("Home", "sleep/choice_home", "POLY_ChoiceHome", "POLY_ChoiceHomeCount", 540, false);
        var story = node.Add(new LevelStory());
        node.SetActive(false);
        return story;
    }
}
