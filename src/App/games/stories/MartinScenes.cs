using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Kovra.Games.Memory;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;
using Kovra.Widgets;

namespace Kovra.Games.Stories;

/// <summary>Martin, the boy of the stories: his pictures on the guides' shared animations.</summary>
public static class MartinAnimations
{
    /// <summary>The guide's name and pictures, by pose.</summary>
    public static readonly GuidePictures Guide = new("Martin", "stories/martin_idle", "stories/martin_talk", "stories/martin_happy", "stories/martin_point");

    /// <summary>The controller asset with Martin's pictures.</summary>
    public static Engine.Animation.AnimControllerAsset CreateAsset() => GuideAnimations.CreateAsset(Guide);
}

/// <summary>
/// What the two story games share: Martin's room behind them, Martin in the footer, and scenes in
/// which he stands on the left of the stage beside the picture of what he tells. Positions are
/// reference pixels inside the game page, which starts under the header; the footer covers its lowest 240.
/// </summary>
internal static class StoryStage
{
    public static readonly string[] Languages = ["FR", "EN", "SP", "GER"];

    private static readonly Vector2 StageSize = new(1600, 620);
    private const float StageBottom = 262;

    /// <summary>The size of a scene's picture.</summary>
    public static readonly Vector2 PictureSize = new(720, 493);

    /// <summary>The game's root: its game asset (when loaded from the shell), the sounds it brings, its background and Martin in the footer.</summary>
    public static Node Root(string name, string gameAsset, string analytics, IEnumerable<string> voices, IEnumerable<string> sounds)
    {
        var root = UiNode.Create(name);
        var clips = new List<AudioClip>();
        foreach (var id in voices.Distinct(StringComparer.Ordinal))
            foreach (var language in Languages)
                if (AudioClips.Load($"voices/{id}_{language}") is { } clip) clips.Add(clip);
        foreach (var path in sounds)
            if (AudioClips.Load(path) is { } clip) clips.Add(clip);
        root.Add(new GameRoot
        {
            // Loaded from the shell, the catalogue's asset is there; opened alone, the scene goes back to the shell.
            m_Game = GameManager.instance != null ? DataAssets.Get<Game>(gameAsset) : null,
            m_AnalyticsCustomEventName = analytics,
            m_GameAudioClips = clips,
        });
        UiBuild.Image(UiBuild.Fill("Background", root), "stories/background").CropToFill = true;
        root.Add(new FooterGuide { m_Asset = MartinAnimations.CreateAsset() });
        return root;
    }

    /// <summary>The stage above the footer, under the header.</summary>
    public static Node Stage(string name, Node parent) =>
        UiBuild.Place(name, parent, new Vector2(0.5f, 0), new Vector2(0, StageBottom), StageSize);

    /// <summary>A scene: Martin on the left in the line's poses and, when given, the scene's picture beside him. Hidden until told.</summary>
    public static Sequence Scene(Node parent, string name, string? picture, IEnumerable<(string Id, string Trigger)> lines)
    {
        var node = UiBuild.Fill(name, parent);
        var guideArea = UiBuild.Place("Martin", node, new Vector2(0, 0), new Vector2(40, 24), new Vector2(440, 560));
        GuideAnimations.AddGuide(guideArea, MartinAnimations.Guide);
        if (picture != null)
        {
            var frame = UiBuild.Place("Picture", node, new Vector2(0, 0.5f), new Vector2(480, 0), PictureSize);
            UiBuild.Image(frame, picture).PreserveAspect = true;
        }
        var sequence = node.Add(new Sequence
        {
            m_Comments = [.. lines.Select(l => new Comment(l.Id, l.Trigger, string.Empty, 0, 0))],
        });
        node.SetActive(false);
        return sequence;
    }
}

