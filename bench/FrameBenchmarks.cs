using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kovra;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of the interface showcase, headless (no graphics device): input
/// routing and hit testing, the per-frame updates, layout and the building of the draw list.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost m_host = null!;
    private int m_frame;

    /// <summary>Starts the application on the showcase and lets it settle.</summary>
    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(KovraApplication.Register, bootScene: "showcase");
        m_host.RunFrames(120);
        // Measuring an empty frame would prove nothing: the showcase must be on screen.
        if (m_host.Context.DrawList.Count < 200 || Engine.Core.World.FindPath("Showcase/Frame/Controls/Play") == null)
            throw new InvalidOperationException($"The showcase is not running ({m_host.Context.DrawList.Count} draw commands).");
        Console.WriteLine($"// Showcase frame: {m_host.Context.DrawList.Count} draw commands");
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A frame with the pointer resting over a button.</summary>
    [Benchmark(Baseline = true, Description = "interface showcase, pointer resting over a button")]
    public int IdleFrame()
    {
        m_host.Input.Pointer = new Vector2(230, 770);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }

    /// <summary>A frame with the pointer moving across the controls, so hovering changes from element to element.</summary>
    [Benchmark(Description = "interface showcase, pointer moving across the controls")]
    public int PointerMovingFrame()
    {
        m_frame++;
        m_host.Input.Pointer = new Vector2(60 + m_frame * 37 % 1800, 100 + m_frame * 23 % 880);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }
}
