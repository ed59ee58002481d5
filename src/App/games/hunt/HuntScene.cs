/*
 * Turns the tables at the top of the class into the hunt's node tree, in one pass with no game
 * logic of its own. Build loads the clips, then has BuildGamePanel, BuildSynthesisPages,
 * BuildIntro and BuildInfo each make a branch and return its component, so that the managers
 * created after them can be handed direct references. Several tables are matched by index only
 * (rooms with their buttons, tutorial lines with their blinks, information lines with their
 * pictures, synthesis lines with the end status), so they must change together. The order in which
 * siblings are added matters too, since the blocker has to lie over the rooms and the sample
 * allergen over the blocker. The root joins the scene last, once the tree is complete.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Games.Memory;
using Kovra.Shell;
using Kovra.Story;
using Kovra.Widgets;
using Type = Kovra.Games.Hunt.AllergenItem.AllergenType;

namespace Kovra.Games.Hunt;

/// <summary>
/// Builds the allergen hunt's scene: the fox's house (five rooms, each with its allergens and the
/// dead zone behind them), the room buttons, the side panel (countdown, lives, one counter per
/// kind), the first hunt's tutorial with its sample allergen, the three synthesis pages, and the
/// phases (the introduction with its start button and the information story). Positions are
/// reference pixels inside the game page, which starts under the header; the footer covers its
/// lowest 240 while the fox talks.
/// </summary>
public static class HuntScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Games/Hunt";

    /// <summary>Size of a room's picture, and of the touch rectangle of every allergen in it.</summary>
    public static readonly Vector2 RoomSize = new(1280, 720), ItemSize = new(200, 200);

    /// <summary>How an allergen is cleaned away.</summary>
    public enum Effect
    {
        /// <summary><see cref="AllergenItem_CleanEffect"/>.</summary>
        Stars,
        /// <summary><see cref="AllergenItem_Despawn"/>.</summary>
        Despawn,
        /// <summary><see cref="AllergenItem_SwapAndCleanEffect"/>.</summary>
        Swap,
        /// <summary><see cref="AllergenItem_SwitchBackground"/>.</summary>
        Background,
        /// <summary><see cref="AllergenItem_SwitchSprite"/>.</summary>
        Sprite,
        /// <summary><see cref="AllergenItem_SwitchSpriteAndDespawnImage"/>.</summary>
        SpriteAndHide,
    }

    /// <summary>An allergen of a room: its kind, effect, picture (none when drawn in the room's picture), cleaned look and centre (from the picture's top left).</summary>
    public sealed record ItemPlan(string Name, Type Kind, Effect Effect, string? Picture, string? Cleaned, float X, float Y);

    /// <summary>A room: its name, its pictures (hunt/room_&lt;name&gt; and its cleaned look) and its allergens.</summary>
    public sealed record RoomPlan(string Name, ItemPlan[] Items);

    /// <summary>The house: 33 allergens in five rooms, every kind of cleaning among them.</summary>
    public static readonly RoomPlan[] House =
    [
        new("living", [
            new("SofaFur", Type.AnimalFur, Effect.Stars, "hunt/fur", null, 250, 470),
            new("RugFur", Type.AnimalFur, Effect.Sprite, "hunt/rug_fur", "hunt/rug_clean", 540, 610),
            new("DustBunny", Type.Mite, Effect.Despawn, "hunt/mite", null, 1130, 610),
            new("Candle", Type.Polutant, Effect.Sprite, "hunt/candle_smoke", "hunt/candle_out", 900, 250),
            new("Window", Type.Herbaceous, Effect.Background, null, null, 1110, 210),
            new("WallMould", Type.Mold, Effect.Stars, "hunt/mould", null, 120, 150),
            new("Cushion", Type.Mite, Effect.Sprite, "hunt/pillow_dusty", "hunt/pillow_clean", 390, 250),
        ]),
        new("bedroom", [
            new("Pillow", Type.Mite, Effect.Sprite, "hunt/pillow_dusty", "hunt/pillow_clean", 300, 330),
            new("UnderBed", Type.Mite, Effect.Despawn, "hunt/mite", null, 800, 610),
            new("Teddy", Type.Mite, Effect.Stars, "hunt/mite", null, 1010, 430),
            new("BedFur", Type.AnimalFur, Effect.Stars, "hunt/fur", null, 560, 430),
            new("DampWall", Type.Mold, Effect.Background, null, null, 1150, 150),
            new("WindowPollen", Type.Herbaceous, Effect.Despawn, "hunt/pollen", null, 820, 170),
            new("Spray", Type.Polutant, Effect.SpriteAndHide, "hunt/spray_on", "hunt/spray_off", 140, 560),
        ]),
        new("kitchen", [
            new("Bread", Type.Mold, Effect.Stars, "hunt/mould", null, 300, 250),
            new("StoveSmoke", Type.Polutant, Effect.Despawn, "hunt/smoke", null, 680, 200),
            new("BowlFur", Type.AnimalFur, Effect.Stars, "hunt/fur", null, 1010, 610),
            new("Crumbs", Type.Mite, Effect.Despawn, "hunt/mite", null, 200, 610),
            new("Window", Type.Herbaceous, Effect.Background, null, null, 1080, 200),
            new("Towel", Type.Mold, Effect.Sprite, "hunt/towel_mouldy", "hunt/towel_clean", 520, 500),
            new("Flowers", Type.Herbaceous, Effect.Stars, "hunt/pollen", null, 800, 470),
        ]),
        new("bathroom", [
            new("Ceiling", Type.Mold, Effect.Background, null, null, 150, 130),
            new("Towel", Type.Mold, Effect.Sprite, "hunt/towel_mouldy", "hunt/towel_clean", 420, 380),
            new("Shower", Type.Mold, Effect.Despawn, "hunt/mould", null, 1130, 560),
            new("Spray", Type.Polutant, Effect.SpriteAndHide, "hunt/spray_on", "hunt/spray_off", 850, 300),
            new("MatFur", Type.AnimalFur, Effect.Stars, "hunt/fur", null, 640, 610),
            new("Bathrobe", Type.Mite, Effect.Swap, "hunt/mite", null, 1100, 330),
        ]),
        new("garden", [
            new("Grass", Type.Herbaceous, Effect.Stars, "hunt/pollen", null, 250, 580),
            new("Flowers", Type.Herbaceous, Effect.Despawn, "hunt/pollen", null, 620, 600),
            new("Car", Type.Polutant, Effect.SpriteAndHide, "hunt/car_smoke", "hunt/car_clean", 1010, 560),
            new("DogFur", Type.AnimalFur, Effect.Stars, "hunt/fur", null, 420, 330),
            new("Barbecue", Type.Polutant, Effect.Despawn, "hunt/smoke", null, 800, 260),
            new("Sky", Type.Herbaceous, Effect.Background, null, null, 1120, 170),
        ]),
    ];

    /// <summary>The counters, in panel order: the kind, its icon and the sound of a find.</summary>
    public static readonly (Type Kind, string Icon, string Sound)[] Counters =
    [
        (Type.AnimalFur, "hunt/fur", "CHASSE_FoundFur"),
        (Type.Mite, "hunt/mite", "CHASSE_FoundMite"),
        (Type.Mold, "hunt/mould", "CHASSE_FoundMould"),
        (Type.Herbaceous, "hunt/pollen", "CHASSE_FoundPollen"),
        (Type.Polutant, "hunt/smoke", "CHASSE_FoundPollutant"),
    ];

    /// <summary>The introduction's sequences, each a list of lines.</summary>
    public static readonly string[][] IntroLines = [["CHASSE_Intro1", "CHASSE_Intro2", NextArrowLine], ["CHASSE_Intro3", "CHASSE_Intro4"]];
    /// <summary>The tutorial's lines, one sequence each: the clock, the lives, the counters, the rooms, the sample, the start.</summary>
    public static readonly string[] TutorialLines = ["CHASSE_Tuto_Timer", "CHASSE_Tuto_Lives", "CHASSE_Tuto_Counters", "CHASSE_Tuto_Rooms", "CHASSE_Tuto_Example", "CHASSE_Tuto_Go"];
    /// <summary>The synthesis lines by end status, each followed by <see cref="SynthesisEndLine"/>.</summary>
    public static readonly string[] SynthesisLines = ["CHASSE_Synthesis_Failure", "CHASSE_Synthesis_Success", "CHASSE_Synthesis_Flawless"];
    /// <summary>The information story, one sequence per allergen kind (in the counters' order).</summary>
    public static readonly string[] InfoLines = ["CHASSE_Info_Fur", "CHASSE_Info_Mite", "CHASSE_Info_Mould", "CHASSE_Info_Pollen", "CHASSE_Info_Pollutant"];
    /// <summary>The line before a hunt, the reminder, the synthesis's last line and the next arrow's.</summary>
    public const string StartLine = "CHASSE_GameStart", IdleLine = "CHASSE_Idle", SynthesisEndLine = "CHASSE_Synthesis_End", NextArrowLine = "CHASSE_NextArrow";

    /// <summary>Sounds the game plays, by path under content/audio.</summary>
    public static readonly string[] SoundPaths =
    [
        "sounds/CHASSE_Error", "sounds/CHASSE_lieu", "sounds/CHASSE_EndGameSucces", "sounds/CHASSE_TimeUp",
        "sounds/CHASSE_FoundFur", "sounds/CHASSE_FoundMite", "sounds/CHASSE_FoundMould", "sounds/CHASSE_FoundPollen", "sounds/CHASSE_FoundPollutant",
    ];

    /// <summary>
    /// Suffixes of the voice files: Build asks for each spoken line once per entry, for example
    /// voices/CHASSE_Intro1_FR, so a new language needs its suffix here to be loaded.
    /// </summary>
    private static readonly string[] Languages = ["FR", "EN", "SP", "GER"];

    /// <summary>Every spoken line of the game.</summary>
    public static IEnumerable<string> SpokenLines =>
        IntroLines.SelectMany(l => l).Concat(TutorialLines).Concat(SynthesisLines).Concat(InfoLines)
            .Concat([StartLine, IdleLine, SynthesisEndLine, NextArrowLine]).Distinct(StringComparer.Ordinal);

    /// <summary>
    /// Shared through Stage by the phases' backdrop, the introduction and the information story, so
    /// that the stories exactly cover the panel drawn behind them.
    /// </summary>
    private static readonly Vector2 StageSize = new(1600, 620);
    /// <summary>
    /// Height of the stage's lower edge above the bottom of the page: the footer takes 240, which
    /// leaves a gap of 22. The synthesis pages use the same height with a slightly smaller size of
    /// their own.
    /// </summary>
    private const float StageBottom = 262;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = UiNode.Create("Hunt");
        var clips = new List<AudioClip>();
        // SpokenLines removes duplicates, which matters because the next arrow's line is both in
        // the introduction and in the list of single lines. That leaves 22 lines in 4 languages,
        // so at most 88 voice clips. A recording that does not load is skipped and the scene is
        // still built.
        foreach (var id in SpokenLines)
            foreach (var language in Languages)
                if (AudioClips.Load($"voices/{id}_{language}") is { } clip) clips.Add(clip);
        foreach (var path in SoundPaths)
            if (AudioClips.Load(path) is { } clip) clips.Add(clip);
        var gameRoot = root.Add(new GameRoot
        {
            // Loaded from the shell, the catalogue's asset is there; opened alone, the scene goes back to the shell.
            m_Game = GameManager.instance != null ? DataAssets.Get<Game>("Game_Hunt") : null,
            m_AnalyticsCustomEventName = "game_Hunt",
            m_GameAudioClips = clips,
        });
        // Added before the panels, so that they lie over it.
        UiBuild.Image(UiBuild.Fill("Background", root), "hunt/background").CropToFill = true;
        root.Add(new FooterGuide { m_Asset = FoxAnimations.CreateAsset() });

        var gamePanel = UiBuild.Fill("GamePanel", root);
        // The game panel's content comes before the synthesis pages, which makes the pages later
        // siblings, over the rooms, the blocker and the side panel.
        var game = BuildGamePanel(gamePanel);
        var synthesisPages = BuildSynthesisPages(gamePanel);

        // Holds the backdrop and both stories, so one switch hides or shows them together. It
        // starts hidden, like the game panel below; the introduction inside it stays active and
        // appears as soon as this node does, while the information story has a switch of its own.
        var phasesNode = UiBuild.Fill("Phases", root);
        phasesNode.SetActive(false);
        // The backdrop is added before the stories so that it lies behind them. It takes touches,
        // so a tap beside a button stops at the panel.
        var panel = Stage("Panel", phasesNode);
        UiBuild.Image(panel, "shell/panel", sliced: true, touchTarget: true);
        var intro = BuildIntro(phasesNode);
        var info = BuildInfo(phasesNode);
        var phases = phasesNode.Add(new PhaseManager_Chasse { m_IntroStory = intro, m_PhasesPanel = panel, m_InfoStory = info });

        // Comes after every branch because it needs the references they returned: the phases, the
        // game panel, the game root and the pages in end status order.
        root.Add(new ChasseManager { m_PhaseManager = phases, m_GamePanel = gamePanel, m_GameRoot = gameRoot, m_SynthesisPages = synthesisPages });
        gamePanel.SetActive(false);
        _ = game;
        // Done last, so the scene receives a tree whose references are all set and whose hidden
        // branches are already inactive.
        scene.Add(root);
    }

    // ------------------------------------------------------------------ the game panel

    private static Chasse_GameManager BuildGamePanel(Node gamePanel)
    {
        // Kept in the order of House: the buttons below take their room by the same index, and the
        // game manager gets this same list.
        var rooms = new List<Room>();
        var roomsNode = UiBuild.Place("Rooms", gamePanel, new Vector2(0, 0.5f), new Vector2(190, 0), RoomSize);
        foreach (var plan in House) rooms.Add(BuildRoom(roomsNode, plan));

        // The height follows from the buttons: five of 150 at a step of 160 make 4 * 160 + 150 =
        // 790. A sixth room would need a taller column or a smaller step.
        var selectorsNode = UiBuild.Place("RoomButtons", gamePanel, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(150, 790));
        var selectors = new List<RoomSelector>();
        for (var i = 0; i < House.Length; i++)
        {
            // Each button hangs from the top of the column, 160 lower than the one before: 0,
            // -160, -320, -480 and -640.
            var place = UiBuild.Place("Room_" + House[i].Name, selectorsNode, new Vector2(0.5f, 1), new Vector2(0, -i * 160), new Vector2(150, 150));
            var button = UiBuild.Button(place, "hunt/icon_" + House[i].Name);
            place.Add(new Blinker());
            // The selector holds the very Room object of the list, because the side panel's
            // SetSelectedRoom compares references to hide the button of the room on show.
            selectors.Add(place.Add(new RoomSelector { m_Room = rooms[i], m_Button = button }));
        }

        // Over the rooms and their buttons, blocking touches while the fox talks and once a hunt ends.
        var blocker = UiBuild.Place("Blocker", gamePanel, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(1480, 900));
        // Fully transparent, so the rooms stay visible through it while it takes the touches. Its
        // width of 1480 goes just past the rooms' right edge at 190 + 1280 = 1470.
        UiBuild.Image(blocker, null, ColorF.White.WithAlpha(0), touchTarget: true);

        var panel = BuildSidePanel(gamePanel, selectors);
        // Built after the blocker, so that the sample allergen inside the tutorial lies over it
        // and can be touched while the rooms cannot.
        var tutorial = BuildTutorial(gamePanel, roomsNode);

        var start = EmptySequence(gamePanel, "StartSequence", StartLine);
        var idle = EmptySequence(gamePanel, "IdleSequence", IdleLine);
        // Index 0 exists because EmptySequence makes one comment per line and was given exactly
        // one.
        idle.m_Comments[0].m_AdditionalDelay = 1;
        _ = panel;
        // Sits on the game panel's own node, so it is inactive whenever that panel is.
        return gamePanel.Add(new Chasse_GameManager
        {
            m_ChasseTutorial = tutorial,
            m_BlockerImage = blocker,
            m_Rooms = rooms,
            m_IdleSequence = idle,
            m_GameStartSequence = start,
        });
    }

    // A sequence with nothing of its own to show: the fox in the footer tells it.
    private static Sequence EmptySequence(Node parent, string name, params string[] lines)
    {
        var node = UiBuild.Fill(name, parent);
        node.SetActive(false);
        // One comment per line, in the order given, all with the pointing pose. The node has no
        // puppet or picture, unlike those of PhaseSequence.
        return node.Add(new Sequence { m_Comments = [.. lines.Select(l => new Comment(l, GuideAnimations.Point, string.Empty, 0, 0))] });
    }

    /// <summary>Where an allergen's centre is inside its room, from its centre in the picture (measured from the top left).</summary>
    public static Vector2 ItemPosition(float x, float y) => new(x - RoomSize.X / 2, RoomSize.Y / 2 - y);

    private static Room BuildRoom(Node rooms, RoomPlan plan)
    {
        // The room's picture and its dead zone button share this node and the allergens are its
        // children. A touch on an allergen's rectangle therefore meets that allergen first, and
        // one anywhere else in the picture falls to the dead zone.
        var node = UiBuild.Fill("Room_" + plan.Name, rooms);
        var background = UiBuild.Image(node, $"hunt/room_{plan.Name}");
        var dead = node.Add(new UiButton { TargetGraphic = background, Colors = Steady });
        background.TouchTarget = true;
        // Loaded once per room and passed to each allergen, though only the Background effect uses
        // it. As there is a single cleaned picture per room, House gives each room exactly one
        // Background allergen; a second would have to share the same cleaned look.
        var clean = Resources.Load<Picture>($"hunt/room_{plan.Name}_clean");
        foreach (var item in plan.Items) BuildItem(node, item, clean);
        // Each room starts hidden, so none shows until it is activated.
        node.SetActive(false);
        return node.Add(new Room { m_BackgroundImage = background, m_DeadZoneButton = dead });
    }

    // A button that never changes colour (an allergen or the room keeps its look when pressed or found).
    private static readonly StateColors Steady = new(ColorF.White, ColorF.White, ColorF.White, ColorF.White, ColorF.White);

    /// <summary>An allergen of a room: a button the size of a child's fingertip and more, with its effect.</summary>
    public static AllergenItem BuildItem(Node room, ItemPlan plan, Picture? cleanRoom)
    {
        // The plan counts from the picture's top left with y downwards, the node from the room's
        // centre with y upwards. SofaFur at (250, 470) becomes (250 - 640, 360 - 470) = (-390,
        // -110). A centre must stay at least 100 from each edge for the 200 by 200 rectangle to
        // remain inside the picture, as all those in House do.
        var node = UiBuild.Place(plan.Name, room, new Vector2(0.5f), ItemPosition(plan.X, plan.Y), ItemSize);
        // An allergen without a picture is already drawn in the room's background, so it gets an
        // invisible image: the button still needs a graphic to receive touches.
        var image = plan.Picture == null ? UiBuild.Image(node, null, ColorF.White.WithAlpha(0)) : UiBuild.Image(node, plan.Picture);
        image.PreserveAspect = true;
        image.TouchTarget = true;
        var button = node.Add(new UiButton { TargetGraphic = image, Colors = Steady });
        // Makes three new star nodes under the allergen at each call, fully transparent at first.
        // It is a function and not a ready list so that only the effects which call it in the
        // switch below add stars to their node.
        List<UiImage> Stars() => [.. new[] { (-50f, 40f), (50f, 50f), (0f, -45f) }.Select((p, i) =>
        {
            var star = UiBuild.Image(UiBuild.Place("Star" + i, node, new Vector2(0.5f), new Vector2(p.Item1, p.Item2), new Vector2(110, 110)), "hunt/sparkle");
            star.Color = ColorF.White.WithAlpha(0);
            return star;
        })];
        // The last arm catches SpriteAndHide and also any value added to Effect without an arm of
        // its own, which would then get a puff and look for a cleaned picture. The Sprite and
        // SpriteAndHide plans must name a cleaned picture, as Load turns a missing path into null.
        AllergenItem item = plan.Effect switch
        {
            Effect.Stars => new AllergenItem_CleanEffect { m_CleanStarsImage = Stars() },
            Effect.Despawn => new AllergenItem_Despawn(),
            Effect.Swap => new AllergenItem_SwapAndCleanEffect { m_CleanStarsSprite = Resources.Load<Picture>("hunt/sparkle") },
            Effect.Background => new AllergenItem_SwitchBackground { m_Background = cleanRoom },
            Effect.Sprite => new AllergenItem_SwitchSprite { m_AlternateSprite = Load(plan.Cleaned), m_CleanUpStarsImage = Stars() },
            _ => new AllergenItem_SwitchSpriteAndDespawnImage { m_AlternateSprite = Load(plan.Cleaned), m_CleanUpStarsImage = Stars(), m_ImagesToDespawn = [Puff(node)] },
        };
        // Kind and button are common to every effect, so they are set once here, before the
        // component joins its node.
        item.m_AllergenType = plan.Kind;
        item.m_Button = button;
        return node.Add(item);
    }

    // The cloud an allergen gives off (a spray's mist, a car's fumes), inside its touch rectangle.
    private static UiImage Puff(Node item)
    {
        // Anchored to the top right corner; at 90 by 90 it covers less than half the width of the
        // 200 by 200 allergen.
        var puff = UiBuild.Image(UiBuild.Place("Puff", item, new Vector2(1, 1), new Vector2(0, 0), new Vector2(90, 90)), "hunt/puff");
        puff.PreserveAspect = true;
        return puff;
    }

    private static Picture? Load(string? path) => path == null ? null : Resources.Load<Picture>(path);

    private static Chasse_RightPanelManager BuildSidePanel(Node gamePanel, List<RoomSelector> selectors)
    {
        var node = UiBuild.Place("SidePanel", gamePanel, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(410, 880));
        UiBuild.Image(node, "shell/panel", sliced: true, touchTarget: true);

        // The top is counted downwards from the panel's upper edge, hence the minus sign. The rows
        // must not overlap: the clock takes 30 to 150, the lives 165 to 275, and the counters
        // start at 300.
        Node Row(string name, int index, float height, float top) =>
            UiBuild.Place(name, node, new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(360, height));

        var clock = Row("Countdown", 0, 120, 30);
        UiBuild.Image(UiBuild.Place("Icon", clock, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(110, 110)), "hunt/clock").PreserveAspect = true;
        // Countdown_Chasse is not given its blinkers: it looks them up itself, this one through
        // Get<Blinker> and those of the figures among its children. Without this component the
        // clock's figures would blink but not the clock.
        clock.Add(new Blinker());
        // Every figure carries its own TextBlinker, so the clock has three of them (minutes,
        // separator, seconds) that Blink switches together. The text takes no touches.
        UiText Figure(Node parent, string name, float x, float width, string text)
        {
            var textNode = UiBuild.Place(name, parent, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 100));
            var t = UiBuild.PlainText(textNode, text, 72, Palette.Ink, bold: true);
            t.TouchTarget = false;
            textNode.Add(new TextBlinker());
            return t;
        }
        // The first texts read 02:00, which agrees with the side panel's default duration of 120
        // seconds; change them together.
        var minutes = Figure(clock, "Minutes", 125, 95, "02");
        Figure(clock, "Separator", 215, 40, ":");
        var seconds = Figure(clock, "Seconds", 250, 95, "00");
        var countdown = clock.Add(new Countdown_Chasse { m_MinutesTimerDisplay = minutes, m_SecondsTimerDisplay = seconds });

        var lives = Row("Lives", 1, 110, 165);
        UiBuild.Image(UiBuild.Place("Icon", lives, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(110, 100)), "hunt/heart").PreserveAspect = true;
        lives.Add(new Blinker());
        var lifeText = Figure(lives, "Count", 150, 160, "5");
        var lifeCounter = lives.Add(new LifeCounter { m_Text = lifeText });

        var counters = new List<AllergenCounter>();
        // Rows are 104 high at a step of 112, so the fifth starts at 300 + 4 * 112 = 748 and ends
        // at 852, inside the panel's 880. A sixth kind would not fit without a tighter layout.
        for (var i = 0; i < Counters.Length; i++)
        {
            var (kind, icon, sound) = Counters[i];
            var row = Row("Counter_" + kind, 2 + i, 104, 300 + i * 112);
            var iconImage = UiBuild.Image(UiBuild.Place("Icon", row, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(100, 100)), icon);
            iconImage.PreserveAspect = true;
            iconImage.Node.Add(new Blinker());
            var count = Figure(row, "Count", 150, 160, "0");
            // The side panel's AddPoint finds a counter by this kind and ignores a find that has
            // none, so each kind used in House needs an entry in Counters for its finds to count.
            counters.Add(row.Add(new AllergenCounter
            {
                m_AllergenCounterData = new AllergenCounterData(sound, Resources.Load<Picture>(icon), kind),
                m_Image = iconImage,
                m_Text = count,
                m_ValidColor = Palette.GrassShade,
                m_InvalidColor = Palette.Ink,
            }));
        }
        return node.Add(new Chasse_RightPanelManager { m_Countdown = countdown, m_LifeCounter = lifeCounter, m_AllergenCounters = counters, m_RoomSelectors = selectors });
    }

    private static ChasseTutorial BuildTutorial(Node gamePanel, Node rooms)
    {
        var node = UiBuild.Fill("Tutorial", gamePanel);
        // The sample sits over the living room, where no allergen of the hunt is, above the blocker.
        var area = UiBuild.Place("Example", node, new Vector2(0, 0.5f), new Vector2(190, 0), RoomSize);
        // The cast holds only because Effect.Swap makes this very type; another effect here would
        // throw while the scene is built. No cleaned room is passed, since Swap does not use one.
        // The centre (640, 330) becomes (0, 30), just above the middle of the room.
        var example = (AllergenItem_SwapAndCleanEffect)BuildItem(area, new ItemPlan("ExampleMite", Type.Mite, Effect.Swap, "hunt/mite", null, 640, 330), null);
        example.m_IsExample = true;
        var tutorial = node.Add(new ChasseTutorial { m_ExampleAllergenItem = example });
        // One action per tutorial line, by index. With fewer actions than lines the loop below
        // would run past the end of the array. The sample's step has nothing to blink, and the
        // last one validates the sample.
        Action[] blinks =
        [
            () => tutorial.TimerBlink(true),
            () => tutorial.LifeCounterBlink(true),
            () => tutorial.BlinkAllergenCounters(true),
            () => tutorial.BlinkSkits(true),
            () => { },
            () => tutorial.ValidateAllergenExample(),
        ];
        for (var i = 0; i < TutorialLines.Length; i++)
        {
            // Every step but the last ends with the line about the next arrow.
            string[] lines = i < TutorialLines.Length - 1 ? [TutorialLines[i], NextArrowLine] : [TutorialLines[i]];
            var sequence = EmptySequence(node, "Step" + (i + 1), lines);
            // The copy is needed: the variable of a for loop is shared by all its closures, so a
            // handler reading blinks[i] later would find i at 6, past the end.
            var blink = blinks[i];
            sequence.AddEventToInvoke(Sequence.EventType.OnStart, () =>
            {
                // Must come before the step's own action, or it would switch off the blink just
                // started. It is also what ends the previous step's blink when the sample's step,
                // whose action is empty, begins.
                tutorial.StopBlinking();
                blink();
            });
            tutorial.m_TutoSequences.Add(sequence);
        }
        _ = rooms;
        node.SetActive(false);
        return tutorial;
    }

    // ------------------------------------------------------------------ the synthesis pages

    private static Node Stage(string name, Node parent) =>
        UiBuild.Place(name, parent, new Vector2(0.5f, 0), new Vector2(0, StageBottom), StageSize);

    private static List<ChasseSynthesisPage> BuildSynthesisPages(Node gamePanel)
    {
        var pages = new List<ChasseSynthesisPage>();
        // The index is the numeric value of ChasseEndStatus: 0 for failure, 1 for success, 2 for
        // flawless. SynthesisLines, the node's name, the pose and the stars all depend on it, so
        // the enum and the table must keep the same order.
        for (var i = 0; i < SynthesisLines.Length; i++)
        {
            var node = UiBuild.Place("Synthesis" + (ChasseEndStatus)i, gamePanel, new Vector2(0.5f, 0), new Vector2(0, StageBottom), new Vector2(1500, 600));
            UiBuild.Image(node, "shell/panel", sliced: true, touchTarget: true);
            var sequenceNode = UiBuild.Fill("Fox", node);
            var guide = UiBuild.Place("Guide", sequenceNode, new Vector2(0, 0), new Vector2(40, 20), new Vector2(420, 520));
            FoxAnimations.AddPuppet(guide);
            var sequence = sequenceNode.Add(new Sequence
            {
                m_Comments = [new Comment(SynthesisLines[i], i == 0 ? GuideAnimations.Point : GuideAnimations.Happy, string.Empty, 0, 0), new Comment(SynthesisEndLine, GuideAnimations.Point, string.Empty, 0, 0)],
            });
            var stars = UiBuild.Place("Stars", node, new Vector2(0.5f, 1), new Vector2(60, -50), new Vector2(420, 130));
            for (var s = 0; s < 3; s++)
            {
                // Page i shows i + 1 full stars: one after a failure, two after a success, three
                // when flawless. They stand at -140, 0 and 140, the middle one raised by 10.
                var star = UiBuild.Image(UiBuild.Place("Star" + s, stars, new Vector2(0.5f), new Vector2((s - 1) * 140, s == 1 ? 10 : 0), new Vector2(120, 120)), s < i + 1 ? "popup/star" : "hunt/star_empty");
                star.PreserveAspect = true;
            }
            // The total of 33 is the number of allergens in House (7 + 7 + 7 + 6 + 6), written by
            // hand in this first text, so it does not follow a change to the table.
            var found = UiBuild.PlainText(UiBuild.Place("Found", node, new Vector2(0.5f, 1), new Vector2(60, -200), new Vector2(500, 130)), "0 / 33", 100, Palette.Ink, bold: true);
            found.TouchTarget = false;
            UiButton EndButton(string name, string picture, float x, string sound) =>
                UiBuild.Button(UiBuild.Place(name, node, new Vector2(1, 0), new Vector2(x, 40), new Vector2(170, 170)), picture, soundId: sound);
            var infoButton = EndButton("InfoButton", "icons/info", -440, "BUTTON_Click");
            var replay = EndButton("ReplayButton", "icons/replay", -250, "BUTTON_PlayAgain");
            var home = EndButton("HomeButton", "icons/home", -60, "BUTTON_Back");
            node.SetActive(false);
            pages.Add(node.Add(new ChasseSynthesisPage { m_Sequence = sequence, m_ReplayButton = replay, m_InfoButton = infoButton, m_HomeButton = home, m_FoundText = found }));
        }
        return pages;
    }

    // ------------------------------------------------------------------ the phases

    // A sequence of the phases: the fox on the left of the stage, with pictures beside him.
    private static Node PhaseSequence(Node parent, string name, string[] lines, string trigger, params string[] pictures)
    {
        var node = UiBuild.Fill(name, parent);
        var guideArea = UiBuild.Place("Fox", node, new Vector2(0, 0), new Vector2(40, 24), new Vector2(440, 560));
        FoxAnimations.AddPuppet(guideArea);
        // Only the first line uses the trigger given by the caller; the fox points during the
        // others.
        node.Add(new Sequence { m_Comments = [.. lines.Select((l, i) => new Comment(l, i == 0 ? trigger : GuideAnimations.Point, string.Empty, 0, 0))] });
        var area = UiBuild.Place("Pictures", node, new Vector2(0.5f), new Vector2(170, 30), new Vector2(1000, 460));
        // A single picture gets a slot of 560, several share the 1000 of the area equally. Five
        // give slots of 200 centred at -400, -200, 0, 200 and 400, with pictures of 190 by 190;
        // two give slots of 500 centred at -250 and 250, with pictures of 490 by 300. With none,
        // the float division gives infinity without throwing, and the loop does not run.
        var width = pictures.Length == 1 ? 560f : 1000f / pictures.Length;
        for (var i = 0; i < pictures.Length; i++)
        {
            var x = pictures.Length == 1 ? 0 : -500 + width * (i + 0.5f);
            UiBuild.Image(UiBuild.Place("Picture" + i, area, new Vector2(0.5f), new Vector2(x, 0), new Vector2(Math.Min(width - 10, 560), pictures.Length == 1 ? 440 : Math.Min(width - 10, 300))), pictures[i]).PreserveAspect = true;
        }
        node.SetActive(false);
        return node;
    }

    private static IntroStory_Chasse BuildIntro(Node phases)
    {
        var node = Stage("Intro", phases);
        PhaseSequence(node, "House", IntroLines[0], GuideAnimations.Coucou, "hunt/house");
        // Takes its five pictures from the counters, so the introduction shows the same icons, in
        // the same order, as the side panel.
        PhaseSequence(node, "Allergens", IntroLines[1], GuideAnimations.Point, [.. Counters.Select(c => c.Icon)]);
        var startNode = UiBuild.Place("StartButton", node, new Vector2(1, 0), new Vector2(-60, 36), new Vector2(480, 170));
        var start = UiBuild.Button(startNode, "shell/button", "BUTTON_PlayLabel", labelSize: 80);
        // Added once both sequences are children of the stage. The same button fills the list and
        // the single field.
        return node.Add(new IntroStory_Chasse { m_StartGameButtons = [start], m_StartGameButton = start, m_PlayButtonSoundId = "BUTTON_Play" });
    }

    private static InfoStory_Chasse BuildInfo(Node phases)
    {
        var node = Stage("Info", phases);
        node.SetActive(false);
        // Row i illustrates InfoLines[i], the allergen first and a cleaned or closed object
        // second. A line added there needs a row here, or the loop fails on the missing index.
        string[][] pictures =
        [
            ["hunt/fur", "hunt/rug_clean"],
            ["hunt/mite", "hunt/pillow_clean"],
            ["hunt/mould", "hunt/towel_clean"],
            ["hunt/pollen", "hunt/window_closed"],
            ["hunt/smoke", "hunt/candle_out"],
        ];
        for (var i = 0; i < InfoLines.Length; i++)
        {
            // As in the tutorial, the last sequence leaves out the next arrow's line.
            string[] lines = i < InfoLines.Length - 1 ? [InfoLines[i], NextArrowLine] : [InfoLines[i]];
            PhaseSequence(node, "Kind" + (i + 1), lines, GuideAnimations.Point, pictures[i]);
        }
        UiButton EndButton(string name, string picture, float x, string sound) =>
            UiBuild.Button(UiBuild.Place(name, node, new Vector2(1, 0), new Vector2(x, 40), new Vector2(170, 170)), picture, soundId: sound);
        // Placed like the same two buttons of the synthesis pages, at -250 and -60 from the right
        // edge.
        var replay = EndButton("ReplayButton", "icons/replay", -250, "BUTTON_PlayAgain");
        var home = EndButton("HomeButton", "icons/home", -60, "BUTTON_Back");
        return node.Add(new InfoStory_Chasse { m_HomeButton = home, m_ReplayButton = replay });
    }
}
