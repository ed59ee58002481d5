namespace Kovra.Shell;

/// <summary>
/// A game that gives the header's replay button a meaning of its own (a quiz, a story game): call
/// <see cref="TakeOver"/> from its enable step and <see cref="GiveBack"/> from its disable step.
/// While taken over, the button plays its sound and runs the game's action instead of replaying the
/// footer's sequence; given back, it is off again.
/// </summary>
public sealed class RefreshButtonOverride
{
    private readonly Action m_onClick;

    /// <summary>An override that runs <paramref name="onClick"/> on every click of the replay button.</summary>
    public RefreshButtonOverride(Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        m_onClick = onClick;
    }

    /// <summary>Shows the replay button, leading to the action (subscribed once, however often it is called).</summary>
    public void TakeOver()
    {
        if (Header.instance is { } header)
        {
            // The header reads the override when the button is enabled, so it is set first.
            header.m_OverrideRefresh = true;
            header.EnableRefreshButton(true);
        }
        Header.OnClickRefreshAction -= m_onClick;
        Header.OnClickRefreshAction += m_onClick;
    }

    /// <summary>Stops listening and turns the replay button off, back to its usual meaning.</summary>
    public void GiveBack()
    {
        Header.OnClickRefreshAction -= m_onClick;
        if (Header.instance is { } header)
        {
            header.m_OverrideRefresh = false;
            header.EnableRefreshButton(false);
        }
    }
}
