using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Sound;

namespace Kovra.Widgets;

/// <summary>
/// Small builders for the application's interface, so scene code reads as a description of the
/// screen: pictures come from content/images, texts from localization ids, buttons from the shared
/// sliced pictures. Positions are in reference pixels (1920 x 1080), y up.
/// </summary>
public static class UiBuild
{
    /// <summary>Slice border of the shared buttons and panels.</summary>
    public const float SliceBorder = 48;

    /// <summary>A root canvas on the reference resolution.</summary>
    public static Node Canvas(string name, int sortOrder = 0)
    {
        var node = UiNode.Create(name);
        node.Add(new UiCanvas { SortOrder = sortOrder });
        return node;
    }

    /// <summary>An element placed at an anchor of its parent.</summary>
    public static Node Place(string name, Node parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = UiNode.Create(name, parent);
        node.Rect().Place(anchor, position, size);
        return node;
    }

    /// <summary>An element filling its parent, with margins.</summary>
    public static Node Fill(string name, Node parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var node = UiNode.Create(name, parent);
        node.Rect().Stretch(left, bottom, right, top);
        return node;
    }

    /// <summary>A picture by path (under content/images), or a plain colour when the path is null.</summary>
    public static UiImage Image(Node node, string? picture, ColorF? color = null, bool sliced = false, bool touchTarget = false)
    {
        var image = node.Add(new UiImage
        {
            Picture = picture == null ? null : Resources.Load<Picture>(picture) ?? MissingPicture(picture),
            Color = color ?? ColorF.White,
            TouchTarget = touchTarget,
        });
        if (sliced)
        {
            image.Kind = ImageKind.Sliced;
            image.Border = new Vector4(SliceBorder);
        }
        return image;
    }

    private static Picture? MissingPicture(string path)
    {
        Log.Error($"Picture '{path}' was not found.");
        return null;
    }

    /// <summary>A localized text (its id is looked up when it starts and on every language change).</summary>
    public static LocalizedText Text(Node node, string id, float size, ColorF? color = null, UiAlign align = UiAlign.MiddleCenter, bool bold = false)
    {
        node.Add(new UiText
        {
            FontSize = size,
            Color = color ?? Palette.Ink,
            Alignment = align,
            Style = bold ? FontStyle.Bold : FontStyle.Regular,
        });
        return node.Add(new LocalizedText { m_Id = id });
    }

    /// <summary>A text that is not localized (a name typed by a parent, a number).</summary>
    public static UiText PlainText(Node node, string text, float size, ColorF? color = null, UiAlign align = UiAlign.MiddleCenter, bool bold = false) =>
        node.Add(new UiText
        {
            Text = text,
            RichText = false,
            FontSize = size,
            Color = color ?? Palette.Ink,
            Alignment = align,
            Style = bold ? FontStyle.Bold : FontStyle.Regular,
        });

    /// <summary>
    /// A child's name on a plate: it wraps at spaces and hyphens and shrinks, down to half its size,
    /// until every word fits whole ("Maximilian-Alexandre" takes two lines rather than losing letters).
    /// </summary>
    public static UiText NameText(Node node, float size)
    {
        var text = PlainText(node, string.Empty, size, bold: true);
        text.BestFit = true;
        text.MinSize = size / 2;
        text.MaxSize = size;
        return text;
    }

    /// <summary>
    /// A button showing a picture (sliced when it is one of the shared buttons), with an optional
    /// localized label and an interface sound played on every click.
    /// </summary>
    public static UiButton Button(Node node, string picture, string? labelId = null, string? soundId = null, float labelSize = 52, ColorF? tint = null)
    {
        var sliced = picture.StartsWith("shell/button", StringComparison.Ordinal) || picture.StartsWith("shell/panel", StringComparison.Ordinal);
        var image = Image(node, picture, tint, sliced, touchTarget: true);
        var button = node.Add(new UiButton { TargetGraphic = image });
        if (labelId != null)
        {
            // The label sits above the button's lip.
            var label = Fill("Label", node, 24, 22, 24, 8);
            Text(label, labelId, labelSize, ColorF.White, bold: true);
            label.Get<UiText>()!.TouchTarget = false;
        }
        if (soundId != null) button.OnClick.AddAuthored(() => SoundSystem.instance?.PlayInterfaceSound(soundId));
        return button;
    }
}
