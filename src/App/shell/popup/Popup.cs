using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Localization;
using Kovra.Profiles;
using Kovra.Sound;
using Kovra.Widgets;

namespace KovraAsset;

/// <summary>
/// A small reward card: a coloured band, an icon, a title and a row of stars. Its button gives the
/// child one point per star and removes the card.
/// </summary>
public sealed class Popup : SceneComponent
{
    /// <summary>The image coloured per reward.</summary>
    public UiImage? m_Background;
    /// <summary>The reward's icon.</summary>
    public UiImage? m_Icon;
    /// <summary>The reward's title.</summary>
    public LocalizedText? m_Title;
    /// <summary>The star copied once per star.</summary>
    public NodeTemplate? m_StarTemplate;
    /// <summary>Where the stars are placed.</summary>
    public Node? m_StarHolder;
    /// <summary>The card's button.</summary>
    public UiButton? m_Button;
    /// <summary>Number of stars shown, and points given.</summary>
    public int m_StarsCount;

    /// <summary>Colours the card, sets its icon and title, and places that many stars.</summary>
    public void BuildPopup(ColorF color, Picture? icon, string titleId, int stars)
    {
        if (m_Background != null) m_Background.Color = color;
        if (m_Icon != null)
        {
            m_Icon.Picture = icon;
            // An image without a picture would draw a plain block.
            m_Icon.Enabled = icon != null;
        }
        m_Title?.SetID(titleId, refreshLocal: true);
        if (m_StarHolder != null && m_StarTemplate != null)
            for (var i = 0; i < stars; i++) World.Spawn(m_StarTemplate, m_StarHolder);
        m_StarsCount = stars;
    }

    /// <summary>Gives one point per star with a one-second count-up and removes the card.</summary>
    public void SelfDestroy()
    {
        ScoreManager.instance?.ChangeScore(false, m_StarsCount, 1f);
        World.Destroy(Node);
    }

    /// <summary>One star of the row.</summary>
    public static readonly NodeTemplate StarTemplate = new("RewardStar", () =>
    {
        var star = UiNode.Create("Star");
        star.Rect().SizeDelta = new Vector2(150, 150);
        UiBuild.Image(star, "popup/star");
        return star;
    });

    /// <summary>The reward card over a dimmed screen; its button is bound to <see cref="SelfDestroy"/>.</summary>
    public static readonly NodeTemplate Template = new("RewardPopup", BuildTemplate);

    private static Node BuildTemplate()
    {
        var node = UiNode.Create("RewardPopup");
        node.Rect().Stretch();
        UiBuild.Image(node, null, Palette.Ink.WithAlpha(0.45f), touchTarget: true);
        var panel = UiBuild.Place("Panel", node, new Vector2(0.5f), Vector2.Zero, new Vector2(900, 720));
        UiBuild.Image(panel, "shell/panel", sliced: true);
        var band = UiBuild.Place("Band", panel, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(844, 150));
        var bandImage = UiBuild.Image(band, "shell/button_white", sliced: true);
        var title = UiBuild.Text(UiBuild.Fill("Title", band, 40, 26, 40, 14), "EmptyText", 64, ColorF.White, bold: true);
        var icon = UiBuild.Image(UiBuild.Place("Icon", panel, new Vector2(0.5f), new Vector2(0, 60), new Vector2(240, 240)), null);
        icon.PreserveAspect = true;
        var stars = UiBuild.Place("Stars", panel, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(700, 150));
        stars.Add(new UiHorizontalLayout { Spacing = 20, ChildAlignment = UiAlign.MiddleCenter });
        var button = UiBuild.Button(UiBuild.Place("OK", panel, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(400, 150)), "shell/button", "POPUP_OK", labelSize: 60);
        var popup = node.Add(new Popup
        {
            m_Background = bandImage, m_Icon = icon, m_Title = title, m_StarTemplate = StarTemplate, m_StarHolder = stars, m_Button = button,
        });
        button.OnClick.AddAuthored(popup.SelfDestroy);
        return node;
    }
}

/// <summary>
/// Makes reward cards by id (the voice exercises' rewards): each id has, at the same position of
/// the arrays, a colour, an icon, a title id and a number of stars.
/// </summary>
public sealed class PopupGenerator : SceneComponent
{
    /// <summary>The reward ids.</summary>
    public string[] m_PopupId = ["OneStar", "TwoStars", "ThreeStars"];
    /// <summary>Colour of each reward.</summary>
    public ColorF[] m_PopupColors = [Palette.Sky, Palette.Grass, Palette.Orange];
    /// <summary>Icon of each reward.</summary>
    public Picture?[] m_PopupIcons = [];
    /// <summary>Title id of each reward.</summary>
    public string[] m_PopupTitlesId = ["REWARD_OneStar", "REWARD_TwoStars", "REWARD_ThreeStars"];
    /// <summary>Stars of each reward.</summary>
    public int[] m_PopupStars = [1, 2, 3];
    /// <summary>The card copied for a reward.</summary>
    public NodeTemplate m_PopupTemplate = Popup.Template;
    /// <summary>Where the cards are placed.</summary>
    public Node? m_CanvasPopupParent;
    /// <summary>Interface sound of a card's button.</summary>
    public string m_OKSoundID = "BUTTON_OK";
    /// <summary>What a card's button starts next (the exercise's next wheel sentence).</summary>
    public Action? m_NextWheelSentence;

    /// <summary>Shows the card of a reward id; an unknown id shows nothing.</summary>
    public Popup? GeneratePopup(string id)
    {
        var index = Array.IndexOf(m_PopupId, id);
        if (index < 0) return null;
        var popup = World.Spawn<Popup>(m_PopupTemplate, m_CanvasPopupParent ?? Node);
        if (popup == null) return null;
        popup.BuildPopup(At(m_PopupColors, index, ColorF.White), At(m_PopupIcons, index, null), At(m_PopupTitlesId, index, string.Empty), At(m_PopupStars, index, 0));
        if (popup.m_Button != null)
        {
            popup.m_Button.OnClick.AddListener(() => m_NextWheelSentence?.Invoke());
            popup.m_Button.OnClick.AddListener(() => SoundSystem.instance?.PlayInterfaceSound(m_OKSoundID));
        }
        return popup;
    }

    // The arrays are parallel; a shorter one gives its default rather than failing.
    private static T At<T>(T[] values, int index, T fallback) => index < values.Length ? values[index] : fallback;
}
