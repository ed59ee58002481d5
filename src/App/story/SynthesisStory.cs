using Engine.Core;
using Engine.UI;
using Kovra.Shell;

namespace Kovra.Story;

/// <summary>
/// The synthesis of a game: the guide sums up and the play is counted, once per play (showing it again
/// in the same play tells nothing more; a replay begun on the phase manager makes it fresh again); the
/// home button fades in at the story's end. A game's subclass grants its points, shows end buttons or
/// chains a further phase.
/// </summary>
public class SynthesisStory : SceneComponent
{
    /// <summary>Leaves the game.</summary>
    public UiButton? m_HomeButton;
    /// <summary>Lines told when the phase has no sequence with lines of its own.</summary>
    public List<Comment> m_SynthesisComments = [];
    /// <summary>Points the synthesis grants (used by subclasses).</summary>
    public int m_ScoreToEarn;
    /// <summary>The phase manager, found among the ancestors when not set.</summary>
    public PhaseManager? m_PhaseManager;
    /// <summary>The story, built at initialisation.</summary>
    public Story m_Story = new();
    /// <summary>The sequences found under the phase.</summary>
    public List<Sequence> m_Sequences = [];
    /// <summary>Set once the synthesis was told in the current play.</summary>
    public bool m_Initialized;

    private FooterListener? m_footer;

    // The sequence that tells m_SynthesisComments when the phase has no lines of its own, made once.
    private Sequence? m_commentsSequence;

    /// <summary>The enable step: listens to the footer and, the first time in a play, tells the synthesis.</summary>
    protected override void OnEnabled()
    {
        (m_footer ??= new(OnEndStory, OnEndSequence)).Listen();
        if (!m_Initialized) Initialize();
    }

    /// <summary>The disable step: stops listening to the footer.</summary>
    protected override void OnDisabled() => m_footer?.Stop();

    /// <summary>Hides the home button, builds the story, tells it and counts one play of the current game.</summary>
    public virtual void Initialize()
    {
        InitializeButtons();
        m_PhaseManager ??= GetInParents<PhaseManager>(includeInactive: true);
        m_Story = new Story();
        m_Sequences = GetAllInChildren<Sequence>(includeInactive: true);
        if (m_commentsSequence != null) m_Sequences.Remove(m_commentsSequence);
        if (m_Sequences.Count > 0 && m_Sequences[0].m_Comments.Count > 0) m_Story.m_Sequences = m_Sequences;
        else m_Story.m_Sequences.Add(m_commentsSequence ??= CommentsSequence());
        if (MessageFooter.instance == null) Log.Warning("MessageFooter is missing", this);
        else MessageFooter.instance.StartStory(m_Story);
        GameManager.instance?.m_CurrentProfile?.IncrementCurrentActivityData();
        m_Initialized = true;
    }

    /// <summary>
    /// A new play begins: the next showing tells the synthesis again and counts that play. Subclasses
    /// put back what a told synthesis changed.
    /// </summary>
    public virtual void ResetForNewPlay() => m_Initialized = false;

    // The authored lines on a sequence with no picture of its own: the footer's guide animates them.
    private Sequence CommentsSequence()
    {
        var node = Node.AddChild(Engine.UI.UiNode.Create("SynthesisComments"));
        return node.Add(new Sequence { m_Comments = m_SynthesisComments, m_Animator = MessageFooter.instance?.m_GuideAnimator });
    }

    /// <summary>Hides the home button (invisible, unusable, leading home).</summary>
    public virtual void InitializeButtons()
    {
        if (m_HomeButton != null) PhaseButtons.Prepare(m_HomeButton, OnClickHomeButton);
    }

    /// <summary>Presses the header's return button.</summary>
    public void OnClickHomeButton() => PhaseButtons.PressHeaderReturn();

    /// <summary>The story ended: the home button fades in and becomes usable.</summary>
    public virtual void OnEndStory()
    {
        if (m_HomeButton != null) PhaseButtons.FadeIn(m_HomeButton, resetFade: true);
    }

    /// <summary>A sequence ended (nothing in the base).</summary>
    public virtual void OnEndSequence() { }
}
