namespace Kovra.Story;

/// <summary>
/// A component's reactions to the footer's story, subscribed while the component is enabled: call
/// <see cref="Listen"/> from its enable step and <see cref="Stop"/> from its disable step. A phase
/// whose object is moved (a game root placed under the game page is disabled and enabled again)
/// so keeps hearing the end of its story, and a disabled phase never reacts to another one's.
/// </summary>
public sealed class FooterListener
{
    private readonly Action m_onEndStory;
    private readonly Action? m_onEndSequence;

    /// <summary>Reactions to the end of the story and, when given, to the end of each sequence.</summary>
    public FooterListener(Action onEndStory, Action? onEndSequence = null)
    {
        ArgumentNullException.ThrowIfNull(onEndStory);
        m_onEndStory = onEndStory;
        m_onEndSequence = onEndSequence;
    }

    /// <summary>Subscribes the reactions (once, however often it is called).</summary>
    public void Listen()
    {
        Stop();
        MessageFooter.OnEndStory += m_onEndStory;
        if (m_onEndSequence != null) MessageFooter.OnEndSequence += m_onEndSequence;
    }

    /// <summary>Unsubscribes the reactions.</summary>
    public void Stop()
    {
        MessageFooter.OnEndStory -= m_onEndStory;
        if (m_onEndSequence != null) MessageFooter.OnEndSequence -= m_onEndSequence;
    }
}
