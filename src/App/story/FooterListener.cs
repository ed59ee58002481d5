namespace Kovra.Story;

/// <summary>
/// A component's reactions to the footer's class-wide events, subscribed while the component is
/// enabled: call <see cref="Listen"/> from its enable step and <see cref="Stop"/> from its disable
/// step. A phase whose object is moved (a game root placed under the game page is disabled and
/// enabled again) so keeps hearing the end of its story, and a disabled phase never reacts to
/// another one's.
/// </summary>
public sealed class FooterListener
{
    private readonly Action? m_onEndStory;
    private readonly Action? m_onEndSequence;
    private readonly Action? m_onNextClicked;

    /// <summary>Reactions to the end of the story, to the end of each sequence and to a click of the next button; any may be left out.</summary>
    public FooterListener(Action? onEndStory = null, Action? onEndSequence = null, Action? onNextClicked = null)
    {
        m_onEndStory = onEndStory;
        m_onEndSequence = onEndSequence;
        m_onNextClicked = onNextClicked;
    }

    /// <summary>Subscribes the reactions (once, however often it is called).</summary>
    public void Listen()
    {
        Stop();
        if (m_onEndStory != null) MessageFooter.OnEndStory += m_onEndStory;
        if (m_onEndSequence != null) MessageFooter.OnEndSequence += m_onEndSequence;
        if (m_onNextClicked != null) MessageFooter.OnClickShowCommentNextButton += m_onNextClicked;
    }

    /// <summary>Unsubscribes the reactions.</summary>
    public void Stop()
    {
        if (m_onEndStory != null) MessageFooter.OnEndStory -= m_onEndStory;
        if (m_onEndSequence != null) MessageFooter.OnEndSequence -= m_onEndSequence;
        if (m_onNextClicked != null) MessageFooter.OnClickShowCommentNextButton -= m_onNextClicked;
    }
}
