/*
 * Assembles the bonus area's node tree in code and hands each controller references to the nodes
 * it drives, so the controllers need not look them up by name. Build creates the root, then the
 * skit screen, then the selection, and adds the tree to the scene only once it is wired. Both
 * pages fill the same area, and the skit page starts inactive. List entries and skit buttons are
 * not built here but wrapped in node templates, which the controllers use to make one node per
 * object or skit.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Kovra.Parents;
using Kovra.Shell;
using Kovra.Widgets;

namespace Kovra.Bonus;

/// <summary>
/// Builds the bonus area's scene: the selection of skits (a grid of skit buttons) and the skit
/// screen (the scene picture with its trash and hint on the left, the scrolling list of objects on
/// the right). Positions are reference pixels inside the game page, which starts under the header.
/// </summary>
public static class BonusScene
{
    /// <summary>Path of the scene, as the game catalogue names it.</summary>
    public const string Path = "Scenes/Bonus";

    /// <summary>Size of a skit's scene picture, in reference pixels.</summary>
    public static readonly Vector2 SceneSize = new(1360, 765);

    /// <summary>Sounds the area plays, by path under content/audio.</summary>
    public static readonly string[] SoundPaths =
        ["sounds/BONUS_LockedBonus", "sounds/BONUS_UnlockBonus", "sounds/BONUS_Drop1", "sounds/BONUS_Drop5"];

    private static readonly Vector2 ButtonSize = new(540, 370);

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = UiNode.Create("Bonus");
        // Without a GameManager the game reference stays null, so the tree can still be built
        // without one.
        root.Add(new GameRoot
        {
            m_Game = GameManager.instance != null ? DataAssets.Get<Game>("Game_Bonus") : null,
            m_AnalyticsCustomEventName = "game_Bonus",
            m_GameAudioClips = Clips(),
        });
        UiBuild.Image(UiBuild.Fill("Background", root), "bonus/background").CropToFill = true;
        var area = UiBuild.Fill("Area", root);
        // The skit screen comes first because the selection's component stores a reference to it.
        var skit = BuildSkit(area);
        var selection = BuildSelection(area, skit);
        root.Add(new BonusPagesManager { m_SkitSelection = selection, m_Skit = skit });
        scene.Add(root);
    }

    private static List<AudioClip> Clips()
    {
        // A clip that fails to load is left out, so the list holds at most eight entries (four
        // sounds, four voices) and a position in it does not identify a clip.
        var clips = new List<AudioClip>();
        foreach (var path in SoundPaths)
            if (AudioClips.Load(path) is { } clip) clips.Add(clip);
        foreach (var language in new[] { "FR", "EN", "SP", "GER" })
            if (AudioClips.Load($"voices/BONUS_infoLocked_{language}") is { } clip) clips.Add(clip);
        return clips;
    }

    // ------------------------------------------------------------------ the selection

    private static SkitSelection BuildSelection(Node area, Skit skit)
    {
        var node = UiBuild.Fill("Selection", area);
        // Sized for three columns and two rows with gaps of 50: 3 * 540 + 2 * 50 = 1720 wide, 2 *
        // 370 + 50 = 790 high.
        var grid = UiBuild.Place("Skits", node, new Vector2(0.5f), new Vector2(0, -10), new Vector2(3 * ButtonSize.X + 2 * 50, 2 * ButtonSize.Y + 50));
        grid.Add(new UiGridLayout
        {
            CellSize = ButtonSize, Spacing = new Vector2(50, 50), ChildAlignment = UiAlign.UpperCenter,
            Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3,
        });
        return node.Add(new SkitSelection { m_SkitsParent = grid, m_SkitButtonTemplate = SkitButtonTemplate(), m_Skit = skit });
    }

    private static NodeTemplate SkitButtonTemplate() => new("SkitButton", () =>
    {
        var node = UiNode.Create("SkitButton");
        node.Rect().SizeDelta = ButtonSize;
        var button = UiBuild.Button(node, "shell/panel");
        var pictureNode = UiBuild.Fill("Picture", node, 22, 100, 22, 22);
        var picture = UiBuild.Image(pictureNode, null);
        picture.CropToFill = true;
        var nameNode = UiBuild.Fill("Name", node, 30, 30, 30, 0);
        // Lowering the top anchor to the button's bottom edge turns the filled area into a strip.
        // Its top then lies 90 above that edge, just below the picture, which stops at 100.
        nameNode.Rect().AnchorMax = new Vector2(1, 0);
        nameNode.Rect().OffsetMax = new Vector2(-30, 90);
        var name = UiBuild.Text(nameNode, "EmptyText", 44, Palette.Ink, bold: true);
        var nameText = nameNode.Get<UiText>()!;
        nameText.BestFit = true;
        nameText.MinSize = 28;
        nameText.MaxSize = 44;
        var veil = UiBuild.Image(UiBuild.Fill("LockedBackground", node, 22, 100, 22, 22), null, Palette.LilacGreyLight.WithAlpha(0.7f));
        var padlock = UiBuild.Image(UiBuild.Place("Lock", node, new Vector2(0.5f), new Vector2(0, 40), new Vector2(160, 160)), "icons/padlock");
        var priceNode = UiBuild.Place("Price", node, new Vector2(1, 1), new Vector2(-16, -14), new Vector2(224, 96));
        // With the pivot in the top right corner, the offset (-16, -14) keeps the whole badge
        // inside the button. Measured from its centre, the 224 wide badge would stick out by 112 -
        // 16 = 96.
        priceNode.Rect().Pivot = Vector2.One;
        var star = UiBuild.Image(priceNode, "shell/points_badge");
        var price = UiBuild.PlainText(UiBuild.Fill("Figure", priceNode, 88, 18, 24, 16), "0", 46, Palette.Ink, bold: true);
        // Runs after all graphics exist, inactive ones included, so that only the button's own
        // graphic takes touches and the picture, veil and labels do not intercept them.
        foreach (var graphic in node.GetAllInChildren<UiGraphic>(includeInactive: true))
            if (graphic != button.TargetGraphic) graphic.TouchTarget = false;
        node.Add(new SkitButton
        {
            m_Button = button, m_SkitNameLocalizedText = name, m_Price = price, m_StartImage = star,
            m_Background = picture, m_LockedBackground = veil, m_LockedImage = padlock,
        });
        return node;
    });

    // ------------------------------------------------------------------ the skit screen

    private static Skit BuildSkit(Node area)
    {
        var node = UiBuild.Fill("SkitScreen", area);
        // Stays hidden until Skit.Show activates it and fills it for the chosen skit.
        node.SetActive(false);
        // The frame is 36 larger than the picture in both directions, 1396 by 801. The inset of 18
        // on each side then leaves the scene exactly 1360 by 765.
        var frame = UiBuild.Place("SceneFrame", node, new Vector2(0, 0.5f), new Vector2(30, 0), SceneSize + new Vector2(36));
        frame.Rect().Pivot = new Vector2(0, 0.5f);
        UiBuild.Image(frame, "shell/panel", sliced: true);
        var sceneNode = UiBuild.Fill("Scene", frame, 18, 18, 18, 18);
        sceneNode.Add(new UiMask());
        var background = UiBuild.Image(sceneNode, null, touchTarget: true);
        var hint = UiBuild.Place("TutoLine", sceneNode, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(560, 320));
        hint.Rect().Pivot = new Vector2(1, 0.5f);
        UiBuild.Image(hint, "bonus/hint_line");
        // Fills the scene without insets, so a stored position of (0, 0) is the centre of the
        // picture. Changing this rectangle would shift objects already saved in profiles.
        var objects = UiBuild.Fill("Objects", sceneNode);
        var trashNode = UiBuild.Place("Trash", sceneNode, Vector2.Zero, new Vector2(30, 30), new Vector2(170, 170));
        trashNode.Rect().Pivot = Vector2.Zero;
        var trash = UiBuild.Image(trashNode, "icons/trash");

        var listFrame = UiBuild.Place("List", node, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(400, SceneSize.Y + 36));
        listFrame.Rect().Pivot = new Vector2(1, 0.5f);
        UiBuild.Image(listFrame, "shell/panel", sliced: true);
        var column = ParentUi.Scroll(UiBuild.Fill("Column", listFrame, 44, 30, 4, 30), "Items", spacing: 20, barColor: Palette.Pink);
        // A child scrolls the list with the finger; a thin bar would be too small a target.
        column.View.VerticalBar = null;
        // The view no longer refers to the bar, so the code in Skit that resets the bar's size
        // skips it, and the bar's node has to be switched off separately.
        column.Bar.Node.SetActive(false);
        return node.Add(new Skit
        {
            m_Background = background, m_TrashImage = trash, m_ItemsContent = column.Content, m_ScrollRect = column.View,
            m_ItemTemplate = ItemTemplate(), m_ItemsInSceneParent = objects, m_TutoLineObject = hint,
        });
    }

    private static NodeTemplate ItemTemplate() => new("Item", () =>
    {
        var node = UiNode.Create("Item");
        // Fixes the entry's height, since its children only fill or anchor to it. With the spacing
        // of 20, four entries need 4 * 210 + 3 * 20 = 900, more than the 801 high frame, so the
        // list scrolls.
        node.Add(new UiLayoutElement { PreferredHeight = 210, MinHeight = 210 });
        UiBuild.Image(node, null, Palette.CreamShade.WithAlpha(0.6f));
        var picture = UiBuild.Image(UiBuild.Fill("Picture", node, 20, 20, 20, 20), null, touchTarget: true);
        picture.PreserveAspect = true;
        var tag = UiBuild.Place("Price", node, new Vector2(1, 0), new Vector2(-4, 4), new Vector2(190, 82));
        tag.Rect().Pivot = new Vector2(1, 0);
        UiBuild.Image(tag, "shell/points_badge");
        var price = UiBuild.PlainText(UiBuild.Fill("Figure", tag, 76, 14, 20, 14), "0", 40, Palette.Ink, bold: true);
        // The figure lies over the picture's lower right corner and must not take the press that
        // starts a purchase or a pick-up.
        price.TouchTarget = false;
        // The tag node holds both badge and figure, so Item hides the two together once the object
        // is bought.
        node.Add(new Item { m_ItemImage = picture, m_PriceText = price, m_TextZone = tag });
        return node;
    });
}
