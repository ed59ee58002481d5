using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Widgets;

namespace Kovra.Parents;

/// <summary>
/// Pieces the follow-up pages share: tick boxes with a label, strength sliders, digit fields and
/// the child's name plate. Sizes are reference pixels; the look is the parents' calm one (cream
/// cards, ink text, the page's accent colour).
/// </summary>
internal static class FollowUpUi
{
    /// <summary>Shows a child's name, picture and colour on a name text, a picture and its frame (blank without a child).</summary>
    public static void ShowChild(Profile? profile, UiText name, UiImage picture, UiImage frame)
    {
        var ui = UIManager.instance;
        name.Text = profile?.m_Name ?? string.Empty;
        var face = profile == null ? null : ui?.GetProfilPictureByName(profile.m_Picture);
        picture.Picture = face;
        picture.Color = face != null ? ColorF.White : ColorF.Clear;
        var colors = ui?.m_ColorsForProfiles ?? [];
        frame.Color = profile != null && profile.m_IdColor >= 0 && profile.m_IdColor < colors.Length ? colors[profile.m_IdColor] : ColorF.White;
    }

    /// <summary>A tick box on the left of a wrapped label, the whole row a touch target.</summary>
    public static (Node Node, UiToggle Toggle, UiText Label) TickBox(string name, float width, float height, float textSize)
    {
        var node = UiNode.Create(name);
        node.Rect().SizeDelta = new Vector2(width, height);
        node.Add(new UiLayoutElement { PreferredHeight = height, MinHeight = height, PreferredWidth = width });
        var hit = UiBuild.Image(node, null, ColorF.Clear, touchTarget: true);
        var box = UiBuild.Place("Box", node, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(72, 72));
        var boxImage = UiBuild.Image(box, "shell/button_white", Palette.WhiteShade, sliced: true);
        boxImage.Border = new Vector4(24);
        boxImage.TouchTarget = false;
        var check = UiBuild.Image(UiBuild.Fill("Check", box, 10, 10, 10, 10), "icons/check", Palette.GrassShade);
        check.TouchTarget = false;
        var toggle = node.Add(new UiToggle { TargetGraphic = hit, Checkmark = check, UseColorStates = false });
        var labelNode = UiBuild.Fill("Label", node, 104, 0, 8, 0);
        var label = UiBuild.PlainText(labelNode, "", textSize, Palette.Ink, UiAlign.MiddleLeft);
        label.TouchTarget = false;
        label.Wrap = true;
        label.BestFit = true;
        label.MinSize = textSize * 0.6f;
        label.MaxSize = textSize;
        return (node, toggle, label);
    }

    /// <summary>
    /// A horizontal strength slider from 0 to 1 on a rounded track, with a large round handle that a
    /// finger can take, coloured <paramref name="color"/>.
    /// </summary>
    public static UiSlider Slider(Node node, ColorF color, bool interactive = true)
    {
        var track = UiBuild.Fill("Track", node, 0, 0, 0, 0);
        var trackImage = UiBuild.Image(UiBuild.Place("Bar", track, new Vector2(0.5f), Vector2.Zero, new Vector2(0, 20)), "shell/button_white", Palette.LilacGreyLight, sliced: true);
        trackImage.Border = new Vector4(10);
        trackImage.Node.Rect().Anchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        trackImage.Node.Rect().SizeDelta = new Vector2(0, 20);
        trackImage.TouchTarget = interactive;
        var fillArea = UiBuild.Fill("FillArea", track, 0, 0, 0, 0);
        var fill = UiBuild.Fill("Fill", fillArea);
        var fillImage = UiBuild.Image(UiBuild.Place("Bar", fill, new Vector2(0.5f), Vector2.Zero, new Vector2(0, 20)), "shell/button_white", color, sliced: true);
        fillImage.Border = new Vector4(10);
        fillImage.Node.Rect().Anchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        fillImage.Node.Rect().SizeDelta = new Vector2(0, 20);
        fillImage.TouchTarget = false;
        var handleArea = UiBuild.Fill("HandleArea", track, 0, 0, 0, 0);
        var handle = UiNode.Create("Handle", handleArea);
        handle.Rect().SizeDelta = new Vector2(interactive ? 110 : 40, 0);
        var dot = UiBuild.Image(UiBuild.Place("Dot", handle, new Vector2(0.5f), Vector2.Zero, interactive ? new Vector2(110, 110) : new Vector2(40, 40)), "parents/dot", color);
        dot.TouchTarget = interactive;
        var slider = node.Add(new UiSlider
        {
            FillRect = fill.Rect(), HandleRect = handle.Rect(), TargetGraphic = dot, Interactable = interactive,
            Direction = SlideDirection.LeftToRight, Min = 0, Max = 1,
        });
        return slider;
    }

