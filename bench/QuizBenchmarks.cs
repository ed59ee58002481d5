using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Persistence;
using Kovra;
using Kovra.Games.Quiz;
using Kovra.Shell;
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
public class QuizBenchmarks
{
    private HeadlessHost m_host = null!;
    private int m_frame;

    /// <summary>Starts the application, opens the tips and answers the first statement.</summary>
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
        selection.m_GameLaunchers.Single(l => l.m_Game.m_Id == "GAME_Tips").ShowGamePopup();
        m_host.RunUntil(() => selection.m_GamePopup != null, 3);
        m_host.Tap(selection.m_GamePopup!.m_PlayButton.Node);
        var footer = MessageFooter.instance!;
        // The introduction is told first; its start button comes at its end.
        m_host.RunUntil(() => Engine.Core.World.FindAll<IntroStory_Quiz>().FirstOrDefault() is { } told && footer.m_CurrentStory == told.m_Story, 10);
        var intro = Engine.Core.World.FindAll<IntroStory_Quiz>().Single();
        var start = intro.m_StartGameButtons[0];
        m_host.RunUntil(() => start.Node.ActiveInHierarchy && start.Interactable && start.Image!.Alpha > 0.99f, 60);
        m_host.Tap(start.Node);
        m_host.RunUntil(() => QuizManager.instance?.m_CurrentQuizValues != null, 3, $"the statements shown (introduction passed: {intro.m_IntroPassed})");
        var tips = (QuizManager_Tips)QuizManager.instance!;
        m_host.Tap(tips.m_LeftQuizObject!);
        m_host.Tap(tips.m_ValidateButton!.Node);
        m_host.RunUntil(() => tips.m_IsFeedback && footer.m_CurrentIndexComment == 1, 20);

        // Measuring an empty frame would prove nothing: the statement's page and the footer telling the explanation must be on screen.
        if (!tips.m_QuizPage!.Node.ActiveInHierarchy || !footer.Node.ActiveInHierarchy || tips.m_IllustrationImage?.Picture == null)
            throw new InvalidOperationException("The tips' explanation is not on screen.");
        Console.WriteLine($"// Tips explanation frame: {m_host.Context.DrawList.Count} draw commands");
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A frame with the pointer resting over the true card.</summary>
    [Benchmark(Baseline = true)]
    public int TipsFeedbackFrame()
    {
        m_host.Input.Pointer = new Vector2(1000, 500);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }

    /// <summary>A frame with the pointer moving across the page.</summary>
    [Benchmark]
    public int PointerMovingTipsFeedbackFrame()
    {
        m_frame++;
        m_host.Input.Pointer = new Vector2(300 + m_frame * 37 % 1400, 300 + m_frame * 23 % 560);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }
}
