using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Widgets;

namespace Kovra.Parents;

/// <summary>
/// Builders shared by the grown-ups' pages: a scrolled column of content on a calm cream panel,
/// paragraphs that wrap, headings, pictures that keep their proportions, and cards. Sizes are in
/// reference pixels; texts are localization ids.
/// </summary>
public static class ParentUi
{

    /// <summary>Size of body text on the grown-ups' pages.</summary>
    public const float BodySize = 38;

    /// <summary>A scrolled column filling its parent, with a thin bar on the right.</summary>
    public sealed record ScrollColumn(UiScrollView View, Node Content, UiScrollbar Bar);

    /// <summary>
    /// A vertical scroll view that fills <paramref name="parent"/> (with margins), whose content is a
    /// column of children laid out top to bottom at the view's width.
    /// </summary>
    public static ScrollColumn Scroll(Node parent, string name, float spacing = 24, Padding? padding = null, ColorF? barColor = null)
    {
        var node = UiBuild.Fill(name, parent);
        var viewport = UiBuild.Fill("Viewport", node, 0, 0, 40, 0);
        viewport.Add(new UiMask());
        // A clear surface so that a drag anywhere in the view scrolls it.
        UiBuild.Image(viewport, null, ColorF.Clear, touchTarget: true);
        var content = UiNode.Create("Content", viewport);
        var rect = content.Rect();
        rect.Anchor(new Vector2(0, 1), Vector2.One);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        content.Add(new UiVerticalLayout
        {
            Spacing = spacing, Padding = padding ?? Padding.All(0),
            ControlChildWidth = true, ControlChildHeight = true, ExpandChildWidth = true,
        });
        content.Add(new UiFitContent { Vertical = FitMode.PreferredSize });
        var view = node.Add(new UiScrollView { Viewport = viewport.Rect(), Content = rect, Horizontal = false, Movement = ScrollMovement.Elastic });

        var barNode = UiNode.Create("Scrollbar", node);
        barNode.Rect().Anchor(new Vector2(1, 0), Vector2.One).Pivot = new Vector2(1, 0.5f);
        barNode.Rect().SizeDelta = new Vector2(16, -20);
        barNode.Rect().AnchoredPosition = Vector2.Zero;
        UiBuild.Image(barNode, null, Palette.LilacGreyLight, touchTarget: true);
        var area = UiBuild.Fill("SlidingArea", barNode);
        var handle = UiBuild.Fill("Handle", area);
        var handleImage = UiBuild.Image(handle, null, barColor ?? Palette.Purple, touchTarget: true);
        var bar = barNode.Add(new UiScrollbar { Direction = SlideDirection.TopToBottom, HandleRect = handle.Rect(), TargetGraphic = handleImage });
        view.VerticalBar = bar;
        return new ScrollColumn(view, content, bar);
    }

    /// <summary>A wrapped paragraph of a localized text, for a column.</summary>
    public static LocalizedText Paragraph(Node parent, string name, string id, float size = BodySize, ColorF? color = null, bool bold = false, UiAlign align = UiAlign.UpperLeft)
    {
        var node = UiNode.Create(name, parent);
        var text = UiBuild.Text(node, id, size, color, align, bold);
        var ui = node.Get<UiText>()!;
        ui.Wrap = true;
        ui.TouchTarget = false;
        ui.LineSpacing = 1.1f;
        return text;
    }

    /// <summary>A heading: a bold line in the page's accent colour.</summary>
    public static LocalizedText Heading(Node parent, string name, string id, ColorF color, float size = 50) =>
        Paragraph(parent, name, id, size, color, bold: true);

    /// <summary>A picture of a fixed height for a column, centred and keeping its proportions.</summary>
    public static UiImage Picture(Node parent, string name, string picture, float height)
    {
        var node = UiNode.Create(name, parent);
        node.Add(new UiLayoutElement { PreferredHeight = height, MinHeight = height });
        var image = UiBuild.Image(node, picture);
        image.PreserveAspect = true;
        image.TouchTarget = false;
        return image;
    }

    /// <summary>A cream card in a column: its children are laid out top to bottom inside a padding.</summary>
    public static Node Card(Node parent, string name, float spacing = 18, float padding = 48, string picture = "shell/panel")
    {
        var node = UiNode.Create(name, parent);
        var image = UiBuild.Image(node, picture, sliced: true);
        image.TouchTarget = false;
        node.Add(new UiVerticalLayout
        {
            Spacing = spacing, Padding = Padding.All(padding),
            ControlChildWidth = true, ControlChildHeight = true, ExpandChildWidth = true,
        });
        return node;
    }

    /// <summary>A fixed-height empty row (space, or a row whose children are placed by hand).</summary>
    public static Node Row(Node parent, string name, float height)
    {
        var node = UiNode.Create(name, parent);
        node.Add(new UiLayoutElement { PreferredHeight = height, MinHeight = height });
        return node;
    }

    /// <summary>
    /// Empties a scroll bar's handle and lets its scroll view size it again from the content, as
    /// the page's layout has just changed.
    /// </summary>
    public static void ResetScrollbar(UiScrollbar? bar, UiScrollView? view)
    {
        if (bar == null) return;
        bar.Size = 0;
        if (view != null && view.VerticalBar == bar) view.VerticalBar = bar;
    }
}
