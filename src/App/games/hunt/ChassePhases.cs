using Engine.UI;
using Kovra.Shell;
using Kovra.Story;

namespace Kovra.Games.Hunt;

/// <summary>The hunt's phases: the introduction and the information story (the synthesis pages sit over the game panel).</summary>
public sealed class PhaseManager_Chasse : PhaseManager
{
    /// <summary>The information story.</summary>
    public InfoStory? m_InfoStory;

    /// <summary>Hides the information, then shows the introduction.</summary>
    public override void ShowIntro()
    {
        m_InfoStory?.Node.SetActive(false);
        base.ShowIntro();
    }

    /// <summary>Hides every phase page, the information included.</summary>
    public override void HideAllPhasePages()
    {
        base.HideAllPhasePages();
        m_InfoStory?.Node.SetActive(false);
    }

    /// <summary>Shows the information story on the panel, with the header's replay button.</summary>
    public override void ShowInfos()
    {
        HideAllPhasePages();
        SetPanelVisibility(true);
        m_InfoStory?.Node.SetActive(true);
        Header.instance?.EnableRefreshButton(true);
    }
}

/// <summary>
/// The hunt's introduction: its start button opens the game panel. A child who has already ended a
/// hunt sees that button fade in while the introduction is still told.
/// </summary>
public sealed class IntroStory_Chasse : IntroStory
{
    /// <summary>The start button.</summary>
    public UiButton? m_StartGameButton;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        base.OnStarted();
        if (m_StartGameButton == null) return;
        if (ChasseManager.Repetitions() <= 0)
        {
            m_StartGameButton.Node.SetActive(false);
            return;
        }
        m_StartGameButton.Node.SetActive(true);
        m_StartGameButton.Interactable = true;
        DisplayPlayGameButton();
    }

    /// <summary>Fades the start button in over a second.</summary>
    public void DisplayPlayGameButton()
    {
        if (m_StartGameButton?.Image is { } image) image.Color = Engine.Rendering.ColorF.White.WithAlpha(0);
        if (m_StartGameButton != null) UIManager.instance?.FadeButton(m_StartGameButton, 1, 1, true);
    }

    /// <summary>Ends the introduction and opens the game panel with a fresh house.</summary>
    public override void OnClickValidateIntro()
    {
        base.OnClickValidateIntro();
        ChasseManager.instance?.SetGamePanelVisibility(true);
    }
}

/// <summary>The hunt's information story: its replay button plays a new hunt.</summary>
public sealed class InfoStory_Chasse : InfoStory
{
    /// <summary>Puts the phases away and plays a fresh hunt.</summary>
    public override void OnClickReplayButton() => Chasse_GameManager.instance?.ResetGame();
}
