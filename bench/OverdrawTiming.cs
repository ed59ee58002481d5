using System.Diagnostics;
using System.Globalization;
using Engine.Desktop.Host;
using Engine.Desktop.Rendering;
using Engine.Desktop.Text;
using Kovra.Shell;
using TestKit;

namespace Bench;

/// <summary>
/// Overdraw and whole-frame times of one page of the real shell drawn in a window (offscreen with the
/// software OpenGL driver when there is no display), at 1280x800. The page is reached headless as the
/// benchmarks reach it, then drawn frame after frame, the renderer's modes taking turns frame by
/// frame so that they share the machine's load: everything drawn with blending (as before the
/// occlusion pass), opaque quads without blending, and opaque quads without blending with what they
/// hide skipped. Every frame is drawn (the window's skipping of frames that would paint what it
/// already shows is defeated by a pixel moving outside the window). Prints the overdraw (pixels painted by the quads over the window's pixels) with and
/// without the hidden quads, each mode's frame times and draw calls, and whether the modes' pixels
/// are the same. Run with <c>dotnet run -c Release --project bench -- --overdraw PAGE [--frames N]</c>,
/// PAGE being one of <see cref="Pages"/>, N the frames measured in each mode (300).
/// </summary>
internal static class OverdrawTiming
{
    public static readonly string[] Pages = ["launch", "home", "selection", "memory", "hunt", "sleep"];

    private const int Width = 1280, Height = 800;

    public static int Run(string page, int measured)
    {
        var host = Reach(page);
        using var fonts = FontSet.Load(Path.Combine(ContentPaths.Root, "fonts"));
        host.Context.TextMeasurer = new FontTextMeasurer(fonts);
        host.Context.AddSystem(new EveryFrameDrawn());
        var timer = new Timer(page, measured);
        using var window = DesktopHost.Open(host.Loop, fonts,
            new DesktopHostOptions { Width = Width, Height = Height, FixedStep = 1f / 60f, VideoDriver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "offscreen" },
            [timer]);
        window.RunWindow();
        host.Dispose();
        return timer.Report();
    }

    // The page reached headless the way the benchmarks of the shell reach it.
    private static HeadlessHost Reach(string page)
    {
        switch (page)
        {
            case "launch":
            {
                var shell = new Shell();
                shell.Start();
                return shell.Host;
            }
            case "home":
            case "selection":
            {
                var shell = new Shell();
                shell.Start();
                var ui = UIManager.instance!;
                ui.ShowPage(ui.GetPageValueByIsName(page == "home" ? "Home" : "GameSelection"));
                shell.Host.RunFrames(600);   // the landscape's first travel is over
                return shell.Host;
            }
            case "memory":
            {
                var b = new MemoryBenchmarks();
                b.Setup();
                return b.Host;
            }
            case "hunt":
            {
                var b = new HuntBenchmarks();
                b.Setup();
                return b.Host;
            }
            case "sleep":
            {
                var b = new SleepBenchmarks();
                b.Setup();
                return b.Host;
            }
            default:
                throw new ArgumentException($"Unknown page '{page}'; pages: {string.Join(", ", Pages)}.");
        }
    }

    // The shell with one child, without a benchmark of its own (a nested class deriving from a
    // benchmark class would be found by the benchmark runner's filters and refused as private).
    private sealed class Shell : ShellFrameBenchmark
    {
        public void Start() => StartWithChild();
    }

    // A pixel-sized quad outside the window, moved each frame: the window then draws every frame
    // instead of skipping those that would paint what it already shows, so each one is measured.
    private sealed class EveryFrameDrawn : Engine.Core.EngineSystem
    {
        private int m_frame;

        public override int Order => int.MaxValue;

        public override void Draw(Engine.Rendering.DrawList list) =>
            list.FillRect(-2 - (m_frame++ & 1), -2, 1, 1, Engine.Rendering.ColorF.White);
    }

    private enum Mode { Blended, OpaqueUnblended, HiddenSkipped }

    private sealed class Timer(string page, int measured) : IDesktopModule
    {
        private const int Warmup = 90;
        private static readonly Mode[] s_modes = Enum.GetValues<Mode>();
        private readonly List<double>[] m_ms = [[], [], []];
        private readonly List<int>[] m_calls = [[], [], []];
        private readonly Stopwatch m_watch = new();
        private int m_frame;
        private Mode m_mode;
        private long m_all, m_kept;
        private int m_commands;
        private int m_changed;
        private double m_passMicroseconds;

        // The pass's own cost on this list (every picture taken as opaque, so that it tracks the most rectangles).
        private static double TimePass(Engine.Rendering.DrawList list)
        {
            var pass = new Engine.Rendering.OcclusionPass();
            var opaque = Enumerable.Repeat(true, list.Count).ToArray();
            const int runs = 20000;
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < runs; i++)
            {
                pass.Prepare(list.Commands, Width, Height);
                pass.Cull(list.Commands, opaque);
            }
            return watch.Elapsed.TotalMilliseconds * 1000 / runs;
        }

        public void Initialize(DesktopHost host) { }

        public void Update(DesktopHost host, float realDelta)
        {
            var renderer = host.Renderer;
            // The frame that just ended was drawn in m_mode: its whole time is from its update to this one.
            if (m_watch.IsRunning && m_frame > Warmup)
            {
                m_ms[(int)m_mode].Add(m_watch.Elapsed.TotalMilliseconds);
                m_calls[(int)m_mode].Add(renderer.LastDrawCalls);
            }
            // Every picture of the page is ready before the measured frames (the landscape is rasterised on a worker).
            if (m_frame == 2) renderer.LoadPictures(host.Context.DrawList);
            if (m_frame == Warmup)
            {
                (m_all, m_kept) = renderer.QuadPixels(host.Context.DrawList);
                m_commands = host.Context.DrawList.Count;
                TimePass(host.Context.DrawList);   // once to compile it
                m_passMicroseconds = TimePass(host.Context.DrawList);
            }
            m_frame++;
            if (m_frame > Warmup + measured * s_modes.Length)
            {
                host.RequestClose();
                return;
            }
            if (m_frame == Warmup) m_changed = renderer.PixelsChangedBySkipping(host.Context.DrawList);
            m_mode = s_modes[m_frame % s_modes.Length];
            Set(renderer, m_mode);
            m_watch.Restart();
        }

        public int Report()
        {
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            var area = (double)Width * Height;
            Console.WriteLine($"{page}: {m_commands} draw commands, overdraw {F(m_all / area)} -> {F(m_kept / area)} (quads' pixels / window's); the pass takes {F(m_passMicroseconds)} µs");
            foreach (var mode in s_modes)
            {
                var ms = m_ms[(int)mode];
                ms.Sort();
                var calls = m_calls[(int)mode];
                Console.WriteLine($"  {mode,-16} {ms.Count} frames: min {F(ms[0])} ms, median {F(ms[ms.Count / 2])} ms, max {F(ms[^1])} ms; {calls.Min()}-{calls.Max()} draw calls");
            }
            Console.WriteLine($"  pixels changed by skipping and unblending: {m_changed}");
            return m_changed == 0 ? 0 : 1;
        }

        private static void Set(DrawListRenderer renderer, Mode mode)
        {
            renderer.OpaqueWithoutBlending = mode != Mode.Blended;
            renderer.SkipHidden = mode == Mode.HiddenSkipped;
        }

        public void Dispose() { }
    }
}
