using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Persistence;
using Kovra;
using Kovra.Games.Stories;
using Kovra.Shell;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of Martin's advice menu, headless: the real shell with the header
/// and the footer showing Martin's introduction, Martin on the stage and the five advice pictures
/// with their titles. Reached the way a child gets there (game selection, the game's popup, its play
/// button); the menu's pictures can be chosen when it is measured.
/// </summary>
[MemoryDiagnoser]
public class StoriesBenchmarks
{
    private HeadlessHost m_host = null!;
    private int m_frame;

    /// <summary>Starts the application and opens the advice menu.</summary>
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
        m_host.Tap(selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_MartinAdvice").Node.Find("Plate")!);
        m_host.RunUntil(() => selection.m_GamePopup != null, 3);
        m_host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        var footer = Kovra.Story.MessageFooter.instance!;
        m_host.RunUntil(() => Engine.Core.World.FindAll<LesConseilsDeMartin>().FirstOrDefault() is { } g && footer.m_CurrentStory == g.m_StoryIntro, 10);
        var game = Engine.Core.World.FindAll<LesConseilsDeMartin>().Single();
        m_host.RunUntil(() => game.MenuButtons.All(b => b.Interactable), 30);

        // Measuring an empty frame would prove nothing: the menu, its five pictures and the footer must be on screen.
        if (!game.m_ClipMenu!.ActiveInHierarchy || game.MenuButtons.Count != 5 || !footer.Node.ActiveInHierarchy)
            throw new InvalidOperationException($"Martin's advice menu is not on screen (menu {game.m_ClipMenu.ActiveInHierarchy}, {game.MenuButtons.Count} pictures, footer {footer.Node.ActiveInHierarchy}).");
        Console.WriteLine($"// Advice menu frame: {m_host.Context.DrawList.Count} draw commands");
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A frame with the pointer resting over an advice picture.</summary>
    [Benchmark(Baseline = true)]
    public int MenuFrame()
    {
        m_host.Input.Pointer = new Vector2(1100, 640);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }

    /// <summary>A frame with the pointer moving across the menu, so hovering changes from picture to picture.</summary>
    [Benchmark]
    public int PointerMovingMenuFrame()
    {
        m_frame++;
        m_host.Input.Pointer = new Vector2(600 + m_frame * 37 % 1200, 300 + m_frame * 23 % 560);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }
}
