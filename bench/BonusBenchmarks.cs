using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Persistence;
using Kovra;
using Kovra.Bonus;
using Kovra.Shell;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for the bonus area's busiest frame, headless: the real shell with the header,
/// the garden skit open with all ten of its objects placed in the scene and listed beside it, and
/// one of them being dragged by the finger with the trash shown. Reached the way a child gets there
/// (game selection, the header's bonus button, the skit's button).
/// </summary>
[MemoryDiagnoser]
public class BonusBenchmarks
{
    private HeadlessHost m_host = null!;
    private int m_frame;
    private Vector2 m_start;

    /// <summary>Starts the application, opens the garden with every object placed and picks one up.</summary>
    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(ctx =>
        {
            KovraApplication.Register(ctx);
            FakeAudio.Install(ctx);
            PreferenceStore.SetString("profile_0", "0#Ana#Profile_01#0#1#0#0#01/01/2026#1000#1000#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&");
        });
        m_host.RunFrames(3);
        var gm = GameManager.instance!;
        gm.GetProfilsUpdated();
        gm.UpdateCurrentProfile(0);
        var garden = gm.m_CurrentProfile!.m_BonusSkitsUsed.Single(s => s.m_Id == "BONUS_SkitGarden");
        garden.m_Unlocked = true;
        for (var i = 0; i < garden.m_BonusItems.Count; i++)
        {
            var item = garden.m_BonusItems[i];
            item.m_Unlocked = item.m_Used = true;
            item.m_SavedPosition = new Vector3(-600 + i * 130, (i % 2 == 0 ? -150 : 120), 0);
        }
        var ui = UIManager.instance!;
        ui.ShowPage(ui.GetPageValueByIsName("GameSelection"));
        m_host.Frame();
        m_host.Tap(m_host.Context.ScreenPointOf(Header.instance!.m_ButtonBonus!.Node)!.Value);
        m_host.RunUntil(() => BonusPagesManager.instance?.m_SkitSelection is { m_SkitButtons.Count: > 0 } s && s.Node.ActiveInHierarchy, 5);
        var selection = BonusPagesManager.instance!.m_SkitSelection!;
        m_host.Tap(m_host.Context.ScreenPointOf(selection.m_SkitButtons.Single(b => b.m_BonusSkit == garden).m_Button!.Node)!.Value);
        m_host.RunFrames(3);
        var skit = BonusPagesManager.instance.m_Skit!;
        m_start = m_host.Context.ScreenPointOf(skit.m_ItemsInScene[0].Node)!.Value;
        m_host.Input.Pointer = m_start;
        m_host.Input.Buttons.Add(MouseButton.Primary);
        m_host.RunFrames(3);

        // Measuring an empty frame would prove nothing: the skit, its ten placed objects and the dragged one must be on screen.
        if (!skit.Node.ActiveInHierarchy || skit.m_ItemsInScene.Count != garden.m_BonusItems.Count || skit.m_CurrentItemOnHand == null || !skit.m_TrashImage!.Node.ActiveInHierarchy)
            throw new InvalidOperationException($"The garden is not on screen with an object in hand ({skit.m_ItemsInScene.Count} objects, in hand {skit.m_CurrentItemOnHand != null}).");
        Console.WriteLine($"// Bonus skit frame: {m_host.Context.DrawList.Count} draw commands");
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A frame with the finger dragging an object round the scene (the trash shown, its overlap checked).</summary>
    [Benchmark]
    public int DraggingFrame()
    {
        m_frame++;
        m_host.Input.Pointer = m_start + new Vector2(m_frame * 7 % 300, m_frame * 5 % 200);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }
}
