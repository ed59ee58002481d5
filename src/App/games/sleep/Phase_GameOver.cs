using Engine.Rendering;
using Engine.UI;
using Kovra.Shell;

namespace Kovra.Games.Sleep;

/// <summary>
/// The end page: the guide's closing line, then the home and replay buttons fade in. Home leaves the
/// game the way the header's return does; replay goes back to the choice of recording.
/// </summary>
public sealed class Phase_GameOver : LevelStory
{
    /// <summary>Leaves the game.</summary>
    public UiButton? m_HomeButton;
    /// <summary>Plays again from the choice of recording.</summary>
    public UiButton? m_ReplayButton;

    /// <summary>The buttons wait, invisible, for the end of the line.</summary>
    public void InitializeButtons()
    {
        InitializeButton(m_HomeButton, OnClickHomeButton);
        InitializeButton(m_ReplayButton, OnClickReplayButton);
    }

    private static void InitializeButton(UiButton? button, Action action)
    {
        if (button == null) return;
        if (button.Image is { } image) image.Color = ColorF.White.WithAlpha(0);
        button.Interactable = false;
        button.OnClick.ReplaceListeners(action);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        InitializeButtons();
        base.OnEnabled();
    }

    /// <summary>The line ended: both buttons fade in and can be pressed.</summary>
    public override void OnEndStory()
    {
        base.OnEndStory();
        foreach (var button in new[] { m_HomeButton, m_ReplayButton })
        {
            if (button == null) continue;
            UIManager.instance?.FadeButton(button, 1, 1, true);
            button.Interactable = true;
        }
    }

    /// <summary>Leaves the game as the header's return button does.</summary>
    public void OnClickHomeButton() => Header.instance?.m_ButtonReturn?.OnClick.Invoke();

    /// <summary>Plays again from the choice of recording.</summary>
    public void OnClickReplayButton() => JoueAvecMaitreHibou.instance?.RelaunchIntro();
}
