using Engine.Core;
using Engine.Input;
using Engine.UI;
using Kovra.Profiles;
using KovraAsset;

namespace Kovra.Shell;

/// <summary>
/// Escape goes back, as desktop users expect: it backs out of the popup on top (the generic popup,
/// else a game's popup), leaves the pause screen, or else does what the header's return button
/// does. It does nothing while a game loads (touches are blocked) or while points are being counted
/// into the profile, so it never leaves a game in the middle of writing its progress.
/// </summary>
public sealed class BackKey : SceneComponent
{
    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!Keyboard.Pressed(Key.Escape)) return;
        // The popup backs out even when Escape was ending the typing of its answer.
        if (GenericPopup.instance is { IsShown: true } popup)
        {
            popup.BackOut();
            return;
        }
        // Otherwise an Escape that ended the typing in a field does nothing more.
        if (UiEvents.KeyboardTaken || !UiEvents.Enabled) return;
        if (ScoreManager.instance is { m_ScoreIsBeingUpdated: true }) return;

        var ui = UIManager.instance;
        if (ui?.m_PauseScreen is { ActiveSelf: true })
        {
            Press(ui.m_UnpauseButton);
            return;
        }
        var gamePopup = ui?.m_PopupLayer?.GetInChildren<GamePopup>();
        if (gamePopup != null)
        {
            Press(gamePopup.m_CloseButton);
            return;
        }
        if (Header.instance is { Node.ActiveInHierarchy: true } header) Press(header.m_ButtonReturn);
    }

    private static void Press(UiButton? button)
    {
        if (button is { Node.ActiveInHierarchy: true } && button.IsInteractable()) button.OnClick.Invoke();
    }
}
