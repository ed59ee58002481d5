using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Engine.UI;
using Kovra.Shell;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Profiles;

/// <summary>
/// Every change of the child's points goes through here: the header's figure counts up or down to
/// the new number, a sound plays, and only when the count has finished is the change written to the
/// current profile (which is then stored). A change started while another is still counting writes
/// the first one at once and goes on from its target.
/// </summary>
public sealed class ScoreManager : SceneComponent
{
    private static readonly SingleInstance<ScoreManager> s_Instance = new("Multiple ScoreManagers Found", LogKind.Error);

    /// <summary>The single instance.</summary>
    public static ScoreManager? instance => s_Instance.Current;

    /// <summary>Maps the count's progress (0 to 1) to the blend from the old number to the new one; it holds 1 beyond 1.</summary>
    public Curve m_ScoreAnimationCurve = Curve.EaseOut(0, 0, 1, 1);
    /// <summary>Not read: each change brings its own duration.</summary>
    public float m_AnimationDuration = 1;
    /// <summary>Interface sound played when a change starts.</summary>
    public string m_ScoreSoundId = "AddPoints";
    /// <summary>Not read: the sound is played by its id.</summary>
    public AudioClip? m_AudioClip;
    /// <summary>True from the start of a change until it has been written to the profile.</summary>
    public bool m_ScoreIsBeingUpdated;

    // The header's points figure.
    private UiText? m_ScoreText;
    // The number the figure is heading for: the points left to spend, every change already started included.
    private int m_Score;
    // Target of the change that runs.
    private int m_ScoreToReach;
    // The change started by ChangeScore, if it runs, and what it will write.
    private RoutineHandle? m_ChangeScoreCoroutine;
    private Change? m_RememberedChange;

    private bool m_Initialized;

    /// <summary>
    /// The points left once every change started has been written: the current profile's points left
    /// while nothing is being counted, the figure being counted towards otherwise.
    /// </summary>
    public int? PointsToCome => m_ScoreIsBeingUpdated ? m_Score : GameManager.instance?.m_CurrentProfile?.m_RemainingScore;

    /// <summary>Becomes the instance; a second score manager removes its own object.</summary>
    public void Initialize()
    {
        if (!s_Instance.Claim(this)) return;
        m_Initialized = true;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (!m_Initialized) Initialize();
    }

    /// <summary>
    /// Takes the current profile's points left and the header's figure; called whenever a profile
    /// becomes current. Points still counting for another child are written to that child at once,
    /// and the figure shows the new child's points.
    /// </summary>
    public void UpdateScoreValues()
    {
        var profile = GameManager.instance?.m_CurrentProfile;
        m_ScoreText = Header.instance?.m_Score;
        if (m_ChangeScoreCoroutine is { IsRunning: true } && m_RememberedChange is { Written: false } counting && counting.Owner != profile)
        {
            StopRoutine(m_ChangeScoreCoroutine);
            Write(counting);
            if (profile != null && m_ScoreText != null) m_ScoreText.Text = profile.m_RemainingScore.ToString(CultureInfo.InvariantCulture);
        }
        if (profile != null) m_Score = profile.m_RemainingScore;
    }

    /// <summary>Adds or spends points with a count of the given seconds; a change still counting is written at once first.</summary>
    public void ChangeScore(bool removePoints, int amount, float animationDuration)
    {
        if (m_ChangeScoreCoroutine is { IsRunning: true } && m_RememberedChange is { Written: false } interrupted)
        {
            StopRoutine(m_ChangeScoreCoroutine);
            Write(interrupted);
        }
        var change = new Change(removePoints, amount);
        m_RememberedChange = change;
        m_ChangeScoreCoroutine = StartRoutine(Run(change, animationDuration));
    }

    /// <summary>
    /// One change as a routine, for callers that wait for its end inside their own routine; it is not
    /// remembered, so a later <see cref="ChangeScore"/> does not stop it.
    /// </summary>
    public IEnumerator ChangeScoreCoroutine(bool removePoints, int amount, float animationDuration) =>
        Run(new Change(removePoints, amount), animationDuration);

    private IEnumerator Run(Change change, float animationDuration)
    {
        m_ScoreIsBeingUpdated = true;
        var timer = 0f;
        var start = m_Score;
        m_ScoreToReach = Saturated(m_Score, change.Remove ? -(long)change.Amount : change.Amount);
        m_Score = m_ScoreToReach;
        var target = m_ScoreToReach;
        SoundSystem.instance?.PlayInterfaceSound(m_ScoreSoundId);
        while (timer <= animationDuration)
        {
            timer += Clock.Delta;
            var progress = animationDuration > 0 ? timer / animationDuration : 1;
            var t = Math.Clamp(m_ScoreAnimationCurve.Evaluate(progress), 0, 1);
            var shown = start + ((double)target - start) * t;
            if (m_ScoreText != null) m_ScoreText.Text = ((int)shown).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        yield return null;
        Write(change);
    }

    /// <summary>A score plus a change, held within the range of the stored whole numbers instead of wrapping round.</summary>
    public static int Saturated(int score, long change) => (int)Math.Clamp(score + change, int.MinValue, int.MaxValue);

    private void Write(Change change)
    {
        if (change.Written) return;
        change.Written = true;
        GameManager.EditScoreInProfile(change.Owner, change.Remove, change.Amount);
        m_ScoreIsBeingUpdated = false;
    }

    // A change of points, for the child who was current when it started.
    private sealed class Change(bool remove, int amount)
    {
        public Profile? Owner { get; } = GameManager.instance?.m_CurrentProfile;
        public bool Remove { get; } = remove;
        public int Amount { get; } = amount;
        public bool Written { get; set; }
    }
}

/// <summary>Developer tool: with left control held, keypad plus adds 100 points and keypad minus removes 100.</summary>
public sealed class AddScore : SceneComponent
{
    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!DeveloperKeys.Held(Key.LeftControl)) return;
        if (DeveloperKeys.Pressed(Key.KeypadPlus)) AddToScore(100);
        if (DeveloperKeys.Pressed(Key.KeypadMinus)) RemoveFromScore(100);
    }

    /// <summary>Adds points with a one-second count.</summary>
    public void AddToScore(int score) => ScoreManager.instance?.ChangeScore(false, score, 1f);

    /// <summary>Removes points with a one-second count.</summary>
    public void RemoveFromScore(int score) => ScoreManager.instance?.ChangeScore(true, score, 1f);
}

/// <summary>Counts one finished play of the current game when the story it sits in ends; at most one per enabling.</summary>
public sealed class UpdateActivityData : SceneComponent
{
    private FooterListener? m_footer;

    /// <inheritdoc />
    protected override void OnEnabled() => (m_footer ??= new(IncrementData)).Listen();

    /// <inheritdoc />
    protected override void OnDisabled() => m_footer?.Stop();

    /// <summary>Counts the play in the current profile and stops listening.</summary>
    public void IncrementData()
    {
        GameManager.instance?.m_CurrentProfile?.IncrementCurrentActivityData();
        m_footer?.Stop();
    }
}
