using BenchmarkDotNet.Attributes;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's work for one frame of a runner-sized 3D world, headless: the level scrolled by a
/// per-frame update, entry detection of the character's box against 200 volumes in the physics
/// step, and the frame's world list (one camera, 400 meshes).
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    private HeadlessHost m_host = null!;

    /// <summary>Starts the world and lets it run until the character has entered volumes.</summary>
    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(RunnerSizedWorld.Register, bootScene: "runner-bench");
        m_host.RunFrames(240);
        var world = m_host.Context.DrawList.World;
        if (world.ItemCount < RunnerSizedWorld.Steps * RunnerSizedWorld.MeshesPerStep || world.PassCount != 1 || RunnerSizedWorld.Entries == 0)
            throw new InvalidOperationException($"The world is not running ({world.ItemCount} meshes, {world.PassCount} cameras, {RunnerSizedWorld.Entries} entries).");
        Console.WriteLine($"// Runner-sized world: {world.ItemCount} meshes, {RunnerSizedWorld.Entries} entries in 240 frames");
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>One frame of the scrolling world.</summary>
    [Benchmark(Description = "runner-sized 3D world (40 steps of 10 meshes, 200 volumes, a character, scrolling)")]
    public int RunnerWorldFrame()
    {
        m_host.Frame();
        return m_host.Context.DrawList.World.ItemCount;
    }
}
