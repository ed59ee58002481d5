using System.Collections;
using Engine.Core;
using Engine.Input;
using Kovra.Profiles;
using KovraAsset;

namespace Kovra.Shell;

/// <summary>
/// Developer scene: the whole shell with a child playing, to look at the header and the popup in
/// the window without going through the pages. Keys (clear of the language and diagnostics keys): F5 a
/// child page, F6 a parent page, F7 a game page, F8 the popup with the parental gate, F9 twenty points
/// won, F10 the points blinking, F12 a yes/no popup.
/// With no stored profile a child is made in memory; the points keys store the change like any
/// other, so run it with --data-dir on a scratch folder. It is in no page and no family.
/// </summary>
public static class HeaderDemoScene
{
    /// <summary>Path of the scene.</summary>
    public const string Path = "Scenes/Dev/HeaderDemo";

    /// <summary>Builds the shell and the demonstration's keys.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ShellScene.Build(scene);
        // On the shell's root, which survives the game scenes it loads.
        scene.Roots[0].Add(new HeaderDemo());
    }
}

/// <summary>The demonstration's keys (see <see cref="HeaderDemoScene"/>).</summary>
public sealed class HeaderDemo : SceneComponent
{
    /// <inheritdoc />
    protected override IEnumerator? OnStartedRoutine() => Begin();

    private static IEnumerator Begin()
    {
        // The game manager reads the stored profiles on its first frame.
        yield return null;
        var game = GameManager.instance;
        if (game == null) yield break;
        if (game.m_Profiles.Count == 0)
            game.m_Profiles.Add(new Profile(0, "Léa", "Profile_01", 0, game.m_BonusSkitsOriginals) { m_TotalScore = 150, m_RemainingScore = 120 });
        game.UpdateCurrentProfile(0);
        Show("GameSelection");
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (DeveloperKeys.Pressed(Key.F5)) Show("GameSelection");
        if (DeveloperKeys.Pressed(Key.F6)) Show("Parent_ProfileCreationEdition");
        if (DeveloperKeys.Pressed(Key.F7)) GameManager.instance?.LoadGame(TestGameScene.Path);
        if (DeveloperKeys.Pressed(Key.F8))
            GenericPopup.instance?.Show(PopupConfig.Confirmation("POPUP_ConfirmationToExternLinkTitle", "POPUP_ConfirmationToExternLink",
                new PopupButtonConfig("POPUP_Cancel"), new PopupButtonConfig("POPUP_Validate"), ParentalGate.Draw()));
        if (DeveloperKeys.Pressed(Key.F9)) ScoreManager.instance?.ChangeScore(false, 20, 1f);
        if (DeveloperKeys.Pressed(Key.F10)) Header.instance?.BlinkScore();
        if (DeveloperKeys.Pressed(Key.F12)) GenericPopup.instance?.ShowSimpleYesNoPopup("POPUP_ProfileDeletionTitle", "POPUP_ProfileDeletionText", null);
    }

    private static void Show(string page)
    {
        var ui = UIManager.instance;
        ui?.ShowPage(ui.GetPageValueByIsName(page));
    }
}