/// <summary>Builds Martin's story: eight scenes, the large play button after the first, the button back home at the end.</summary>
public static class MartinStoryScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Games/MartinStory";

    /// <summary>Said once, at the end of the first scene that waits for the footer's next arrow: Martin shows it to the child.</summary>
    public const string NextArrowLine = "MARTIN_NextArrow";

    /// <summary>The scenes in telling order: name, picture (under stories/) and lines with Martin's pose.</summary>
    public static readonly (string Name, string Picture, (string Id, string Trigger)[] Lines)[] Scenes =
    [
        ("Hello", "story_hello", [("MARTIN_Story_Hello1", GuideAnimations.Coucou), ("MARTIN_Story_Hello2", ""), ("MARTIN_Story_Hello3", GuideAnimations.Point)]),
        ("Nose", "story_nose", [("MARTIN_Story_Nose1", GuideAnimations.Point), ("MARTIN_Story_Nose2", ""), ("MARTIN_Story_Nose3", GuideAnimations.Happy), (NextArrowLine, GuideAnimations.Point)]),
        ("Cold", "story_cold", [("MARTIN_Story_Cold1", ""), ("MARTIN_Story_Cold2", ""), ("MARTIN_Story_Cold3", GuideAnimations.Happy)]),
        ("Ears", "story_ears", [("MARTIN_Story_Ears1", GuideAnimations.Point), ("MARTIN_Story_Ears2", ""), ("MARTIN_Story_Ears3", "")]),
        ("Throat", "story_throat", [("MARTIN_Story_Throat1", GuideAnimations.Point), ("MARTIN_Story_Throat2", GuideAnimations.Happy), ("MARTIN_Story_Throat3", "")]),
        ("Sleep", "story_sleep", [("MARTIN_Story_Sleep1", ""), ("MARTIN_Story_Sleep2", GuideAnimations.Happy)]),
        ("Snore", "story_snore", [("MARTIN_Story_Snore1", ""), ("MARTIN_Story_Snore2", ""), ("MARTIN_Story_Snore3", GuideAnimations.Happy)]),
        ("Games", "story_games", [("MARTIN_Story_Games1", GuideAnimations.Point), ("MARTIN_Story_Games2", ""), ("MARTIN_Story_Games3", GuideAnimations.Coucou)]),
    ];

    /// <summary>Sounds the game plays, by path under content/audio.</summary>
    public static readonly string[] SoundPaths = [];

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = StoryStage.Root("MartinStory", "Game_MartinStory", "game_MartinStory",
            Scenes.SelectMany(s => s.Lines.Select(l => l.Id)), SoundPaths);
        var stage = StoryStage.Stage("Story", root);
        foreach (var (name, picture, lines) in Scenes) StoryStage.Scene(stage, name, "stories/" + picture, lines);

        // Both buttons take the same corner; the play button lies on top, and it is hidden whenever the home button can be used.
        var homeNode = UiBuild.Place("BackHomeButton", stage, new Vector2(1, 0), new Vector2(-90, 40), new Vector2(180, 180));
        var home = UiBuild.Button(homeNode, "icons/home", soundId: "BUTTON_Back");
        var playNode = UiBuild.Place("PlayButton", stage, new Vector2(1, 0), new Vector2(0, 40), new Vector2(400, 190));
        var play = UiBuild.Button(playNode, "shell/button", "BUTTON_PlayLabel", "BUTTON_Play", labelSize: 84);
        stage.Add(new HistoireDeMartin { m_ButtonPlayStory = play, m_ButtonBackHome = home, m_ScoreEndStory = 50 });
        scene.Add(root);
    }
}