    /// <summary>A field for a whole number of at most three digits, on a white plate.</summary>
    public static UiInputField DigitField(Node node)
    {
        var plate = UiBuild.Image(node, "shell/button_white", sliced: true, touchTarget: true);
        var textNode = UiBuild.Fill("Text", node, 28, 10, 28, 10);
        var text = UiBuild.PlainText(textNode, "", 48, Palette.Ink, UiAlign.MiddleCenter, bold: true);
        text.TouchTarget = false;
        var field = node.Add(new UiInputField
        {
            TextView = text, TargetGraphic = plate, CharacterLimit = 3,
            CharacterFilter = (_, _, c) => c is >= '0' and <= '9' ? c : '\0',
        });
        return field;
    }

    /// <summary>A localized label.</summary>
    public static LocalizedText Label(Node parent, string name, string id, Vector2 anchor, Vector2 position, Vector2 size, float textSize,
        ColorF? color = null, UiAlign align = UiAlign.MiddleLeft, bool bold = false)
    {
        var node = UiBuild.Place(name, parent, anchor, position, size);
        var text = UiBuild.Text(node, id, textSize, color ?? Palette.Ink, align, bold);
        Fit(node.Get<UiText>()!, textSize).Wrap = true;
        return text;
    }

    /// <summary>A text written by code (dates, figures), not looked up.</summary>
    public static UiText Value(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float textSize,
        ColorF? color = null, UiAlign align = UiAlign.MiddleLeft, bool bold = false)
    {
        var node = UiBuild.Place(name, parent, anchor, position, size);
        return Fit(UiBuild.PlainText(node, "", textSize, color ?? Palette.Ink, align, bold), textSize);
    }

    // A label's text: not a touch target, shrinking to fit its box down to a little over half its size.
    private static UiText Fit(UiText text, float size)
    {
        text.TouchTarget = false;
        text.BestFit = true;
        text.MinSize = size * 0.55f;
        text.MaxSize = size;
        return text;
    }

    /// <summary>A big labelled button on a coloured plate.</summary>
    public static UiButton BigButton(Node parent, string name, string labelId, Vector2 anchor, Vector2 position, Vector2 size, string picture = "shell/button",
        string? icon = null, float textSize = 44)
    {
        var node = UiBuild.Place(name, parent, anchor, position, size);
        var button = UiBuild.Button(node, picture, soundId: "BUTTON_OK");
        if (icon != null)
        {
            var iconImage = UiBuild.Image(UiBuild.Place("Icon", node, new Vector2(0, 0.5f), new Vector2(24, 6), new Vector2(size.Y - 48, size.Y - 48)), icon);
            iconImage.TouchTarget = false;
        }
        var left = icon != null ? size.Y - 8 : 28;
        var label = UiBuild.Fill("Label", node, left, 22, 28, 10);
        UiBuild.Text(label, labelId, textSize, ColorF.White, icon != null ? UiAlign.MiddleLeft : UiAlign.MiddleCenter, bold: true);
        var text = label.Get<UiText>()!;
        text.TouchTarget = false;
        text.BestFit = true;
        text.MinSize = textSize * 0.6f;
        text.MaxSize = textSize;
        text.Wrap = true;
        return button;
    }

    /// <summary>A cream card placed in its parent.</summary>
    public static Node Card(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = UiBuild.Place(name, parent, anchor, position, size);
        UiBuild.Image(node, "shell/panel", sliced: true).TouchTarget = false;
        return node;
    }
}

/// <summary>
/// The colours of the graph's lines: five per period, all different within a period, so each
/// followed symptom keeps a line of its own. The selection limit follows from it.
/// </summary>
public static class SymptomGraphColors
{
    /// <summary>Colours for the day symptoms.</summary>
    public static readonly ColorF[] Day = [Palette.OrangeShade, Palette.SkyShade, Palette.GrassShade, Palette.PinkShade, Palette.PurpleShade];

    /// <summary>Colours for the night symptoms.</summary>
    public static readonly ColorF[] Night = [Palette.PurpleShade, Palette.TealShade, Palette.TomatoShade, Palette.SkyShade, Palette.Cocoa];

    /// <summary>Most symptoms followed per period: one colour each.</summary>
    public static int PerPeriod => Math.Min(Day.Length, Night.Length);
}
