using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Kovra.Bonus;
using Kovra.Shell;

namespace Bench;

/// <summary>
/// The engine's work for the bonus area's busiest frame, headless: the real shell with the header,
/// the garden skit open with all ten of its objects placed in the scene and listed beside it, and
/// one of them being dragged by the finger with the trash shown. Reached the way a child gets there
/// (game selection, the header's bonus button, the skit's button).
/// </summary>
[MemoryDiagnoser]
public class BonusBenchmarks : ShellFrameBenchmark
{
    private int m_frame;
    private Vector2 m_start;

    /// <summary>Starts the application, opens the garden with every object placed and picks one up.</summary>
    [GlobalSetup]
    public void Setup()
    {
        StartWithChild(points: 1000);
        var gm = GameManager.instance!;
        var garden = gm.m_CurrentProfile!.m_BonusSkitsUsed.Single(s => s.m_Id == "BONUS_SkitGarden");
        garden.m_Unlocked = true;
        for (var i = 0; i < garden.m_BonusItems.Count; i++)
        {
            var item = garden.m_BonusItems[i];
            item.m_Unlocked = item.m_Used = true;
            item.m_SavedPosition = new Vector3(-600 + i * 130, (i % 2 == 0 ? -150 : 120), 0);
        }
        ShowGameSelection();
        Host.Tap(Host.Context.ScreenPointOf(Header.instance!.m_ButtonBonus!.Node)!.Value);
        Host.RunUntil(() => BonusPagesManager.instance?.m_SkitSelection is { m_SkitButtons.Count: > 0 } s && s.Node.ActiveInHierarchy, 5);
        var selection = BonusPagesManager.instance!.m_SkitSelection!;
        Host.Tap(Host.Context.ScreenPointOf(selection.m_SkitButtons.Single(b => b.m_BonusSkit == garden).m_Button!.Node)!.Value);
        Host.RunFrames(3);
        var skit = BonusPagesManager.instance.m_Skit!;
        m_start = Host.Context.ScreenPointOf(skit.m_ItemsInScene[0].Node)!.Value;
        Host.Input.Pointer = m_start;
        Host.Input.Buttons.Add(MouseButton.Primary);
        Host.RunFrames(3);

        // Measuring an empty frame would prove nothing: the skit, its ten placed objects and the dragged one must be on screen.
        if (!skit.Node.ActiveInHierarchy || skit.m_ItemsInScene.Count != garden.m_BonusItems.Count || skit.m_CurrentItemOnHand == null || !skit.m_TrashImage!.Node.ActiveInHierarchy)
            throw new InvalidOperationException($"The garden is not on screen with an object in hand ({skit.m_ItemsInScene.Count} objects, in hand {skit.m_CurrentItemOnHand != null}).");
        Console.WriteLine($"// Bonus skit frame: {Host.Context.DrawList.Count} draw commands");
    }

    /// <summary>A frame with the finger dragging an object round the scene (the trash shown, its overlap checked).</summary>
    [Benchmark(Description = "bonus skit, ten objects placed and one dragged with the trash shown")]
    public int DraggingFrame()
    {
        m_frame++;
        Host.Input.Pointer = m_start + new Vector2(m_frame * 7 % 300, m_frame * 5 % 200);
        Host.Frame();
        return Host.Context.DrawList.Count;
    }
}
