using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Timing;
using Engine.UI;
using Kovra.Sound;
using Kovra.Widgets;

namespace Kovra.Story;

/// <summary>
/// A flower whose petals fall off one by one. As a repetition counter (a line the child repeats), a
/// group of petals falls at each repetition and the heart shows how many are left. As a timer, the
/// petals fall evenly over the time while the heart shows minutes and seconds and a clock ticks.
/// </summary>
public sealed class CountdownFlower : SceneComponent
{
    /// <summary>Impulse given to a falling petal along its own up direction.</summary>
    public float m_ForceToAdd = 420;
    /// <summary>Range of the random spin impulse of a falling petal.</summary>
    public Vector2 m_MinAndMaxTorqueToAdd = new(-5, 5);
    /// <summary>Time before a fallen petal is hidden.</summary>
    public float m_DelayForHidePetal = 1.4f;
    /// <summary>Minutes, separator (the repetitions left in repetition mode) and seconds.</summary>
    public UiText? m_MinutesTimerDisplay, m_Separator, m_SecondsTimerDisplay;
    /// <summary>The petals, collected from the flower when first needed.</summary>
    public List<Petal> m_Petals = [];
    /// <summary>Duration used when a countdown is started with 0 seconds.</summary>
    public float m_CountdownTimeInSecTest = 10;
    /// <summary>Restart the ticking when the countdown runs and the ambiance channel is silent.</summary>
    public bool m_ReplayAmbiantSoundOnUnpaused = true;
    /// <summary>Ticking sound, on the ambiance channel.</summary>
    public string m_CountdownTickingSoundId = "ClockTicking";
    /// <summary>Interface sound at the end of the countdown.</summary>
    public string m_CountdownEndSoundId = "ClockEnding";
    /// <summary>Interface sound at each repetition.</summary>
    public string m_RepetitionSoundId = "TUTO_repeat";
    /// <summary>Holds the countdown (set by the game).</summary>
    public bool m_IsPaused;
    /// <summary>Raised when the countdown reaches 0.</summary>
    public ActionList? m_OnCountdownEnded;
    /// <summary>Time left, in seconds.</summary>
    public float m_TimeLeft;
    /// <summary>The countdown's full duration, in seconds.</summary>
    public float m_SecondsCountdown;
    /// <summary>The running countdown.</summary>
    public RoutineHandle? m_CountdownCoroutine;
    /// <summary>Repetitions asked and left.</summary>
    public int m_NbRepetition, m_NbRepetitionLeft;
    /// <summary>Petals still on the flower in repetition mode.</summary>
    public List<Petal> m_PetalsLeft = [];
    /// <summary>Every active image of the flower, found when it is created.</summary>
    public UiImage[] m_CountdownImages = [];

    /// <inheritdoc />
    protected override void OnCreated() => m_CountdownImages = [.. GetAllInChildren<UiImage>()];

    private static SoundSystem? Sound => SoundSystem.instance;

    private void CollectPetals()
    {
        m_Petals = GetAllInChildren<Petal>();
        foreach (var petal in m_Petals) petal.Initialize();
    }

    /// <summary>Shows the flower for a number of repetitions, every petal in place.</summary>
    public void InitializeRepetition(int nbRepetition)
    {
        m_NbRepetition = m_NbRepetitionLeft = nbRepetition;
        if (m_MinutesTimerDisplay != null) m_MinutesTimerDisplay.Text = string.Empty;
        if (m_SecondsTimerDisplay != null) m_SecondsTimerDisplay.Text = string.Empty;
        ShowCount();
        if (m_Petals.Count == 0) CollectPetals();
        else
        {
            StopAllRoutines();
            m_CountdownCoroutine = null;
            foreach (var petal in m_Petals) petal.Reset();
        }
        m_PetalsLeft = [.. m_Petals];
        Node.SetActive(true);
    }

