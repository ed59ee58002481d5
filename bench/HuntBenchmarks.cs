using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Persistence;
using Kovra;
using Kovra.Games.Hunt;
using Kovra.Shell;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of the allergen hunt in play, headless: the real shell with the
/// header, the living room with its seven allergens, the room buttons, the side panel with its
/// countdown running, and two allergens sparkling away. Reached the way a returning child gets there
/// (game selection, the game's popup, its play button, the introduction's start button, the start line).
/// </summary>
[MemoryDiagnoser]
public class HuntBenchmarks
{
    private HeadlessHost m_host = null!;
    private int m_frame;

    /// <summary>Starts the application and brings it to a running hunt.</summary>
    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(ctx =>
        {
            KovraApplication.Register(ctx);
            FakeAudio.Install(ctx);
            PreferenceStore.SetString("profile_0", "0#Ana#Profile_01#0#1#0#0#01/01/2026#0#0#01/01/0001[0#GAME_MartinStory#1#01/01/2026|0#GAME_Hunt#1#01/01/2026](01/01/2026)&&");
        });
        m_host.RunFrames(3);
        var gm = GameManager.instance!;
        gm.GetProfilsUpdated();
        gm.UpdateCurrentProfile(0);
        var ui = UIManager.instance!;
        ui.ShowPage(ui.GetPageValueByIsName("GameSelection"));
        m_host.Frame();
        var selection = (Page_GameSelection)ui.m_CurrentPage!;
        selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_Hunt").ShowGamePopup();
        m_host.RunUntil(() => selection.m_GamePopup != null, 3);
        m_host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        var footer = Kovra.Story.MessageFooter.instance!;
        m_host.RunUntil(() => ChasseManager.instance?.m_PhaseManager?.m_IntroStory is { } intro && footer.m_CurrentStory == intro.m_Story
            && intro.m_StartGameButtons[0] is { Interactable: true } start && start.Node.ActiveInHierarchy, 10);
        m_host.Tap(ChasseManager.instance!.m_PhaseManager!.m_IntroStory!.m_StartGameButtons[0].Node);
        m_host.RunUntil(() =>
        {
            if (footer.Node.ActiveInHierarchy && footer.m_RightButton.IsInteractable()) m_host.Tap(footer.m_RightButton.Node);
            return Chasse_GameManager.instance is { m_IsPlaying: true };
        }, 30);
        var game = Chasse_GameManager.instance!;
        // A day-long countdown, so that it runs through every measured frame instead of ending the hunt.
        var panel = Chasse_RightPanelManager.instance!;
        panel.StopCountdown();
        panel.m_TimerDuration = 24 * 3600;
        panel.StartCountdown();
        game.m_IdleStoryTimer = 24 * 3600;
        game.SetIdleCoroutine(true);
        var room = game.m_Rooms[0];
        foreach (var item in room.GetAllInChildren<AllergenItem_CleanEffect>().Take(2))
        {
            item.m_CleanupAnimationDuration = 24 * 3600;
            m_host.Tap(item.Node);
        }
        m_host.RunFrames(60);

        // Measuring an empty frame would prove nothing: the room, the panel and its countdown must be running.
        if (!game.m_IsPlaying || panel.m_Countdown!.m_CountdownCoroutine is not { IsRunning: true } || !room.Node.ActiveInHierarchy || panel.GetAllergenFoundCount() != 2)
            throw new InvalidOperationException("The hunt is not running.");
        Console.WriteLine($"// Hunt frame: {m_host.Context.DrawList.Count} draw commands");
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A frame with the pointer moving across the room, so hovering changes from allergen to allergen.</summary>
    [Benchmark]
    public int HuntFrame()
    {
        m_frame++;
        m_host.Input.Pointer = new Vector2(200 + m_frame * 37 % 1200, 120 + m_frame * 23 % 680);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }
}
