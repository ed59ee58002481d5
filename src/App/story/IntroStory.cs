using Engine.Core;
using Engine.UI;
using Kovra.Sound;

namespace Kovra.Story;

/// <summary>
/// The introduction of a game: its story is told the first time the phase shows; the start buttons
/// are hidden while it is told (a child never sees a button that does nothing) and come, usable,
/// when the story ends. Pressing one ends the introduction and begins a play; a game's subclass then
/// starts it (shows the game page, starts the game).
/// </summary>
public class IntroStory : SceneComponent
{
    /// <summary>The buttons that end the introduction and start the play.</summary>
    public List<UiButton> m_StartGameButtons = [];
    /// <summary>Interface sound of a start button.</summary>
    public string m_PlayButtonSoundId = "BUTTON_Play";
    /// <summary>The introduction story (filled from the phase's sequences when empty).</summary>
    public Story m_Story = new();
    /// <summary>Set once a start button was pressed.</summary>
    public bool m_IntroPassed;

    private FooterListener? m_footer;

    /// <summary>The enable step: listens to the footer.</summary>
    protected override void OnEnabled() => (m_footer ??= new(OnEndStory, OnEndSequence)).Listen();

    /// <summary>The start step: prepares the buttons and tells the story.</summary>
    protected override void OnStarted()
    {
        InitializeStartGameButton();
        InitializeStory();
        StartStory();
    }

    /// <summary>Clears the passed flag; an empty story gets every sequence under the phase, in hierarchy order.</summary>
    public virtual void InitializeStory()
    {
        m_IntroPassed = false;
        if (m_Story.m_Sequences.Count == 0) m_Story.m_Sequences.AddRange(GetAllInChildren<Sequence>(includeInactive: true));
    }

    /// <summary>Tells the story on the footer.</summary>
    public virtual void StartStory()
    {
        if (MessageFooter.instance == null)
        {
            Log.Warning("MessageFooter is missing", this);
            return;
        }
        MessageFooter.instance.StartStory(m_Story);
    }

    /// <summary>Hides every sequence of the story.</summary>
    public virtual void HideSequences()
    {
        foreach (var sequence in m_Story.m_Sequences) sequence.Node.SetActive(false);
    }

    /// <summary>Hides the start buttons until the story's end, each listening once to <see cref="OnClickValidateIntro"/>.</summary>
    public virtual void InitializeStartGameButton()
    {
        foreach (var button in m_StartGameButtons)
        {
            button.Interactable = false;
            button.OnClick.RemoveListener(OnClickValidateIntro);
            button.OnClick.AddListener(OnClickValidateIntro);
            button.Node.SetActive(false);
        }
    }

    /// <summary>The story ended: the start buttons become usable.</summary>
    public virtual void OnEndStory()
    {
        foreach (var button in m_StartGameButtons)
        {
            button.Node.SetActive(true);
            button.Interactable = true;
        }
    }

    /// <summary>A sequence ended (nothing in the base).</summary>
    public virtual void OnEndSequence() { }

    /// <summary>
    /// A start button (or a replay, which comes back here): the introduction is passed, a new play
    /// begins on the phase manager, the footer and the introduction hide.
    /// </summary>
    public virtual void OnClickValidateIntro()
    {
        m_IntroPassed = true;
        GetInParents<PhaseManager>(includeInactive: true)?.BeginPlay();
        SoundSystem.instance?.PlayInterfaceSound(m_PlayButtonSoundId);
        MessageFooter.instance?.Hide();
        Node.SetActive(false);
    }

    /// <summary>The disable step: stops listening to the footer.</summary>
    protected override void OnDisabled() => m_footer?.Stop();
}