    private void ShowCount()
    {
        if (m_Separator != null) m_Separator.Text = m_NbRepetitionLeft.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One repetition: a group of petals falls (one in eight), the sound plays and the count goes down.</summary>
    public void RepetitionTrigger()
    {
        if (m_PetalsLeft.Count == 0) return;
        var n = Math.Min(m_PetalsLeft.Count, m_Petals.Count / 8);
        var random = EngineContext.Current.Random;
        for (var i = 0; i < n; i++)
        {
            var petal = m_PetalsLeft[random.Next(m_PetalsLeft.Count)];
            DropPetal(petal);
            m_PetalsLeft.Remove(petal);
        }
        if (!string.IsNullOrEmpty(m_RepetitionSoundId)) Sound?.PlayInterfaceSound(m_RepetitionSoundId);
        m_NbRepetitionLeft--;
        ShowCount();
    }

    private void DropPetal(Petal petal)
    {
        petal.Detach(m_ForceToAdd, m_MinAndMaxTorqueToAdd);
        if (Node.ActiveInHierarchy) StartRoutine(HidePetalAfterDelay(petal));
    }

    private IEnumerator HidePetalAfterDelay(Petal petal)
    {
        yield return Wait.Seconds(m_DelayForHidePetal);
        petal.Hide();
    }

    /// <summary>Starts a countdown of a number of seconds (0: the test duration) with the ticking.</summary>
    public void StartCountdown(float seconds)
    {
        StopCountdown(false);
        Initialize(seconds);
        if (Node.ActiveInHierarchy) m_CountdownCoroutine = StartRoutine(StartCountdownCoroutine());
        if (!string.IsNullOrEmpty(m_CountdownTickingSoundId)) Sound?.PlayAmbient(m_CountdownTickingSoundId, SoundSystem.DefaultVolume);
    }

    /// <summary>Stops the ticking and the countdown; destroys the flower when asked.</summary>
    public void StopCountdown(bool destroyIt)
    {
        Sound?.StopAmbient();
        if (m_CountdownCoroutine != null)
        {
            StopRoutine(m_CountdownCoroutine);
            m_CountdownCoroutine = null;
        }
        if (destroyIt) World.Destroy(Node);
    }

    /// <summary>Prepares a countdown: its duration, every petal in place, the full time shown.</summary>
    public void Initialize(float seconds)
    {
        m_OnCountdownEnded ??= new ActionList();
        if (m_Petals.Count == 0) CollectPetals();
        var duration = seconds == 0 ? m_CountdownTimeInSecTest : seconds;
        m_TimeLeft = m_SecondsCountdown = duration;
        foreach (var petal in m_Petals) petal.Reset();
        DisplayDigitCountdown(duration);
    }

    private IEnumerator StartCountdownCoroutine()
    {
        m_TimeLeft = m_SecondsCountdown;
        var duration = m_SecondsCountdown;
        if (duration <= 0) yield break;
        var petalCount = m_Petals.Count;
        var share = petalCount == 0 ? float.PositiveInfinity : duration / petalCount;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"eachPetalDuration : {share} ({duration} / {petalCount})"));
        var petalClock = 0f;
        var petalIndex = 0;
        var ambient = Sound?.m_AudioSourceAmbient;
        while (m_TimeLeft > 0)
        {
            while (m_IsPaused)
            {
                if (ambient is { IsPlaying: true }) ambient.Pause();
                yield return null;
            }
            if (ambient != null && !ambient.IsPlaying && m_ReplayAmbiantSoundOnUnpaused && !Clock.IsPaused && !string.IsNullOrEmpty(m_CountdownTickingSoundId))
            {
                if (ambient.IsPaused) ambient.Resume();
                else Sound?.PlayAmbient(m_CountdownTickingSoundId, SoundSystem.DefaultVolume);
            }
            var dt = Clock.Delta;
            m_TimeLeft = Math.Clamp(m_TimeLeft - dt, 0, duration);
            petalClock += dt;
            if (MathF.Round(petalClock, 2) >= MathF.Round(share, 2))
            {
                petalClock = 0;
                if (petalIndex < petalCount) DropPetal(m_Petals[petalIndex]);
                petalIndex++;
            }
            DisplayDigitCountdown(m_TimeLeft);
            yield return null;
        }
        Sound?.StopAmbient();
        if (!string.IsNullOrEmpty(m_CountdownEndSoundId)) Sound?.PlayInterfaceSound(m_CountdownEndSoundId);
        m_OnCountdownEnded?.Invoke();
        m_CountdownCoroutine = null;
    }

    /// <summary>Shows a time as two-digit minutes and seconds, the seconds rounded up (59.3 s shows 01 00).</summary>
    public void DisplayDigitCountdown(float seconds)
    {
        var (minutes, secs) = CountdownDigits.Texts(seconds);
        if (m_MinutesTimerDisplay != null) m_MinutesTimerDisplay.Text = minutes;
        if (m_SecondsTimerDisplay != null) m_SecondsTimerDisplay.Text = secs;
    }

    /// <summary>Sets the opacity of every image and the three texts, keeping their colours.</summary>
    public void SetAlpha(float alpha)
    {
        foreach (var image in m_CountdownImages) image.Alpha = alpha;
        foreach (var text in new[] { m_MinutesTimerDisplay, m_Separator, m_SecondsTimerDisplay })
            if (text != null) text.Alpha = alpha;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Held(Key.LeftControl) && DeveloperKeys.Pressed(Key.M)) StartCountdown(10);
        if (!DeveloperKeys.Held(Key.RightControl)) return;
        if (DeveloperKeys.Pressed(Key.Up)) InitializeRepetition(8);
        if (DeveloperKeys.Pressed(Key.Down)) RepetitionTrigger();
    }
}

