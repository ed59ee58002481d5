using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kovra.Games.Sleep;
using Kovra.Shell;
using Kovra.Story;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of the sleep study's curves, headless: the real shell with the
/// header and the footer telling the owl's line, the night's four traces drawn as lines (241 points
/// each), its eight zones and the check and clear buttons. Reached as a child gets there: the game's
/// popup, the introduction, the recording at home, the five sensors dragged onto the child, the lamp,
/// the night and the morning.
/// </summary>
[MemoryDiagnoser]
public class SleepBenchmarks : ShellFrameBenchmark
{
    /// <summary>Starts the application and brings it to the night's curves.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild();
        PlayFromGameSelection("GAME_SleepStudy");
        var ui = UIManager.instance!;
        Host.RunUntil(() => JoueAvecMaitreHibou.instance != null && ui.m_CurrentPage is Page_Game, 5);
        var game = JoueAvecMaitreHibou.instance!;
        var footer = MessageFooter.instance!;
        void Listen(Func<bool> done) => Host.RunUntil(() =>
        {
            if (footer.m_RightButton.IsInteractable()) Host.Tap(footer.m_RightButton.Node);
            return done();
        }, 60);
        var start = game.m_PhaseManager!.m_IntroStory!.m_StartGameButtons[0];
        var home = game.m_PhaseManager.m_GameSelectionStory!.Node.Find("Home")!;
        Listen(() =>
        {
            if (start.Interactable && start.Node.ActiveInHierarchy) Host.Tap(start.Node);
            return home.ActiveInHierarchy;
        });
        Host.Tap(home);
        var placement = game.m_PolyPlacement!;
        Listen(() => !placement.m_Blocker!.Enabled);
        foreach (var sensor in placement.CurrentGrid!.m_DragDrops)
        {
            var spot = placement.CurrentSpots.Single(s => s.m_SensorDataReference == sensor.m_SensorData);
            Host.Drag(Host.ScreenPointOf(sensor.Node), Host.ScreenPointOf(spot.Node));
        }
        Host.Tap(placement.m_ValidationButton!.Node);
        Listen(() => placement.m_NightTimeGUI_Elements_NotPoly!.ActiveInHierarchy);
        Host.Tap(placement.m_NightTimeGUI_Elements_NotPoly!);
        var zones = game.m_PolyCurves!.m_CurveZoneManager!;
        Listen(() => zones.m_Currentgraphic != null && game.m_PolyCurves.m_GamePanel!.ActiveInHierarchy);
        Host.Tap(zones.m_Currentgraphic!.m_CurveZoneSelectionButtons[0].Node);
        Host.RunFrames(60);

        // Measuring an empty frame would prove nothing: the graph, its lines and the footer must be on screen.
        if (!zones.m_Currentgraphic.Node.ActiveInHierarchy || !footer.Node.ActiveInHierarchy || !zones.m_ValidationButton!.Node.ActiveInHierarchy)
            throw new InvalidOperationException("The sleep study's curves are not on screen.");
        Console.WriteLine($"// Sleep curves frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the pointer resting over the graph.</summary>
    [Benchmark(Baseline = true, Description = "sleep study, the night's curves (four traces of 241 points, eight zones, the footer), pointer resting")]
    public int CurvesFrame() =>
        RestingFrame(new Vector2(900, 600));

    /// <summary>A frame with the pointer moving across the graph's zones.</summary>
    [Benchmark(Description = "sleep study, the night's curves, pointer moving across the zones")]
    public int PointerMovingCurvesFrame() =>
        MovingFrame(new Vector2(400, 300), new Vector2(1200, 560));
}
