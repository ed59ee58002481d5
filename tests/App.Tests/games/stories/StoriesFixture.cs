using App.Tests.Shell;
using Engine.Persistence;
using Kovra.Profiles;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace App.Tests.Games.Stories;

/// <summary>The real application, driven as a child drives it: launchers, the game popup, the footer's arrows.</summary>
internal sealed class StoriesFixture : IDisposable
{
    public const string ProfileKey = "profile_0";

    /// <summary>A child who has played the opening story (or a fresh start with no child when <paramref name="storedProfile"/> is null).</summary>
    public StoriesFixture(string? storedProfile, Action<ShellFixture>? beforeStart = null)
    {
        Shell = new ShellFixture(more: _ =>
        {
            if (storedProfile != null) PreferenceStore.SetString(ProfileKey, storedProfile);
        });
        beforeStart?.Invoke(Shell);
    }

    /// <summary>Ana, who has played the opening story once and has 40 points.</summary>
    public const string PlayedFirstGame = "0#Ana#Profile_01#0#1#0#0#01/01/2026#40#40#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&";

    public ShellFixture Shell { get; }

    public HeadlessHost Host => Shell.Host;

    public MessageFooter Footer => MessageFooter.instance!;

    public Page_GameSelection Selection => (Page_GameSelection)Shell.Ui.GetPageByIsPageValue(Shell.Value("GameSelection"))!;

    /// <summary>The profile as it is stored now.</summary>
    public static Profile Stored => new(PreferenceStore.GetString(ProfileKey));

    /// <summary>Shows the game selection for the stored child.</summary>
    public void OpenSelectionForStoredChild()
    {
        Shell.Game.GetProfilsUpdated();
        Shell.Game.UpdateCurrentProfile(0);
        Shell.Ui.ShowPage(Shell.Value("GameSelection"));
        Host.Frame();
    }

    /// <summary>Taps a launcher's plate, then the popup's play button, and waits until the game is on the game page.</summary>
    public void Launch(string gameId)
    {
        var launcher = Selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == gameId);
        Assert.False(launcher.IsComingSoon, $"{gameId} is part of the build");
        Assert.True(launcher.m_activated, $"{gameId} is open for the child");
        Shell.Launch(gameId);
    }

    /// <summary>Waits until the footer's next arrow can be pressed, presses it and waits for the next scene's first line.</summary>
    public void TapNext()
    {
        Host.RunUntil(() => Footer.m_RightButton.Interactable, 40);
        var scene = Footer.m_CurrentIndexSequence;
        Host.Tap(Footer.m_RightButton.Node);
        Host.RunUntil(() => Footer.m_CurrentIndexSequence != scene, 2);
        Host.Frame();
    }

    public void Dispose() => Shell.Dispose();
}
