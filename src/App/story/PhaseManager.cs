using Engine.Core;
using Kovra.Shell;

namespace Kovra.Story;

/// <summary>
/// Shows and hides a game's phase pages: the introduction, the synthesis and the panel behind them.
/// A game derives from it when it has more phase pages (an information phase, the play page) and
/// hides or shows them around the base behaviour.
/// </summary>
public class PhaseManager : SceneComponent
{
    /// <summary>The introduction phase.</summary>
    public IntroStory? m_IntroStory;
    /// <summary>The synthesis phase.</summary>
    public SynthesisStory? m_SynthesisStory;
    /// <summary>The panel behind the phase pages.</summary>
    public Node? m_PhasesPanel;

    /// <summary>Shows the introduction (told the first time it shows) with the header's replay button.</summary>
    public virtual void ShowIntro()
    {
        HideAllPhasePages();
        SetPanelVisibility(true);
        m_SynthesisStory?.Node.SetActive(false);
        m_IntroStory?.Node.SetActive(true);
        Header.instance?.EnableRefreshButton(true);
    }

    /// <summary>Shows the synthesis (told, and the play counted, the first time it shows) with the replay button.</summary>
    public virtual void ShowSynthesis()
    {
        HideAllPhasePages();
        SetPanelVisibility(true);
        m_SynthesisStory?.Node.SetActive(true);
        Header.instance?.EnableRefreshButton(true);
    }

    /// <summary>Hides the panel, the introduction and the synthesis.</summary>
    public virtual void HideAllPhasePages()
    {
        SetPanelVisibility(false);
        m_IntroStory?.Node.SetActive(false);
        m_SynthesisStory?.Node.SetActive(false);
    }

    /// <summary>Hides the phase pages and shows the panel; subclasses then show their information phase.</summary>
    public virtual void ShowInfos()
    {
        HideAllPhasePages();
        SetPanelVisibility(true);
    }

    /// <summary>
    /// A new play begins (the first one, or a replay without reloading the game): the phases a play
    /// ends on are made fresh, so that every play is told, shown and counted like the first.
    /// Games with more end phases reset them too.
    /// </summary>
    public virtual void BeginPlay() => m_SynthesisStory?.ResetForNewPlay();

    /// <summary>Shows or hides the panel when there is one.</summary>
    public void SetPanelVisibility(bool isOn) => m_PhasesPanel?.SetActive(isOn);
}
