using Engine.Core;
using Engine.UI;

namespace Kovra.Story;

/// <summary>
/// An information phase: its story is told each time it shows; the home and replay buttons stay
/// hidden until the story's end, and hide again when the child goes back before the end.
/// </summary>
public class InfoStory : SceneComponent
{
    /// <summary>Leaves the game.</summary>
    public UiButton? m_HomeButton;
    /// <summary>Plays the game again (its meaning is given by subclasses).</summary>
    public UiButton? m_ReplayButton;
    /// <summary>Authored reaction to the end of the information story.</summary>
    public ActionList? m_OnEndStoryEvent;
    /// <summary>The story, built from the phase's sequences.</summary>
    public Story m_Story = new();

    private FooterListener? m_footer;

    /// <summary>The enable step: <see cref="Initialize"/>.</summary>
    protected override void OnEnabled() => Initialize();

    /// <summary>Listens to the footer, hides the buttons and tells the story.</summary>
    public void Initialize()
    {
        // The authored reaction runs first, then the buttons'.
        (m_footer ??= new(() =>
        {
            m_OnEndStoryEvent?.Invoke();
            OnEndStory();
        }, OnEndSequence)).Listen();
        InitializeButtons();
        InitializeStory();
        StartStory();
    }

    /// <summary>The disable step: stops listening to the footer.</summary>
    protected override void OnDisabled() => m_footer?.Stop();

    /// <summary>Hides the home and replay buttons (those present).</summary>
    public void InitializeButtons()
    {
        if (m_HomeButton != null) InitializeHomeButton();
        if (m_ReplayButton != null) InitializeReplayButton();
    }

    /// <summary>The home button: invisible, unusable, leading home.</summary>
    public void InitializeHomeButton()
    {
        if (m_HomeButton != null) PhaseButtons.Prepare(m_HomeButton, OnClickHomeButton);
    }

    /// <summary>The replay button: invisible, unusable, leading to <see cref="OnClickReplayButton"/>.</summary>
    public void InitializeReplayButton()
    {
        if (m_ReplayButton != null) PhaseButtons.Prepare(m_ReplayButton, OnClickReplayButton);
    }

    /// <summary>The story gets every sequence under the phase.</summary>
    public void InitializeStory() => m_Story.m_Sequences = GetAllInChildren<Sequence>(includeInactive: true);

    /// <summary>Tells the story on the footer.</summary>
    public void StartStory()
    {
        if (MessageFooter.instance == null)
        {
            Log.Warning("MessageFooter is missing", this);
            return;
        }
        MessageFooter.instance.StartStory(m_Story);
    }

    /// <summary>Hides every sequence of the story.</summary>
    public void HideSequences()
    {
        foreach (var sequence in m_Story.m_Sequences) sequence.Node.SetActive(false);
    }

    /// <summary>The story ended: the buttons fade in and become usable.</summary>
    public void OnEndStory()
    {
        // Both fades run: only the first replaces a fade started earlier with reset.
        if (m_HomeButton != null) PhaseButtons.FadeIn(m_HomeButton, resetFade: true);
        if (m_ReplayButton != null) PhaseButtons.FadeIn(m_ReplayButton, resetFade: m_HomeButton == null);
    }

    /// <summary>
    /// A sequence ended: when it is the second to last, the buttons hide again, so that going back and
    /// forth keeps them hidden until the story's very end.
    /// </summary>
    public void OnEndSequence()
    {
        var footer = MessageFooter.instance;
        if (footer != null && m_Story.m_Sequences.Count == footer.m_CurrentIndexSequence + 2) InitializeButtons();
    }

    /// <summary>Presses the header's return button.</summary>
    public void OnClickHomeButton() => PhaseButtons.PressHeaderReturn();

    /// <summary>Plays the game again (nothing in the base).</summary>
    public virtual void OnClickReplayButton() { }
}
