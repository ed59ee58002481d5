using Engine.Core;
using Kovra.Shell;
using Kovra.Story;

namespace Kovra.Games.Sleep;

/// <summary>
/// The sleep study with Maitre Hibou: the introduction, the choice of recording (the full one of
/// the sleep laboratory or the lighter one at home), sensor placement with the night, the reading
/// of the night's curves, their explanations and the end page. It switches the phase pages and the
/// play panels and tells the phases' lines in the footer.
/// </summary>
public sealed class JoueAvecMaitreHibou : SceneComponent
{
    private static readonly SingleInstance<JoueAvecMaitreHibou> s_Instance = new("Multiple JoueAvecMaitreHibou instances found. Destroying...", LogKind.Error);

    /// <summary>The controller of the loaded game.</summary>
    public static JoueAvecMaitreHibou? instance => s_Instance.Current;

    /// <summary>The game's root.</summary>
    public GameRoot? m_GameRoot;
    /// <summary>The play area.</summary>
    public Node? m_Gamepanel;
    /// <summary>The phase pages.</summary>
    public PhaseManager_Hibou? m_PhaseManager;
    /// <summary>Sensor placement.</summary>
    public Poly_Placement? m_PolyPlacement;
    /// <summary>Curve reading.</summary>
    public Poly_Curves? m_PolyCurves;
    /// <summary>The last story told.</summary>
    public Kovra.Story.Story? m_Story;

    private bool m_StartPending;

    // Loaded from the shell, the game runs one frame in its own scene before it is placed on the game page.
    private bool WaitsForPlacement => GameManager.instance != null && Node.Parent == null;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!s_Instance.Claim(this)) return;
        m_GameRoot ??= GetInParents<GameRoot>(includeInactive: true) ?? Get<GameRoot>();
        m_PhaseManager?.Node.SetActive(false);
    }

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

    /// <inheritdoc />
    protected override void OnDestroyed() => s_Instance.Release(this);

    private void HidePlay()
    {
        m_PolyPlacement?.SetVisibility(false);
        m_PolyCurves?.SetVisibility(false);
        m_Gamepanel?.SetActive(false);
    }

    /// <summary>The introduction.</summary>
    public void ShowIntro()
    {
        m_PhaseManager?.HideAllPhasePages();
        HidePlay();
        m_PhaseManager?.Node.SetActive(true);
        m_PhaseManager?.ShowIntro();
    }

    /// <summary>The introduction again.</summary>
    public void StartGame() => ShowIntro();

    /// <summary>The choice of recording.</summary>
    public void ShowGameSelection()
    {
        m_PhaseManager?.HideAllPhasePages();
        HidePlay();
        m_PhaseManager?.Node.SetActive(true);
        m_PhaseManager?.ShowGameSelectionStory();
    }

    /// <summary>Back to the choice of recording (the end page's replay).</summary>
    public void RelaunchIntro() => ShowGameSelection();

    /// <summary>Sensor placement for a recording: the full one (nine sensors) or the light one (five).</summary>
    public void InitializeGamePhase_Placement(bool polysomnograph)
    {
        Log.Info("InitializeGamePhase_Placement, poly = " + (polysomnograph ? "True" : "False"), this);
        m_PhaseManager?.HideAllPhasePages();
        m_PolyCurves?.SetVisibility(false);
        m_Gamepanel?.SetActive(true);
        m_PolyPlacement?.InitializeGame(polysomnograph);
    }

    /// <summary>Curve reading, after the morning.</summary>
    public void InitializeGamePhase_Curves()
    {
        m_PhaseManager?.HideAllPhasePages();
        m_PolyPlacement?.SetVisibility(false);
        m_Gamepanel?.SetActive(true);
        m_PolyCurves?.Initialize();
    }

    /// <summary>The explanations of the traces, after the synthesis.</summary>
    public void ShowCurvesInfos()
    {
        m_PhaseManager?.HideAllPhasePages();
        m_PolyPlacement?.SetVisibility(false);
        m_Gamepanel?.SetActive(true);
        m_PolyCurves?.SetEndGamePanelVisibility(false);
        m_PolyCurves?.m_CurvesInfosPanel?.SetVisibility(true);
    }

    /// <summary>The information story.</summary>
    public void ShowInfos()
    {
        m_PhaseManager?.HideAllPhasePages();
        m_PhaseManager?.ShowInfos();
        m_PhaseManager?.Node.SetActive(true);
        HidePlay();
    }

    /// <summary>The end page, after the last explanation.</summary>
    public void ShowEndPage()
    {
        m_PolyCurves?.m_CurvesInfosPanel?.Node.SetActive(false);
        m_PolyCurves?.m_GamePanel?.SetActive(false);
        m_PhaseManager?.HideAllPhasePages();
        m_Gamepanel?.SetActive(true);
        m_PolyCurves?.SetEndGamePanelVisibility(true);
    }

    /// <summary>Tells sequences in the footer (one after the other without waiting for the next arrow when asked); an end action runs when the last one ends.</summary>
    public void StartStory(List<Sequence> sequenceList, Action? onStoryEnd = null, bool playAtOnce = false)
    {
        ArgumentNullException.ThrowIfNull(sequenceList);
        Log.Info("StartStory, Sequences count: " + sequenceList.Count, this);
        m_Story = new Kovra.Story.Story(sequenceList) { m_PlayAtOnce = playAtOnce };
        if (sequenceList.Count == 0) return;
        Log.Info("StartStory, sequence 0 comments count: " + sequenceList[0].m_Comments.Count, this);
        if (onStoryEnd != null) sequenceList[^1].m_EventToInvokeAtEndSequence.AddAuthored(onStoryEnd);
        if (MessageFooter.instance == null) Log.Warning("MessageFooter is missing", this);
        else MessageFooter.instance.StartStory(m_Story);
    }

    /// <summary>Hides the footer.</summary>
    public void HideMessageFooter() => MessageFooter.instance?.Hide();
}
