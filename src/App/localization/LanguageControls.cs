using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Widgets;

namespace Kovra.Localization;

/// <summary>
/// Builds the two language controls from the flag pictures (content/images/flags): the selector, a
/// panel with the four flags and their names, and the flag menu, a button with the current flag that
/// slides out the other three.
/// </summary>
public static class LanguageControls
{
    /// <summary>The four languages in the order they are shown.</summary>
    public static readonly LanguageType[] Order = [LanguageType.French, LanguageType.English, LanguageType.Spanish, LanguageType.German];

    /// <summary>Flag pictures are 240 x 160 and sit at (20, 20) in their 280 x 200 highlight frame.</summary>
    private static readonly Vector2 FlagPicture = new(240, 160);
    private static readonly Vector2 FramePicture = new(280, 200);

    /// <summary>Size of a flag in the selector (the whole cell under it, name included, takes the tap).</summary>
    public static readonly Vector2 SelectorFlagSize = new(186, 124);

    /// <summary>Size of a flag in the menu and on its button.</summary>
    public static readonly Vector2 MenuFlagSize = new(180, 120);

    private const float CellSpacing = 16;
    private const float PanelPadding = 40;
    private const float LabelHeight = 50;

    /// <summary>Name of a language's node ("FR", "EN", "ES", "DE"), as scripts tap it.</summary>
    public static string NodeName(LanguageType language) => language switch
    {
        LanguageType.English => "EN",
        LanguageType.Spanish => "ES",
        LanguageType.German => "DE",
        _ => "FR",
    };

    /// <summary>The flag picture of a language.</summary>
    public static string FlagPath(LanguageType language) => "flags/" + NodeName(language);

    /// <summary>Id of a language's own name ("Français", "English", "Español", "Deutsch"), the same in every interface language.</summary>
    public static string NameId(LanguageType language) => "LANGUAGE_" + language;

    /// <summary>The size of the selector panel.</summary>
    public static Vector2 SelectorSize
    {
        get
        {
            var cell = CellSize;
            return new Vector2(Order.Length * cell.X + (Order.Length - 1) * CellSpacing + 2 * PanelPadding, cell.Y + 2 * PanelPadding);
        }
    }

    private static Vector2 FrameSize => SelectorFlagSize * FramePicture / FlagPicture;

    private static Vector2 CellSize => new(FrameSize.X, FrameSize.Y + LabelHeight);

    /// <summary>A selector panel placed at an anchor of its parent, with one button per language.</summary>
    public static LanguageSelector BuildSelector(Node parent, Vector2 anchor, Vector2 position)
    {
        var panel = UiBuild.Place("Languages", parent, anchor, position, SelectorSize);
        UiBuild.Image(panel, "shell/panel", sliced: true);
        var cell = CellSize;
        var frame = FrameSize;
        for (var i = 0; i < Order.Length; i++)
        {
            var language = Order[i];
            var x = PanelPadding + i * (cell.X + CellSpacing);
            var node = UiBuild.Place(NodeName(language), panel, new Vector2(0, 1), new Vector2(x, -PanelPadding), cell);
            // The whole cell, flag and name, takes the tap.
            UiBuild.Image(node, null, ColorF.White.WithAlpha(0), touchTarget: true);

            var flagNode = UiBuild.Place("Flag", node, new Vector2(0.5f, 1), new Vector2(0, -(frame.Y - SelectorFlagSize.Y) / 2), SelectorFlagSize);
            var flag = UiBuild.Image(flagNode, FlagPath(language));
            flag.TouchTarget = false;
            var highlightNode = UiBuild.Place("Highlight", node, new Vector2(0.5f, 1), Vector2.Zero, frame);
            var highlight = UiBuild.Image(highlightNode, "flags/flag_frame");
            highlight.TouchTarget = false;

            var label = UiBuild.Place("Label", node, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(cell.X, LabelHeight));
            UiBuild.Text(label, NameId(language), 38, bold: true);
            label.Get<UiText>()!.TouchTarget = false;

            var button = node.Add(new UiButton { TargetGraphic = flag });
            node.Add(new LanguageButton { m_LanguageType = language, m_HighlightImage = highlight, m_Button = button });
        }
        return panel.Add(new LanguageSelector());
    }

    /// <summary>
    /// A flag menu placed at an anchor of its parent: the button with the current flag, and to its
    /// right (or, for a menu in a right-hand corner, to its left) a clipped strip in which the other
    /// flags slide into view.
    /// </summary>
    public static MenuButton_Language BuildMenu(Node parent, Vector2 anchor, Vector2 position, bool stripOnTheLeft = false)
    {
        const float gap = 16;
        // The flags keep inside the strip's rim (half its slice border).
        const float inset = UiBuild.SliceBorder / 2;
        var others = Order.Length - 1;
        var listSize = new Vector2(others * MenuFlagSize.X + (others - 1) * gap + 2 * inset, MenuFlagSize.Y + 2 * inset);
        var root = UiBuild.Place("LanguageMenu", parent, anchor, position, new Vector2(MenuFlagSize.X + gap + listSize.X, listSize.Y));

        var strip = UiBuild.Place("Strip", root, new Vector2(0, 0.5f), new Vector2(stripOnTheLeft ? 0 : MenuFlagSize.X + gap, 0), listSize);
        strip.Add<UiMask>();
        var list = UiBuild.Place("List", strip, new Vector2(0, 0.5f), Vector2.Zero, listSize);
        UiBuild.Image(list, "shell/panel", sliced: true);
        list.Add(new UiHorizontalLayout { Spacing = gap, Padding = Padding.All(inset), ChildAlignment = UiAlign.MiddleLeft });

        var buttonNode = UiBuild.Place("Button", root, new Vector2(stripOnTheLeft ? 1 : 0, 0.5f), Vector2.Zero, MenuFlagSize);
        var button = UiBuild.Button(buttonNode, FlagPath(LocalizationManager.GetCurrentLanguage()), soundId: "BUTTON_Click");

        var menu = root.Add(new MenuButton_Language { m_MenuLanguageIcon = button.Image, m_LanguageList = list.Rect() });
        button.OnClick.AddAuthored(menu.ToggleLanguageSelection);

        foreach (var language in Order)
        {
            var node = UiNode.Create(NodeName(language), list);
            node.Rect().SizeDelta = MenuFlagSize;
            node.Add(new UiLayoutElement { PreferredWidth = MenuFlagSize.X, PreferredHeight = MenuFlagSize.Y });
            var flagButton = UiBuild.Button(node, FlagPath(language));
            var icon = node.Add(new LanguageIcon { m_Image = flagButton.Image, m_MenuButton_Language = menu, m_LanguageType = language });
            flagButton.OnClick.AddAuthored(icon.OnClick);
        }
        return menu;
    }
}
