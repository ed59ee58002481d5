using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Kovra.Games.Memory;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of the memory game's last level, headless: the real shell with the
/// header, the footer telling the guide's comment and the countdown flower running, and twelve cards,
/// two of them face up. Reached the way a child gets there (game selection, the game's popup, its
/// play button, the introduction's start button); the first three levels are skipped with the
/// developer key.
/// </summary>
[MemoryDiagnoser]
public class MemoryBenchmarks : ShellFrameBenchmark
{
    /// <summary>Starts the application and brings it to the last level of the memory game.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild();
        PlayFromGameSelection("GAME_Memory");
        var footer = Kovra.Story.MessageFooter.instance!;
        Host.RunUntil(() => JoueAvecMaitreQuenottes.instance?.m_PhaseManager?.m_IntroStory is { } intro && footer.m_CurrentStory == intro.m_Story, 10);

        var game = JoueAvecMaitreQuenottes.instance!;
        // A day-long countdown, so that it runs through every measured frame instead of ending the game.
        game.m_CountdownDuration = 24 * 3600;
        var start = game.m_PhaseManager!.m_IntroStory!.m_StartGameButtons[0];
        Host.RunUntil(() =>
        {
            if (footer.m_RightButton.IsInteractable()) Host.Tap(footer.m_RightButton.Node);
            return start.Interactable;
        }, 60);
        Host.Tap(start.Node);
        while (game.m_CurrentLevel < game.m_Levels.Count - 1)
        {
            // The last level's comments are those told in the footer while it is played.
            game.m_CurrentMemoryManager!.m_Sequence!.m_Comments = game.m_Levels[game.m_CurrentLevel].m_Comments;
            footer.ShowSequence(game.m_CurrentMemoryManager.m_Sequence);
            Host.Key(Key.W);
        }
        var board = game.m_CurrentMemoryManager!;
        var pair = board.m_Cards.Where(c => c.m_Value == 0).ToList();
        foreach (var card in pair) Host.Tap(card.m_RectTransform!.WorldCenter);
        Host.RunFrames(180);

        // Measuring an empty frame would prove nothing: the board, the flower and the footer must be on screen.
        if (board.IsDestroyed || board.m_Cards.Count != 10 || game.m_Countdown!.m_CountdownCoroutine is not { IsRunning: true } || !footer.Node.ActiveInHierarchy)
            throw new InvalidOperationException("The memory game's last level is not running.");
        Console.WriteLine($"// Memory level frame: {Host.Context.DrawList.Count} draw commands, {board.m_Cards.Count + 2} cards");
    }

    /// <summary>A frame with the pointer resting over a card.</summary>
    [Benchmark(Baseline = true, Description = "memory game, last level (12 cards, two face up, countdown running), pointer resting over a card")]
    public int LevelFrame() =>
        RestingFrame(new Vector2(700, 640));

    /// <summary>A frame with the pointer moving across the board, so hovering changes from card to card.</summary>
    [Benchmark(Description = "memory game, last level, pointer moving across the board")]
    public int PointerMovingLevelFrame() =>
        MovingFrame(new Vector2(120, 260), new Vector2(1400, 560));
}
