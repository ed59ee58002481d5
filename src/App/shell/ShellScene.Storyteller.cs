using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kovra.Sound;
using Kovra.Story;
using Kovra.Widgets;

namespace Kovra.Shell;

public static partial class ShellScene
{
    /// <summary>Height of the storyteller footer on the reference canvas.</summary>
    public const float FooterHeight = 240;

    // The storyteller footer along the bottom of the screen: the guide in its round window on the
    // left (it pops a little above the bar), the line in a speech bubble, and the previous and next
    // buttons on the right. The footer takes touches so that nothing under it is pressed by mistake.
    private static partial void BuildStoryteller(Node root, Node canvas)
    {
        var node = UiNode.Create("Footer", canvas);
        var rect = node.Rect();
        rect.Stretch();
        rect.AnchorMax = new Vector2(1, 0);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = new Vector2(0, FooterHeight);

        UiBuild.Image(UiBuild.Fill("Panel", node), "shell/footer", sliced: true, touchTarget: true);

        var frame = UiBuild.Place("GuideFrame", node, Vector2.Zero, new Vector2(20, 10), new Vector2(276, 276));
        UiBuild.Image(frame, "shell/guide_frame").TouchTarget = false;
        var guideArea = UiBuild.Place("GuideArea", frame, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(196, 235));
        var guide = GuideAnimations.AddGuide(guideArea);

        var bubble = UiBuild.Fill("Bubble", node, 300, 20, 430, 18);
        var bubbleImage = UiBuild.Image(bubble, "shell/speech_bubble", sliced: true);
        bubbleImage.Border = new Vector4(64);
        bubbleImage.TouchTarget = false;
        var textNode = UiBuild.Fill("Text", bubble, 66, 44, 36, 24);
        var message = UiBuild.Text(textNode, "EmptyText", 52, align: UiAlign.MiddleLeft);
        var text = textNode.Get<UiText>()!;
        text.BestFit = true;
        text.MinSize = 44;
        text.MaxSize = 52;
        text.TouchTarget = false;

        var (previous, previousPart) = FooterButton(node, "Previous", "icons/previous", -226);
        var (next, nextPart) = FooterButton(node, "Next", "icons/next", -36);

        var footer = node.Add(new MessageFooter
        {
            m_LeftButton = previous,
            m_RightButton = next,
            m_LeftButtonTransform = previousPart,
            m_RightButtonTransform = nextPart,
            m_LocalizedTextMessage = message,
            m_MessageDurationIfMute = 4,
            m_DelayAfterVoiceEnd = 0.5f,
            m_ButtonsAudioId = "FOOTER_Cue",
            m_ButtonsAudioNextPage = "BUTTON_NextPage",
            m_ButtonsAudioPreviousPage = "BUTTON_PreviousPage",
            m_AnimationMaxSize = 0.12f,
            m_AnimationSpeed = 2,
            m_CountdownFlowerPrefab = CountdownFlowerTemplate.Create(),
            m_GuideAnimator = guide,
        });
        root.Find("Sound")?.Get<SoundSystem>()?.m_OnAudioMute.AddAuthored(footer.OnMute, permanent: true);
    }

    // A round 160 x 160 button whose face (the part the pulse scales) is centred in its place.
    private static (UiButton Button, Transform Part) FooterButton(Node footer, string name, string picture, float x)
    {
        var place = UiBuild.Place(name, footer, new Vector2(1, 0.5f), new Vector2(x, 4), new Vector2(160, 160));
        var face = UiBuild.Fill("Button", place);
        var button = UiBuild.Button(face, picture);
        button.Interactable = false;
        return (button, face.Transform);
    }
}
