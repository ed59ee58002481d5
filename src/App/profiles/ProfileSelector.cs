using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Widgets;

namespace Kovra.Profiles;

/// <summary>A profile's place in the home carousel: the child's picture in a coloured frame, and the name.</summary>
public sealed class ProfileSelector : SceneComponent
{
    /// <summary>The selector's button.</summary>
    public UiButton m_Button = null!;
    /// <summary>The child's picture.</summary>
    public UiImage m_ProfileImage = null!;
    /// <summary>The coloured frame.</summary>
    public UiImage m_ProfileFrame = null!;
    /// <summary>The name plate.</summary>
    public Node m_NameArea = null!;
    /// <summary>The name text.</summary>
    public UiText m_ProfileNameArea = null!;
    /// <summary>The name's localized text (disabled for a child's own name).</summary>
    public LocalizedText m_ProfileNameLocalizedText = null!;
    /// <summary>Shown in the add-a-child form.</summary>
    public Node m_AddChildContent = null!;

    /// <summary>The selector's template: 360 x 460 reference pixels.</summary>
    public static readonly NodeTemplate Template = new("ProfileSelector", Build);

    private static Node Build()
    {
        var node = UiNode.Create("ProfileSelector");
        node.Rect().SizeDelta = new Vector2(360, 460);
        var hit = UiBuild.Image(node, null, ColorF.Clear, touchTarget: true);
        var frameNode = UiBuild.Place("Frame", node, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(340, 340));
        var frame = UiBuild.Image(frameNode, "shell/profile_frame");
        var picture = UiBuild.Image(UiBuild.Fill("Picture", frameNode, 36, 36, 36, 36), null, ColorF.Clear);
        var add = UiBuild.Fill("AddChild", frameNode, 80, 80, 80, 80);
        UiBuild.Image(add, "icons/add");
        var nameArea = UiBuild.Place("NameArea", node, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(360, 110));
        UiBuild.Image(nameArea, "shell/button_white", sliced: true);
        var nameText = UiBuild.Fill("Name", nameArea, 20, 26, 20, 10);
        UiBuild.NameText(nameText, 50);
        var localized = nameText.Add(new LocalizedText { m_Id = "HOME_AddChild" });
        var selector = node.Add(new ProfileSelector
        {
            m_Button = node.Add(new UiButton { TargetGraphic = frame, PressScale = 0.92f }),
            m_ProfileImage = picture,
            m_ProfileFrame = frame,
            m_NameArea = nameArea,
            m_ProfileNameArea = nameText.Get<UiText>()!,
            m_ProfileNameLocalizedText = localized,
            m_AddChildContent = add,
        });
        hit.Alpha = 0;
        return node;
    }

    /// <summary>The add-a-child form: no picture, the plus sign and the "add a child" label.</summary>
    public void ShowAddChild()
    {
        m_ProfileImage.Picture = null;
        m_ProfileImage.Color = ColorF.Clear;
        m_ProfileFrame.Color = ColorF.White;
        m_AddChildContent.SetActive(true);
        m_NameArea.SetActive(true);
        m_ProfileNameLocalizedText.Enabled = true;
        m_ProfileNameLocalizedText.SetID("HOME_AddChild", refreshLocal: true);
    }

    /// <summary>Shows a child's picture, frame colour and name.</summary>
    public void ShowProfile(Picture? picture, ColorF frameColor, string name)
    {
        m_AddChildContent.SetActive(false);
        m_NameArea.SetActive(true);
        m_ProfileImage.Picture = picture;
        m_ProfileImage.Color = ColorF.White;
        m_ProfileFrame.Color = frameColor;
        // A child's own name is never overwritten by a language change.
        m_ProfileNameLocalizedText.Enabled = false;
        m_ProfileNameArea.RichText = false;
        m_ProfileNameArea.Text = name;
    }
}
