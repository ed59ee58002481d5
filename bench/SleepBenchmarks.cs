using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Persistence;
using Kovra;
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
public class SleepBenchmarks
{
    private HeadlessHost m_host = null!;
    private int m_frame;

    /// <summary>Starts the application and brings it to the night's curves.</summary>
    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(ctx =>
        {
            KovraApplication.Register(ctx);
            FakeAudio.Install(ctx);
            PreferenceStore.SetString("profile_0", "0#Ana#Profile_01#0#1#0#0#01/01/2026#0#0#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&");
        });
        m_host.RunFrames(3);
        var gm = GameManager.instance!;
        gm.GetProfilsUpdated();
        gm.UpdateCurrentProfile(0);
        var ui = UIManager.instance!;
        ui.ShowPage(ui.GetPageValueByIsName("GameSelection"));
        m_host.Frame();
        var selection = (Page_GameSelection)ui.m_CurrentPage!;
        selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_SleepStudy").ShowGamePopup();
        m_host.RunUntil(() => selection.m_GamePopup != null, 3);
        m_host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        m_host.RunUntil(() => JoueAvecMaitreHibou.instance != null && ui.m_CurrentPage is Page_Game, 5);
        var game = JoueAvecMaitreHibou.instance!;
        var footer = MessageFooter.instance!;
        void Listen(Func<bool> done) => m_host.RunUntil(() =>
        {
            if (footer.m_RightButton.IsInteractable()) m_host.Tap(footer.m_RightButton.Node);
            return done();
        }, 60);
        var start = game.m_PhaseManager!.m_IntroStory!.m_StartGameButtons[0];
        var home = game.m_PhaseManager.m_GameSelectionStory!.Node.Find("Home")!;
        Listen(() =>
        {
            if (start.Interactable && start.Node.ActiveInHierarchy) m_host.Tap(start.Node);
            return home.ActiveInHierarchy;
        });
        m_host.Tap(home);
        var placement = game.m_PolyPlacement!;
        Listen(() => !placement.m_Blocker!.Enabled);
        foreach (var sensor in placement.CurrentGrid!.m_DragDrops)
        {
            var spot = placement.CurrentSpots.Single(s => s.m_SensorDataReference == sensor.m_SensorData);
            m_host.Drag(m_host.ScreenPointOf(sensor.Node), m_host.ScreenPointOf(spot.Node));
        }
        m_host.Tap(placement.m_ValidationButton!.Node);
        Listen(() => placement.m_NightTimeGUI_Elements_NotPoly!.ActiveInHierarchy);
        m_host.Tap(placement.m_NightTimeGUI_Elements_NotPoly!);
        var zones = game.m_PolyCurves!.m_CurveZoneManager!;
        Listen(() => zones.m_Currentgraphic != null && game.m_PolyCurves.m_GamePanel!.ActiveInHierarchy);
        m_host.Tap(zones.m_Currentgraphic!.m_CurveZoneSelectionButtons[0].Node);
        m_host.RunFrames(60);

        // Measuring an empty frame would prove nothing: the graph, its lines and the footer must be on screen.
        if (!zones.m_Currentgraphic.Node.ActiveInHierarchy || !footer.Node.ActiveInHierarchy || !zones.m_ValidationButton!.Node.ActiveInHierarchy)
            throw new InvalidOperationException("The sleep study's curves are not on screen.");
        Console.WriteLine($"// Sleep curves frame: {m_host.Context.DrawList.Count} draw commands");
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A frame with the pointer resting over the graph.</summary>
    [Benchmark(Baseline = true)]
    public int CurvesFrame()
    {
        m_host.Input.Pointer = new Vector2(900, 600);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }

    /// <summary>A frame with the pointer moving across the graph's zones.</summary>
    [Benchmark]
    public int PointerMovingCurvesFrame()
    {
        m_frame++;
        m_host.Input.Pointer = new Vector2(400 + m_frame * 37 % 1200, 300 + m_frame * 23 % 560);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }
}
