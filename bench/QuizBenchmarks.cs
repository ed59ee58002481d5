using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kovra.Games.Quiz;
using Kovra.Story;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of the tips game while Martin explains a statement, headless: the
/// real shell with the header, the statement's panel, its illustration, the true and false cards (the
/// wrong one dimmed, the chosen one ticked) and the footer telling the explanation. Reached the way a
/// child gets there (game selection, the game's popup, its play button, the introduction's start
/// button, a picture ticked and validated).
/// </summary>
[MemoryDiagnoser]
public class QuizBenchmarks : ShellFrameBenchmark
{
    /// <summary>Starts the application, opens the tips and answers the first statement.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild();
        PlayFromGameSelection("GAME_Tips");
        var tips = (QuizManager_Tips)PassIntroduction(Host);
        var footer = MessageFooter.instance!;
        Host.Tap(tips.m_LeftQuizObject!);
        Host.Tap(tips.m_ValidateButton!.Node);
        Host.RunUntil(() => tips.m_IsFeedback && footer.m_CurrentIndexComment == 1, 20);

        // Measuring an empty frame would prove nothing: the statement's page and the footer telling the explanation must be on screen.
        if (!tips.m_QuizPage!.Node.ActiveInHierarchy || !footer.Node.ActiveInHierarchy || tips.m_IllustrationImage?.Picture == null)
            throw new InvalidOperationException("The tips' explanation is not on screen.");
        Console.WriteLine($"// Tips explanation frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the pointer resting over the true card.</summary>
    [Benchmark(Baseline = true, Description = "true-or-false tips, a statement explained (its panel, illustration, both answer cards, Martin in the footer), pointer resting")]
    public int TipsFeedbackFrame() =>
        RestingFrame(new Vector2(1000, 500));

    /// <summary>A frame with the pointer moving across the page.</summary>
    [Benchmark(Description = "true-or-false tips, a statement explained, pointer moving")]
    public int PointerMovingTipsFeedbackFrame() =>
        MovingFrame(new Vector2(300, 300), new Vector2(1400, 560));

    /// <summary>
    /// Listens to a quiz game's introduction (its start button comes at its end), presses its start
    /// button and waits for the first question or statement; the game's manager.
    /// </summary>
    internal static QuizManager PassIntroduction(HeadlessHost host)
    {
        var footer = MessageFooter.instance!;
        host.RunUntil(() => Engine.Core.World.FindAll<IntroStory_Quiz>().FirstOrDefault() is { } told && footer.m_CurrentStory == told.m_Story, 10);
        var intro = Engine.Core.World.FindAll<IntroStory_Quiz>().Single();
        var start = intro.m_StartGameButtons[0];
        host.RunUntil(() => start.Node.ActiveInHierarchy && start.Interactable && start.Image!.Alpha > 0.99f, 60);
        host.Tap(start.Node);
        host.RunUntil(() => QuizManager.instance?.m_CurrentQuizValues != null, 3, $"the first question shown (introduction passed: {intro.m_IntroPassed})");
        return QuizManager.instance!;
    }
}
