using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kovra.Games.Quiz;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of the true-or-false quiz while the child chooses: the header, the
/// question's panel, both answer pictures (one ticked) and the validate button. Reached the way a
/// child gets there (game selection, the game's popup, its play button, the introduction's start
/// button once it has been told, an answer ticked).
/// </summary>
[MemoryDiagnoser]
public class QuizQuestionBenchmarks : ShellFrameBenchmark
{
    /// <summary>Starts the application, opens the quiz and ticks an answer to the first question.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild();
        PlayFromGameSelection("GAME_Quiz");
        var quiz = QuizBenchmarks.PassIntroduction(Host);
        Host.Tap(quiz.m_LeftQuizObject!);
        Host.RunFrames(60);

        // Measuring an empty frame would prove nothing: the question, its answers and the validate button must be on screen.
        if (quiz is QuizManager_Tips || !quiz.m_QuizPage!.Node.ActiveInHierarchy || !quiz.m_ValidateButton!.Node.ActiveInHierarchy || !quiz.m_RightQuizObject!.ActiveInHierarchy)
            throw new InvalidOperationException("The quiz's question is not on screen with an answer ticked.");
        Console.WriteLine($"// Quiz question frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the pointer moving across the question's page.</summary>
    [Benchmark(Description = "true-or-false quiz, an answer ticked (the question, both answer pictures, the validate button), pointer moving")]
    public int QuestionFrame() =>
        MovingFrame(new Vector2(300, 300), new Vector2(1400, 560));
}
