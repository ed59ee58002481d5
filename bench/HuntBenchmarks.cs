using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kovra.Games.Hunt;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of the allergen hunt in play, headless: the real shell with the
/// header, the living room with its seven allergens, the room buttons, the side panel with its
/// countdown running, and two allergens sparkling away. Reached the way a returning child gets there
/// (game selection, the game's popup, its play button, the introduction's start button, the start line).
/// </summary>
[MemoryDiagnoser]
public class HuntBenchmarks : ShellFrameBenchmark
{
    /// <summary>Starts the application and brings it to a running hunt.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild(moreActivities: "|0#GAME_Hunt#1#01/01/2026");
        PlayFromGameSelection("GAME_Hunt");
        var footer = Kovra.Story.MessageFooter.instance!;
        Host.RunUntil(() => ChasseManager.instance?.m_PhaseManager?.m_IntroStory is { } intro && footer.m_CurrentStory == intro.m_Story
            && intro.m_StartGameButtons[0] is { Interactable: true } start && start.Node.ActiveInHierarchy, 10);
        Host.Tap(ChasseManager.instance!.m_PhaseManager!.m_IntroStory!.m_StartGameButtons[0].Node);
        Host.RunUntil(() =>
        {
            if (footer.Node.ActiveInHierarchy && footer.m_RightButton.IsInteractable()) Host.Tap(footer.m_RightButton.Node);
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
            Host.Tap(item.Node);
        }
        Host.RunFrames(60);

        // Measuring an empty frame would prove nothing: the room, the panel and its countdown must be running.
        if (!game.m_IsPlaying || panel.m_Countdown!.m_CountdownCoroutine is not { IsRunning: true } || !room.Node.ActiveInHierarchy || panel.GetAllergenFoundCount() != 2)
            throw new InvalidOperationException("The hunt is not running.");
        Console.WriteLine($"// Hunt frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the pointer moving across the room, so hovering changes from allergen to allergen.</summary>
    [Benchmark(Description = "allergen hunt in play (the living room's seven allergens, two sparkling away, the side panel's countdown running), pointer moving")]
    public int HuntFrame() =>
        MovingFrame(new Vector2(200, 120), new Vector2(1200, 680));
}
