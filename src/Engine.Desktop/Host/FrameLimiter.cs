using System.Diagnostics;

namespace Engine.Desktop.Host;

/// <summary>
/// Holds a loop to a number of frames a second by sleeping until each frame's start time. Displays that
/// ignore vertical sync (software drivers, offscreen, some laptops) would otherwise draw hundreds of
/// frames a second and keep several cores busy. Start times follow a fixed schedule so that sleeping a
/// little long on one frame is made up on the next; a loop that falls more than a frame behind starts a
/// new schedule instead of racing to catch up.
/// </summary>
internal sealed class FrameLimiter
{
    private readonly long m_period;
    private long m_next = -1;

    public FrameLimiter(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        m_period = Stopwatch.Frequency / framesPerSecond;
    }

    /// <summary>Sleeps until the next frame may start.</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        if (m_next < 0) m_next = now;
        var wait = m_next - now;
        if (wait > 0)
        {
            // The sleep is rounded down to whole milliseconds; the last fraction is yielded away.
            var ms = (int)(wait * 1000 / Stopwatch.Frequency);
            if (ms > 0) Thread.Sleep(ms);
            while (Stopwatch.GetTimestamp() < m_next) Thread.Yield();
            now = Stopwatch.GetTimestamp();
        }
        m_next = now - m_next > m_period ? now + m_period : m_next + m_period;
    }
}
