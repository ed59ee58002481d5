using Kovra.Widgets;

namespace Kovra.Games.Hunt;

/// <summary>The hunt's countdown, which the tutorial makes blink.</summary>
public sealed class Countdown_Chasse : Countdown
{
    /// <summary>The blink of the clock.</summary>
    public Blinker? m_Blinker;
    /// <summary>The blinks of the figures.</summary>
    public List<TextBlinker> m_TextBlinkers = [];

    /// <inheritdoc />
    protected override void OnStarted() => FindBlinkers();

    private void FindBlinkers()
    {
        m_Blinker ??= Get<Blinker>();
        if (m_TextBlinkers.Count == 0) m_TextBlinkers = GetAllInChildren<TextBlinker>(includeInactive: true);
    }

    /// <summary>Sets the blink of the clock and its figures.</summary>
    public void Blink(bool isBlinking)
    {
        FindBlinkers();
        if (m_Blinker != null) m_Blinker.m_Blink = isBlinking;
        foreach (var blinker in m_TextBlinkers) blinker.m_Blink = isBlinking;
    }
}
