using Engine.Core;
using Kovra.Shell;
using Kovra.Story;

namespace Kovra.Games.Hunt;

/// <summary>How a hunt ended; the synthesis pages are in this order.</summary>
public enum ChasseEndStatus
{
    /// <summary>Lives lost, or fewer than 25 allergens found.</summary>
    Failure = 0,
    /// <summary>25 to 32 found.</summary>
    Success = 1,
    /// <summary>All 33 found.</summary>
    FlawlessSuccess = 2,
}

/// <summary>
/// The hunt's scene controller: it switches between the phases (introduction and information) and
/// the game panel (the rooms and the side panel), shows the synthesis page of a hunt's ending over
/// the panel and counts the hunt, and tells the game's stories on the footer.
/// </summary>
public sealed class ChasseManager : SceneComponent
{
    private static readonly SingleInstance<ChasseManager> s_Instance = new("Multiple ChasseManager instances found. Destroying...", LogKind.Error);

    /// <summary>The single controller.</summary>
    public static ChasseManager? instance => s_Instance.Current;

    /// <summary>The phases.</summary>
    public PhaseManager_Chasse? m_PhaseManager;
    /// <summary>The rooms and the side panel.</summary>
    public Node? m_GamePanel;
    /// <summary>The game scene's root; its catalogue entry names the game's activity record.</summary>
    public GameRoot? m_GameRoot;
    /// <summary>One page per end status, in status order.</summary>
    public List<ChasseSynthesisPage> m_SynthesisPages = [];
    /// <summary>The last story told.</summary>
    public Story.Story? m_Story;

    // Loaded from the shell, the game runs one frame in its own scene before the game manager moves it
    // under the game page, which switches it off and on again: the introduction opens once in place.
    private bool m_StartPending;
    private readonly HashSet<(Sequence, Action)> m_endActions = [];
    private bool WaitsForPlacement => GameManager.instance != null && Node.Parent == null;

    /// <inheritdoc />
    protected override void OnCreated() => s_Instance.Claim(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => s_Instance.Release(this);

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (WaitsForPlacement) m_StartPending = true;
        else ShowIntro();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!m_StartPending || WaitsForPlacement) return;
        m_StartPending = false;
        ShowIntro();
    }

    /// <summary>Times the current child has ended the hunt (0 when the profile has no record of it).</summary>
    public static int Repetitions()
    {
        var id = instance?.m_GameRoot?.m_Game?.m_Id ?? GameManager.instance?.m_CurrentGame?.m_Id;
        return id == null ? 0 : GameManager.instance?.m_CurrentProfile?.GetActivityDataById(id)?.m_RepetitionNumber ?? 0;
    }

    /// <summary>The introduction: synthesis pages and game panel hidden, the phases shown.</summary>
    public void ShowIntro()
    {
        HideSynthesisPages();
        SetGamePanelVisibility(false, false);
        SetPhaseManagerVisibility(true);
        m_PhaseManager?.ShowIntro();
    }

    /// <summary>Same as <see cref="InitializePhase"/>.</summary>
    public void InitializePhase() => ShowIntro();

    /// <summary>Shows (with a reset of the house) or hides the game panel.</summary>
    public void SetGamePanelVisibility(bool isOn) => SetGamePanelVisibility(isOn, true);

    /// <summary>Shows or hides the game panel; shown, the phases and synthesis pages go away, and a reset readies the house.</summary>
    public void SetGamePanelVisibility(bool isOn, bool reset)
    {
        if (isOn)
        {
            HideSynthesisPages();
            m_PhaseManager?.Node.SetActive(false);
        }
        m_GamePanel?.SetActive(isOn);
        if (isOn && reset) Chasse_GameManager.instance?.InitializeGame();
    }

    /// <summary>Hides the game panel, then shows or hides the phases.</summary>
    public void SetPhaseManagerVisibility(bool isOn)
    {
        m_GamePanel?.SetActive(false);
        m_PhaseManager?.Node.SetActive(isOn);
    }

    /// <summary>Shows the page of an index alone (none when hidden) and tells its story.</summary>
    public void ShowSynthesis(bool isOn, int index)
    {
        for (var i = 0; i < m_SynthesisPages.Count; i++) m_SynthesisPages[i].Node.SetActive(isOn && i == index);
        if (isOn && index >= 0 && index < m_SynthesisPages.Count) m_SynthesisPages[index].Tell();
    }

    /// <summary>A hunt ended: the page of its status over the game panel, and the hunt counted once in the profile.</summary>
    public void ShowSynthesis(ChasseEndStatus status)
    {
        SetGamePanelVisibility(true, false);
        ShowSynthesis(true, (int)status);
        IncrementActivityRepetition();
    }

    /// <summary>Counts one ended hunt in the current profile's record of the game, with its date, and saves the profile.</summary>
    public void IncrementActivityRepetition() => GameManager.instance?.m_CurrentProfile?.IncrementCurrentActivityData();

    /// <summary>The information story over the phases' panel.</summary>
    public void ShowInfos()
    {
        HideSynthesisPages();
        SetPhaseManagerVisibility(true);
        m_PhaseManager?.ShowInfos();
    }

    /// <summary>Tells sequences as a story; an end action runs at the end of the last one.</summary>
    public void StartStory(List<Sequence> sequenceList, Action? onStoryEnd = null)
    {
        ArgumentNullException.ThrowIfNull(sequenceList);
        Log.Info("StartStory, Sequences count: " + sequenceList.Count, this);
        m_Story = new Story.Story(sequenceList);
        if (onStoryEnd != null && sequenceList.Count > 0)
        {
            // Told again (a replay, a second reminder), the sequence keeps one copy of the action.
            if (m_endActions.Add((sequenceList[^1], onStoryEnd))) sequenceList[^1].AddEventToInvoke(Sequence.EventType.OnEnd, onStoryEnd);
        }
        StartStory();
    }

    /// <summary>Tells the last story given.</summary>
    public void StartStory()
    {
        if (MessageFooter.instance == null || m_Story == null)
        {
            Log.Warning("MessageFooter is missing", this);
            return;
        }
        MessageFooter.instance.StartStory(m_Story);
    }

    /// <summary>Hides the footer (for binding).</summary>
    public void HideMessageFooter() => MessageFooter.instance?.Hide();

    /// <summary>Sets how long a line shows when the sound is off (for binding).</summary>
    public void MessageDurationIfMute(float duration)
    {
        if (MessageFooter.instance != null) MessageFooter.instance.m_MessageDurationIfMute = duration;
    }

    private void HideSynthesisPages()
    {
        foreach (var page in m_SynthesisPages) page.Node.SetActive(false);
    }
}
