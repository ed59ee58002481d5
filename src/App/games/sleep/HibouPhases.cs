using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Kovra.Shell;
using Kovra.Story;

namespace Kovra.Games.Sleep;

/// <summary>The sleep study's phase pages: the introduction, the choice of recording and the information story.</summary>
public sealed class PhaseManager_Hibou : PhaseManager
{
    /// <summary>The information story.</summary>
    public InfoStory? m_InfoStory;
    /// <summary>The choice of recording.</summary>
    public LevelStory? m_GameSelectionStory;

    /// <summary>Every phase page hidden, the information and the choice included.</summary>
    public override void HideAllPhasePages()
    {
        base.HideAllPhasePages();
        m_InfoStory?.Node.SetActive(false);
        m_GameSelectionStory?.SetVisibility(false);
    }

    /// <summary>The information story with the header's replay button.</summary>
    public override void ShowInfos()
    {
        HideAllPhasePages();
        SetPanelVisibility(true);
        m_InfoStory?.Node.SetActive(true);
        Header.instance?.EnableRefreshButton(true);
    }

    /// <summary>The choice of recording, which tells its line.</summary>
    public void ShowGameSelectionStory()
    {
        HideAllPhasePages();
        SetPanelVisibility(true);
        m_GameSelectionStory?.SetVisibility(true);
    }
}

/// <summary>
/// The sleep study's introduction: a child who has already done a sleep study gets the start button
/// at once, fading in while the owl speaks; the start button opens the choice of recording.
/// </summary>
public sealed class IntroStory_Poly : IntroStory
{
    /// <summary>The play area.</summary>
    public Node? m_GamePanel;
    /// <summary>The start button a returning child sees at once.</summary>
    public UiButton? m_StartGameButton;
    /// <summary>The game's phase manager.</summary>
    public PhaseManager? m_PhaseManager;

    /// <summary>The base start; then the start button at once for a returning child.</summary>
    protected override void OnStarted()
    {
        base.OnStarted();
        if (m_StartGameButton == null) return;
        var id = GetInParents<GameRoot>(includeInactive: true)?.m_Game?.m_Id ?? "GAME_SleepStudy";
        if (GameManager.instance?.m_CurrentProfile?.GetActivityDataById(id) is not { m_RepetitionNumber: > 0 }) return;
        m_StartGameButton.Node.SetActive(true);
        m_StartGameButton.Interactable = true;
        if (m_StartGameButton.Image is { } image)
        {
            image.Color = ColorF.White.WithAlpha(0);
            UIManager.instance?.FadeButton(m_StartGameButton, 1, 1, true);
        }
    }

    /// <summary>Ends the introduction and opens the choice of recording.</summary>
    public override void OnClickValidateIntro()
    {
        base.OnClickValidateIntro();
        (m_PhaseManager ?? GetInParents<PhaseManager>(includeInactive: true))?.HideAllPhasePages();
        m_GamePanel?.SetActive(true);
        JoueAvecMaitreHibou.instance?.ShowGameSelection();
    }
}

/// <summary>
/// A story panel: shown, it tells the sequences under it; at the end of its story it reveals a panel
/// and runs its end actions. It listens to the footer only while shown, once.
/// </summary>
public class LevelStory : SceneComponent
{
    /// <summary>The story it tells.</summary>
    public Kovra.Story.Story m_Story = new();
    /// <summary>Shown when the story ends.</summary>
    public Node? m_PanelToDisplayOnStoryEnd;
    /// <summary>Run when the story ends.</summary>
    public readonly ActionList m_OnEndStoryCustomEvent = new();

    private FooterListener? m_footer;
    private bool m_telling;

    /// <summary>Listens to the footer, gathers its sequences, shows itself and tells them.</summary>
    public void Initialize()
    {
        (m_footer ??= new(HandleEndStory, OnEndSequence)).Listen();
        m_PanelToDisplayOnStoryEnd?.SetActive(false);
        m_Story = new Kovra.Story.Story(GetAllInChildren<Sequence>(includeInactive: true));
        Node.SetActive(true);
        m_telling = true;
        if (MessageFooter.instance == null) Log.Warning("MessageFooter is missing", this);
        else MessageFooter.instance.StartStory(m_Story);
    }

    /// <summary>Showing tells the story; hiding stops listening.</summary>
    public void SetVisibility(bool isOn)
    {
        if (isOn) Initialize();
        else Node.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (m_telling) m_footer?.Listen();
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        m_footer?.Stop();
        m_telling = false;
    }

    // Only the end of its own story counts (the footer's event is shared by every story).
    private void HandleEndStory()
    {
        if (MessageFooter.instance?.m_CurrentStory is { } current && current != m_Story) return;
        OnEndStory();
    }

    /// <summary>The story ended: the panel shows and the end actions run.</summary>
    public virtual void OnEndStory()
    {
        m_PanelToDisplayOnStoryEnd?.SetActive(true);
        m_OnEndStoryCustomEvent.Invoke();
    }

    /// <summary>A sequence ended.</summary>
    public virtual void OnEndSequence() { }

    /// <summary>Hides every sequence of its story.</summary>
    public void HideSequences()
    {
        foreach (var sequence in m_Story.m_Sequences) sequence.Node.SetActive(false);
    }
}
