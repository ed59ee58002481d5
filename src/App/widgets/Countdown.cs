using System.Collections;
using Engine.Core;
using Engine.Timing;
using Engine.UI;

namespace Kovra.Widgets;

/// <summary>
/// A minutes-and-seconds countdown on real time (a paused or slowed game does not slow it): it shows
/// the time left in two text fields and runs its end actions once when the time is up.
/// </summary>
public class Countdown : SceneComponent
{
    /// <summary>The minutes and the seconds of the display.</summary>
    public UiText? m_MinutesTimerDisplay, m_SecondsTimerDisplay;
    /// <summary>Run once when the time is up.</summary>
    public ActionList m_ActionWhenTriggerEnter = new();
    /// <summary>Seconds left.</summary>
    public float m_TimeLeft;
    /// <summary>Length of the countdown being run.</summary>
    public float m_SecondsCountdown;
    /// <summary>The running countdown, kept after the time is up until <see cref="Stop"/>.</summary>
    public RoutineHandle? m_CountdownCoroutine;
    /// <summary>Length set by <see cref="Initialize"/>.</summary>
    public int m_SecondsInitiliazed;

    /// <summary>Seconds left.</summary>
    public float TimeLeft => m_TimeLeft;

    /// <summary>Sets the length and shows it.</summary>
    public void Initialize(int seconds)
    {
        m_SecondsInitiliazed = seconds;
        m_TimeLeft = seconds;
        Display(seconds);
    }

    /// <summary>Starts a countdown from the full time; called while one is held, it stops that one instead.</summary>
    public void StartCountdown(int seconds)
    {
        if (m_CountdownCoroutine != null)
        {
            Stop();
            return;
        }
        m_SecondsCountdown = seconds;
        m_CountdownCoroutine = StartRoutine(Run(fromStart: true));
    }

    /// <summary><see cref="StartCountdown"/> with the length set by <see cref="Initialize"/>.</summary>
    public void StartCountdownWithInitializedSeconds() => StartCountdown(m_SecondsInitiliazed);

    /// <summary>Runs on from the time left (after <see cref="Stop"/>).</summary>
    public void ContinueCountdown()
    {
        Stop();
        m_CountdownCoroutine = StartRoutine(Run(fromStart: false));
    }

    /// <summary>Stops the countdown and forgets it.</summary>
    public void Stop()
    {
        StopRoutine(m_CountdownCoroutine);
        m_CountdownCoroutine = null;
    }

    /// <summary>The time left as "mm:ss".</summary>
    public string GetTimeLeft()
    {
        var (minutes, seconds) = Split(m_TimeLeft);
        return minutes + ":" + seconds;
    }

    /// <summary>Two-digit minutes and seconds of a time, the seconds rounded up (119.2 s reads 02 00, 0.4 s reads 00 01).</summary>
    public static (string Minutes, string Seconds) Split(float seconds) => CountdownDigits.Texts(seconds);

    private void Display(float seconds)
    {
        var (minutes, secs) = Split(seconds);
        if (m_MinutesTimerDisplay != null) m_MinutesTimerDisplay.Text = minutes;
        if (m_SecondsTimerDisplay != null) m_SecondsTimerDisplay.Text = secs;
    }

    private IEnumerator Run(bool fromStart)
    {
        if (fromStart) m_TimeLeft = m_SecondsCountdown;
        while (true)
        {
            if (m_TimeLeft <= 0)
            {
                m_ActionWhenTriggerEnter.Invoke();
                yield break;
            }
            m_TimeLeft = Math.Clamp(m_TimeLeft - Clock.RealDelta, 0, Math.Max(m_SecondsCountdown, m_TimeLeft));
            Display(m_TimeLeft);
            yield return Wait.PhysicsStep;
        }
    }
}