/// <summary>A petal of the countdown flower: a small 2D body, still until it is detached.</summary>
public sealed class Petal : SceneComponent
{
    /// <summary>Sound of a petal coming off (authored; the flower plays its own sounds).</summary>
    public string m_PetalDetachingSoundId = string.Empty;
    /// <summary>The petal's 2D body.</summary>
    public Body2D? m_Rigidbody2D;
    /// <summary>Local position recorded at <see cref="Initialize"/>.</summary>
    public Vector3 m_StartPos;
    /// <summary>Local rotation recorded at <see cref="Initialize"/>.</summary>
    public Quaternion m_StartRot = Quaternion.Identity;

    /// <summary>Records the resting place and finds the body.</summary>
    public void Initialize()
    {
        m_StartPos = Transform.LocalPosition;
        m_StartRot = Transform.LocalRotation;
        m_Rigidbody2D = Get<Body2D>();
    }

    /// <summary>Shows the petal back in place, still.</summary>
    public void Reset()
    {
        Node.SetActive(true);
        if (m_Rigidbody2D != null)
        {
            m_Rigidbody2D.Simulated = false;
            m_Rigidbody2D.Velocity = Vector2.Zero;
            m_Rigidbody2D.AngularVelocity = 0;
        }
        Transform.LocalPosition = m_StartPos;
        Transform.LocalRotation = m_StartRot;
    }

    /// <summary>Lets the petal fall: pushed along its own up direction and spun by a random amount.</summary>
    public void Detach(float impulseForce, Vector2 minAndMaxTorqueValue)
    {
        if (m_Rigidbody2D == null) return;
        m_Rigidbody2D.Simulated = true;
        var up = Transform.Up;
        m_Rigidbody2D.AddImpulse(new Vector2(up.X, up.Y) * impulseForce);
        var t = (float)EngineContext.Current.Random.NextDouble();
        m_Rigidbody2D.AddTorqueImpulse(minAndMaxTorqueValue.X + (minAndMaxTorqueValue.Y - minAndMaxTorqueValue.X) * t);
    }

    /// <summary>Hides the petal and stops its body.</summary>
    public void Hide()
    {
        Node.SetActive(false);
        if (m_Rigidbody2D != null) m_Rigidbody2D.Simulated = false;
    }
}
