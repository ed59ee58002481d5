using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Kovra.Shell;
using Kovra.Widgets;

namespace Kovra.Story;

/// <summary>
/// A little story that shows the storyteller at work: the guide says hello and shows the next arrow,
/// then asks the child to say "hello" three times with the countdown flower, and shows the previous
/// arrow. It runs as a game on the shell's game page; opened alone (<c>--scene story-demo</c>) it
/// first builds the shell and then loads itself the way a game is loaded.
/// </summary>
public static class StoryDemoScene
{
    /// <summary>Path of the scene.</summary>
    public const string Path = "Scenes/StoryDemo";

    /// <summary>The game asset of the demonstration (in no family).</summary>
    public static readonly Game Game = new()
    {
        Name = "Game_StoryDemo",
        m_Id = "STORYDEMO_Title",
        m_ScenePath = Path,
        m_GameFamily = new GameFamily { Name = "Family_StoryDemo", m_GameFamilyId = "STORYDEMO_Title", m_Color = Palette.Orange },
    };

    /// <summary>Builds the scene: the story on its stage, or the shell and a launcher when no shell runs yet.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (GameManager.instance == null)
        {
            ShellScene.Build(scene);
            scene.Add(new Node("StoryDemoLauncher")).Add(new StoryDemoLauncher());
            return;
        }
        scene.Add(BuildStage());
    }

    /// <summary>The game's root: the landscape, the guide on its stage and the story told on start.</summary>
    public static Node BuildStage()
    {
        var root = UiNode.Create("StoryDemo");
        root.Add(new GameRoot { m_Game = Game });
        UiBuild.Image(UiBuild.Fill("Landscape", root), "shell/background");

        // Both sequences show the guide standing on the hill, each with its own arrow pointing at the
        // footer button the lines talk about (shown by the line that mentions it).
        var (hello, nextArrow) = GuideOnStage(root, "Hello", new Vector2(-36, 250), -18);
        var (practice, previousArrow) = GuideOnStage(root, "Practice", new Vector2(-226, 250), -12);

        var first = hello.Add(new Sequence());
        first.m_Comments =
        [
            new Comment("STORYDEMO_Hello", GuideAnimations.Coucou, string.Empty, 0, 0.3f),
            new Comment("STORYDEMO_NextArrow", GuideAnimations.Point, string.Empty, 0, 0),
        ];
        first.m_Comments[0].m_CommentEvent.AddEventToInvoke(() => nextArrow.SetActive(false));
        first.m_Comments[1].m_CommentEvent.AddEventToInvoke(() => nextArrow.SetActive(true));

        var second = practice.Add(new Sequence());
        second.m_Comments =
        [
            new Comment("STORYDEMO_Repeat", GuideAnimations.Happy, string.Empty, 3, 0.3f),
            new Comment("STORYDEMO_Bravo", GuideAnimations.Point, string.Empty, 0, 0),
        ];
        second.m_Comments[0].m_CommentEvent.AddEventToInvoke(() => previousArrow.SetActive(false));
        second.m_Comments[1].m_CommentEvent.AddEventToInvoke(() => previousArrow.SetActive(true));
        // The flower stays for the line after the repeated one; the story ends there, so it goes with it.
        second.AddEventToInvoke(Sequence.EventType.OnEnd, () => MessageFooter.instance?.DestroyCountdownFlower());

        root.Add(new StoryDemo { m_Story = new Story([first, second]) });
        return root;
    }

    private static (Node Guide, Node Arrow) GuideOnStage(Node root, string name, Vector2 arrowPosition, float arrowAngle)
    {
        var node = UiBuild.Fill(name, root);
        var area = UiBuild.Place("GuideArea", node, new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(480, 576));
        GuideAnimations.AddGuide(area);

        var arrow = UiBuild.Place("Arrow", node, new Vector2(1, 0), arrowPosition, new Vector2(160, 192));
        arrow.Rect().Pivot = new Vector2(0.5f, 0);
        arrow.Rect().AnchoredPosition = arrowPosition + new Vector2(-80, 0);
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, arrowAngle);
        var bounce = UiBuild.Fill("Bounce", arrow);
        UiBuild.Image(bounce, "footer/hint_arrow").TouchTarget = false;
        bounce.Add(new AnimController { Asset = BounceAsset() });
        arrow.SetActive(false);
        node.SetActive(false);
        return (node, arrow);
    }

    // The arrow bobs up and down towards its button.
    private static AnimControllerAsset BounceAsset()
    {
        var clip = new AnimClip("Bounce", 0.8f, loop: true).Track("", (n, t) =>
        {
            if (n.Transform is RectLayout rect) rect.AnchoredPosition = new Vector2(0, 14 * MathF.Abs(MathF.Sin(t / 0.8f * MathF.PI)));
        });
        return new AnimControllerAsset("HintArrow").State("Bounce", clip);
    }
}

/// <summary>Tells the demonstration story once the game is shown on the game page.</summary>
public sealed class StoryDemo : SceneComponent
{
    /// <summary>The story told.</summary>
    public Story? m_Story;
    /// <summary>Set once the story was started.</summary>
    public bool m_Told;

    // The game's root first goes live in its own scene and is then moved under the game page, which
    // stops its routines: the story waits until the root is on the page.
    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!m_Told) StartRoutine(Tell());
    }

    private IEnumerator Tell()
    {
        while (GetInParents<Page_Game>() == null) yield return null;
        yield return null;
        m_Told = true;
        if (m_Story == null) yield break;
        if (MessageFooter.instance == null)
        {
            Log.Warning("MessageFooter is missing", this);
            yield break;
        }
        MessageFooter.instance.StartStory(m_Story);
    }
}

/// <summary>Opened alone, the demonstration waits for the shell to start and then loads itself as a game.</summary>
public sealed class StoryDemoLauncher : SceneComponent
{
    /// <inheritdoc />
    protected override IEnumerator? OnStartedRoutine() => Launch();

    private static IEnumerator Launch()
    {
        while (GameManager.instance == null) yield return null;
        yield return null;
        GameManager.instance.LoadGame(StoryDemoScene.Path);
    }
}
