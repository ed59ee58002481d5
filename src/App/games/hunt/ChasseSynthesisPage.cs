using System.Globalization;
using Engine.Core;
using Engine.UI;
using Kovra.Sound;
using Kovra.Story;

namespace Kovra.Games.Hunt;

/// <summary>
/// A synthesis page of the hunt (failure, success or flawless): the fox's lines, the number of
/// allergens found, and the replay, information and home buttons, which fade in once the lines are told.
/// </summary>
public sealed class ChasseSynthesisPage : SceneComponent
{
    /// <summary>The fox's lines.</summary>
    public Sequence? m_Sequence;
    /// <summary>Plays a fresh hunt.</summary>
    public UiButton? m_ReplayButton;
    /// <summary>Opens the information story.</summary>
    public UiButton? m_InfoButton;
    /// <summary>Leaves the game.</summary>
    public UiButton? m_HomeButton;
    /// <summary>The number found, out of the house's allergens ("28 / 33").</summary>
    public UiText? m_FoundText;

    /// <summary>Hides the buttons, shows the number found and tells the lines; the buttons come at their end.</summary>
    public void Tell()
    {
        if (m_ReplayButton != null) PhaseButtons.Prepare(m_ReplayButton, () => Chasse_GameManager.instance?.ResetGame());
        if (m_InfoButton != null) PhaseButtons.Prepare(m_InfoButton, OnClickInfo);
        if (m_HomeButton != null) PhaseButtons.Prepare(m_HomeButton, PhaseButtons.PressHeaderReturn);
        var found = Chasse_RightPanelManager.instance?.GetAllergenFoundCount() ?? 0;
        if (m_FoundText != null) m_FoundText.Text = found.ToString(CultureInfo.InvariantCulture) + " / " + Chasse_GameManager.AllergenCount.ToString(CultureInfo.InvariantCulture);
        if (m_Sequence != null) ChasseManager.instance?.StartStory([m_Sequence], ShowButtons);
    }

    /// <summary>The buttons fade in and become usable.</summary>
    public void ShowButtons()
    {
        if (!Node.ActiveInHierarchy) return;
        var first = true;
        foreach (var button in new[] { m_HomeButton, m_ReplayButton, m_InfoButton })
        {
            if (button == null) continue;
            PhaseButtons.FadeIn(button, resetFade: first);
            first = false;
        }
    }

    private static void OnClickInfo()
    {
        SoundSystem.instance?.StopVoice();
        ChasseManager.instance?.ShowInfos();
    }
}
