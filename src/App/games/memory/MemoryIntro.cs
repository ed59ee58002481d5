using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Memory;

/// <summary>
/// A staged introduction panel a scene may open the game with: the guide's puppet tells two
/// sequences, moving and zooming between them over three backgrounds, and a validate button that
/// appears at the end starts the game.
/// </summary>
public sealed class MemoryIntro : SceneComponent
{
    /// <summary>Starts the game; shown at the end of the story.</summary>
    public UiButton? m_ValidateButton;
    /// <summary>Sound of the validate button.</summary>
    public string m_PlayButtonSoundId = "BUTTON_Play";
    /// <summary>The lines of the two sequences (the first two lists are told).</summary>
    public List<List<Comment>> m_IntroComments = [];
    /// <summary>The panel's background image.</summary>
    public UiImage? m_IntroBackground;
    /// <summary>The three backgrounds: at the start, after the first sequence, after the second.</summary>
    public Picture?[] m_IntroBackgrounds = [];
    /// <summary>Sequences told so far.</summary>
    public int m_PhaseCounter;
    /// <summary>The guide's puppet.</summary>
    public Node? m_Puppet;
    /// <summary>Where the puppet stands at the start, after the first sequence and after the second.</summary>
    public Vector3 m_FirstPosition = new(91.5f, 80.5f, 0), m_SecondPosition = new(88, 80.5f, 0), m_ThirdPosition = new(88, 80.5f, 0);
    /// <summary>The puppet's scale, resting and zoomed in.</summary>
    public Vector3 m_NormalScale = new(0.7f, 0.7f, 1), m_ZoomedScale = new(1, 1, 1);
    /// <summary>The panel's own sequence.</summary>
    public Sequence? m_Sequence;

    /// <inheritdoc />
    protected override void OnCreated() => m_Sequence = Get<Sequence>();

    /// <inheritdoc />
    protected override void OnStarted() => InitializeIntro();

    private FooterListener? m_footer;

    /// <summary>The enable step: listens to the footer.</summary>
    protected override void OnEnabled() => (m_footer ??= new(OnEndStory, OnEndSequence)).Listen();

    /// <summary>The disable step: stops listening to the footer.</summary>
    protected override void OnDisabled() => m_footer?.Stop();

    /// <summary>Wires the validate button (hidden until the end), shows the puppet and stages the first view.</summary>
    public void InitializeIntro()
    {
        if (m_ValidateButton != null)
        {
            m_ValidateButton.OnClick.AddListener(OnClickValidateIntro);
            m_ValidateButton.Node.SetActive(false);
        }
        m_Puppet?.SetActive(true);
        m_Sequence?.m_Comments.Clear();
        m_PhaseCounter = 0;
        SetVisuals(m_NormalScale, m_FirstPosition, Background(0));
    }

    /// <summary>Places and scales the puppet and shows a background.</summary>
    public void SetVisuals(Vector3 puppetScale, Vector3 puppetPosition, Picture? sceneBackground)
    {
        if (m_Puppet != null)
        {
            m_Puppet.Transform.LocalPosition = puppetPosition;
            m_Puppet.Transform.LocalScale = puppetScale;
        }
        if (m_IntroBackground != null) m_IntroBackground.Picture = sceneBackground;
    }

    /// <summary>Tells the two sequences of the introduction (for binding).</summary>
    public void StartIntroStory()
    {
        var sequences = new List<Sequence>();
        for (var i = 0; i < 2; i++)
        {
            var node = Node.Find("IntroSequence" + i) ?? UiNode.Create("IntroSequence" + i, Node);
            var sequence = node.Get<Sequence>() ?? node.Add<Sequence>();
            sequence.m_Comments = i < m_IntroComments.Count ? [.. m_IntroComments[i]] : [];
            sequences.Add(sequence);
        }
        if (MessageFooter.instance == null) Log.Warning("MessageFooter is missing", this);
        else MessageFooter.instance.StartStory(new Kovra.Story.Story(sequences));
    }

    // After the first sequence the puppet comes closer; after the second it steps back.
    private void OnEndSequence()
    {
        m_PhaseCounter++;
        if (m_PhaseCounter == 1) SetVisuals(m_ZoomedScale, m_SecondPosition, Background(1));
        else if (m_PhaseCounter == 2) SetVisuals(m_NormalScale, m_ThirdPosition, Background(2));
    }

    private void OnEndStory() => m_ValidateButton?.Node.SetActive(true);

    /// <summary>Starts the game: the sound, the puppet and the footer put away, the panel closed.</summary>
    public void OnClickValidateIntro()
    {
        SoundSystem.instance?.PlayInterfaceSound(m_PlayButtonSoundId);
        m_Puppet?.SetActive(false);
        MessageFooter.instance?.Hide();
        m_PhaseCounter = 0;
        JoueAvecMaitreQuenottes.instance?.StartGame();
        Node.SetActive(false);
    }

    private Picture? Background(int index) => index < m_IntroBackgrounds.Length ? m_IntroBackgrounds[index] : null;
}
