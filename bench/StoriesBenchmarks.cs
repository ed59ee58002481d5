using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kovra.Games.Stories;

namespace Bench;

/// <summary>
/// The engine's work for one frame of Martin's advice menu, headless: the real shell with the header
/// and the footer showing Martin's introduction, Martin on the stage and the five advice pictures
/// with their titles. Reached the way a child gets there (game selection, the game's popup, its play
/// button); the menu's pictures can be chosen when it is measured.
/// </summary>
[MemoryDiagnoser]
public class StoriesBenchmarks : ShellFrameBenchmark
{
    /// <summary>Starts the application and opens the advice menu.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild();
        PlayFromGameSelection("GAME_MartinAdvice");
        var footer = Kovra.Story.MessageFooter.instance!;
        Host.RunUntil(() => Engine.Core.World.FindAll<LesConseilsDeMartin>().FirstOrDefault() is { } g && footer.m_CurrentStory == g.m_StoryIntro, 10);
        var game = Engine.Core.World.FindAll<LesConseilsDeMartin>().Single();
        Host.RunUntil(() => game.MenuButtons.All(b => b.Interactable), 30);

        // Measuring an empty frame would prove nothing: the menu, its five pictures and the footer must be on screen.
        if (!game.m_ClipMenu!.ActiveInHierarchy || game.MenuButtons.Count != 5 || !footer.Node.ActiveInHierarchy)
            throw new InvalidOperationException($"Martin's advice menu is not on screen (menu {game.m_ClipMenu.ActiveInHierarchy}, {game.MenuButtons.Count} pictures, footer {footer.Node.ActiveInHierarchy}).");
        Console.WriteLine($"// Advice menu frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the pointer resting over an advice picture.</summary>
    [Benchmark(Baseline = true, Description = "Martin's advice, menu open (five advice pictures, Martin and the footer), pointer resting")]
    public int MenuFrame() =>
        RestingFrame(new Vector2(1100, 640));

    /// <summary>A frame with the pointer moving across the menu, so hovering changes from picture to picture.</summary>
    [Benchmark(Description = "Martin's advice, menu open, pointer moving across the pictures")]
    public int PointerMovingMenuFrame() =>
        MovingFrame(new Vector2(600, 300), new Vector2(1200, 560));
}
