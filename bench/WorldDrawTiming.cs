using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Desktop.Host;
using Engine.Desktop.Text;
using Engine.Host;

namespace Bench;

/// <summary>
/// Times the drawing side of the runner-sized world in a real window (offscreen with the software
/// OpenGL driver when there is no display): the wall time of each whole frame, drawing and
/// presenting included, over a few hundred frames after warm-up.
/// Run with <c>dotnet run -c Release --project bench -- --world-draw</c>.
/// </summary>
internal static class WorldDrawTiming
{
    public static void Run()
    {
        var content = Path.Combine(TestKit.ContentPaths.Root);
        using var fonts = FontSet.Load(Path.Combine(content, "fonts"));
        var context = EngineContext.Start(new EngineOptions { ContentRoot = content, ScreenSize = new(1280, 800) });
        RunnerSizedWorld.Register(context);
        var loop = new EngineLoop(context);
        loop.Boot("runner-bench");
        var timer = new Timer();
        using var host = DesktopHost.Open(loop, fonts,
            new DesktopHostOptions { Width = 1280, Height = 800, FixedStep = 1f / 60f, VideoDriver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "offscreen" },
            [timer]);
        host.RunWindow();
        timer.Report();
    }

    private sealed class Timer : IDesktopModule
    {
        private const int Warmup = 60, Measured = 300;
        private readonly List<double> m_ms = [];
        private readonly Stopwatch m_watch = new();
        private int m_frame;
        private DesktopHost? m_host;

        public void Initialize(DesktopHost host) => m_host = host;

        public void Update(DesktopHost host, float realDelta)
        {
            // The previous frame's whole time: its engine frame (tens of microseconds, measured apart),
            // its drawing and the present.
            if (m_watch.IsRunning && m_frame > Warmup) m_ms.Add(m_watch.Elapsed.TotalMilliseconds);
            m_frame++;
            if (m_frame > Warmup + Measured) host.RequestClose();
            m_watch.Restart();
        }

        public void Report()
        {
            m_ms.Sort();
            var triangles = m_host?.Renderer.LastTriangles ?? 0;
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine($"Runner-sized world, 1280x800, {triangles} triangles a frame, {m_ms.Count} frames: " +
                $"frame min {F(m_ms[0])} ms, median {F(m_ms[m_ms.Count / 2])} ms, 95th {F(m_ms[m_ms.Count * 95 / 100])} ms, max {F(m_ms[^1])} ms");
        }

        public void Dispose() { }
    }
}