/// <summary>Builds Martin's advice: the introduction beside a menu of five advice pictures, and the five advice stories.</summary>
public static class MartinAdviceScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Games/MartinAdvice";

    /// <summary>Lines of the first introduction of a visit, and of the later ones.</summary>
    public static readonly string[] FirstTimeLines = ["MARTIN_Advice_IntroFirst1", "MARTIN_Advice_IntroFirst2"], OtherTimeLines = ["MARTIN_Advice_IntroOther1"];

    /// <summary>
    /// The advice stories in menu order: name, title id, the menu button's sound, the ambiance, and
    /// the scenes (picture under stories/ and lines with Martin's pose).
    /// </summary>
    public static readonly (string Name, string Title, string Sound, string Ambiance, (string Picture, (string Id, string Trigger)[] Lines)[] Scenes)[] Advices =
    [
        ("Blow", "MARTIN_Advice_BlowTitle", "ADVICE_Thumbnail1", "AMBIANCE_Meadow",
            [("advice_blow_1", [("MARTIN_Advice_Blow1", GuideAnimations.Point), ("MARTIN_Advice_Blow2", ""), (MartinStoryScene.NextArrowLine, GuideAnimations.Point)]),
             ("advice_blow_2", [("MARTIN_Advice_Blow3", ""), ("MARTIN_Advice_Blow4", GuideAnimations.Happy)])]),
        ("Wash", "MARTIN_Advice_WashTitle", "ADVICE_Thumbnail2", "AMBIANCE_Bathroom",
            [("advice_wash_1", [("MARTIN_Advice_Wash1", GuideAnimations.Point), ("MARTIN_Advice_Wash2", ""), (MartinStoryScene.NextArrowLine, GuideAnimations.Point)]),
             ("advice_wash_2", [("MARTIN_Advice_Wash3", ""), ("MARTIN_Advice_Wash4", GuideAnimations.Happy)])]),
        ("Allergens", "MARTIN_Advice_AllergensTitle", "ADVICE_Thumbnail3", "AMBIANCE_Meadow",
            [("advice_allergens_1", [("MARTIN_Advice_Allergens1", GuideAnimations.Point), ("MARTIN_Advice_Allergens2", ""), ("MARTIN_Advice_Allergens3", ""), (MartinStoryScene.NextArrowLine, GuideAnimations.Point)]),
             ("advice_allergens_2", [("MARTIN_Advice_Allergens4", ""), ("MARTIN_Advice_Allergens5", GuideAnimations.Happy)])]),
        ("Sleep", "MARTIN_Advice_SleepTitle", "ADVICE_Thumbnail4", "AMBIANCE_Night",
            [("advice_sleep_1", [("MARTIN_Advice_Sleep1", GuideAnimations.Point), ("MARTIN_Advice_Sleep2", ""), (MartinStoryScene.NextArrowLine, GuideAnimations.Point)]),
             ("advice_sleep_2", [("MARTIN_Advice_Sleep3", ""), ("MARTIN_Advice_Sleep4", GuideAnimations.Coucou)])]),
        ("Hands", "MARTIN_Advice_HandsTitle", "ADVICE_Thumbnail5", "AMBIANCE_Bathroom",
            [("advice_hands_1", [("MARTIN_Advice_Hands1", GuideAnimations.Point), ("MARTIN_Advice_Hands2", ""), (MartinStoryScene.NextArrowLine, GuideAnimations.Point)]),
             ("advice_hands_2", [("MARTIN_Advice_Hands3", ""), ("MARTIN_Advice_Hands4", GuideAnimations.Happy)])]),
    ];

    /// <summary>Seconds the last picture of an advice stays after its last line, before the menu comes back.</summary>
    public const float LastLinePause = 1.5f;

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var voices = FirstTimeLines.Concat(OtherTimeLines).Concat(Advices.SelectMany(a => a.Scenes.SelectMany(s => s.Lines.Select(l => l.Id))));
        var sounds = Advices.Select(a => "sounds/" + a.Sound).Concat(Advices.Select(a => "music/" + a.Ambiance).Distinct());
        var root = StoryStage.Root("MartinAdvice", "Game_MartinAdvice", "game_MartinAdvice", voices, sounds);
        var stage = StoryStage.Stage("Advice", root);

        var intro = StoryStage.Scene(stage, "Intro", null, []);
        var menu = UiBuild.Place("Menu", stage, new Vector2(0, 0.5f), new Vector2(480, 0), new Vector2(1100, 600));
        var game = stage.Add(new LesConseilsDeMartin
        {
            m_ClipMenu = menu,
            m_ScoreWinAtEndAdvice = 10,
            m_StoryIntro = new Kovra.Story.Story([intro]),
            m_CommentsIdFirstTime = [new Comment(FirstTimeLines[0], GuideAnimations.Coucou, string.Empty, 0, 0), new Comment(FirstTimeLines[1], GuideAnimations.Point, string.Empty, 0, 0)],
            m_CommentsIdOtherTime = [new Comment(OtherTimeLines[0], GuideAnimations.Happy, string.Empty, 0, 0)],
            m_AdvicesAmbientSoundLevel = 0.5f,
        });
        // While Martin introduces the menu its pictures wait; they can be chosen once he has spoken.
        intro.m_EventToInvokeAtStartSequence.AddAuthored(game.OnEndIntro);
        intro.m_EventToInvokeAtEndSequence.AddAuthored(() => game.InteractableButtons(true));

        for (var i = 0; i < Advices.Length; i++)
        {
            var (name, title, sound, ambiance, scenes) = Advices[i];
            var card = MenuCard(menu, i, name, "stories/" + scenes[0].Picture, title, out var label);
            var node = UiBuild.Fill(name, stage);
            node.Add(new AdviceStory { m_LesConseilsDeMartin = game, m_AdviceTitle = label, m_ButtonLauncher = card, m_VignetteSoundId = sound });
            node.Add(new PlayMusicOrAmbiance { m_PlayOnAwake = false, m_PlayingAmbiance = true, m_AmbianceSoundId = ambiance, m_CustomAmbianceVolume = 0.5f });
            var sequences = scenes.Select((s, k) => StoryStage.Scene(node, "Scene" + (k + 1), "stories/" + s.Picture, s.Lines)).ToList();
            var last = sequences[^1];
            last.m_Comments[^1].m_AdditionalDelay = LastLinePause;
            last.m_EventToInvokeAtEndSequence.AddAuthored(game.AtEndAdvice);
        }
        scene.Add(root);
    }

    // A menu picture: the advice's first picture on a white card, its title under it; three on the top row, two below.
    private static UiButton MenuCard(Node menu, int index, string name, string picture, string titleId, out Kovra.Localization.LocalizedText title)
    {
        var size = new Vector2(340, 275);
        var row = index < 3 ? 0 : 1;
        var column = row == 0 ? index : index - 3;
        var across = row == 0 ? 3 : 2;
        var x = (column - (across - 1) / 2f) * 370;
        var y = row == 0 ? 132 : -155;
        var node = UiBuild.Place(name, menu, new Vector2(0.5f), new Vector2(x, y), size);
        var button = UiBuild.Button(node, "shell/button_white");
        var art = UiBuild.Place("Picture", node, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(296, 182));
        var image = UiBuild.Image(art, picture);
        image.PreserveAspect = true;
        var label = UiBuild.Fill("Title", node, 12, 22, 12, 202);
        title = UiBuild.Text(label, titleId, 42, bold: true);
        var text = label.Get<UiText>()!;
        text.TouchTarget = false;
        // Longer titles (German) shrink to stay on the card.
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 28;
        text.MaxSize = 42;
        return button;
    }
}
