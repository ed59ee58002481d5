using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Kovra.Games.Stories;
using Kovra.Story;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of Martin's story on a scene: the header, the scene's pictures,
/// Martin on the stage and the footer with its line and the arrow to the next scene. Reached the way
/// a child gets there (game selection, the game's popup, its play button, the first scene told and
/// its play button pressed); the second scene is measured once told, as the child looks at it.
/// </summary>
[MemoryDiagnoser]
public class MartinStoryBenchmarks : ShellFrameBenchmark
{
    /// <summary>Starts the application, opens the story and goes on to its second scene, told to its end.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild();
        PlayFromGameSelection("GAME_MartinStory");
        Host.RunUntil(() => World.FindAll<HistoireDeMartin>().FirstOrDefault() is { m_ButtonPlayStory.Interactable: true }, 40);
        var story = World.FindAll<HistoireDeMartin>().Single();
        Host.Tap(story.m_ButtonPlayStory!.Node);
        var footer = MessageFooter.instance!;
        Host.RunUntil(() => footer.m_CurrentIndexSequence == 1, 5);
        // The scene told to its end: Martin waits for the child's arrow to the next one.
        Host.RunUntil(() => footer.m_RightButton.IsInteractable(), 40);
        Host.RunFrames(30);

        // Measuring an empty frame would prove nothing: the story's second scene and the footer must be on screen.
        if (footer.m_CurrentIndexSequence != 1 || !footer.Node.ActiveInHierarchy || !footer.m_RightButton.IsInteractable() || !story.Node.ActiveInHierarchy)
            throw new InvalidOperationException($"Martin's story is not telling its second scene (scene {footer.m_CurrentIndexSequence + 1}).");
        Console.WriteLine($"// Martin's story frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the pointer moving across the scene.</summary>
    [Benchmark(Description = "Martin's story, a scene told (its pictures, Martin, the footer's line and arrow), pointer moving")]
    public int SceneFrame() =>
        MovingFrame(new Vector2(200, 250), new Vector2(1500, 600));
}
