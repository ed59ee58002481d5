using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace WindowBench;

/// <summary>Runs the measurements and writes them as the README's subsection.</summary>
internal sealed class Report(string repo, Options options)
{
    /// <summary>A frame longer than this is a visible stall.</summary>
    public const double StallMs = 50;

    private const string Child = """{"texts":{"profile_0":"0#Lou#Profile_01#0#1#0#0#01/01/2026#640#640#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&"}}""";

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    private readonly string m_work = Path.Combine(Path.GetTempPath(), $"falbrin-window-bench-{Environment.ProcessId}");
    private readonly List<string> m_loads = [];
    private readonly Dictionary<string, List<double>> m_start = [];
    private readonly Dictionary<string, List<double>> m_startMarks = [];
    private readonly List<FrameLogFile.Segment> m_segments = [];
    private readonly Dictionary<string, List<double>> m_idleCpu = [];
    private readonly Dictionary<string, List<double>> m_idleFps = [];
    private readonly Dictionary<string, List<double>> m_idleDrawn = [];
    private readonly Dictionary<string, string> m_labels = new()
    {
        ["floor"] = "`bench/floor`",
        ["app"] = "application, every start after the first (its cache folder filled)",
        ["app-cold"] = "application, its cache folder emptied (a first start)",
    };
    private int m_dataFolders;

    private string App => Path.Combine(options.App ?? Path.Combine(repo, Repository.AppFolder), "falbrin.dll");
    private string Floor => Path.Combine(repo, Repository.FloorFolder, "Floor.dll");

    public void Run()
    {
        foreach (var file in new[] { App, Floor })
            if (!File.Exists(file)) throw new ToolException($"'{file}' is missing: run without --no-build");
        Directory.CreateDirectory(m_work);
        try
        {
            if (!options.SkipStart) MeasureStartUp();
            if (!options.StartOnly)
            {
                for (var run = 1; run <= options.ScriptRuns; run++)
                {
                    Load($"script run {run}");
                    RunScript("entries", run);
                    RunScript("idle", run);
                }
                Load("end");
            }
        }
        finally
        {
            try { Directory.Delete(m_work, recursive: true); }
            catch (IOException) { }
        }
    }

    private void Load(string when)
    {
        var text = File.ReadAllText("/proc/loadavg").Split(' ');
        m_loads.Add($"{text[0]} ({when})");
        Console.WriteLine($"load average {text[0]} {text[1]} {text[2]} at {when}");
    }

    // Start-up: the floor, the application on a warm picture cache and on an empty one, interleaved,
    // the order turned every round so none always goes first.
    private void MeasureStartUp()
    {
        // Two cache folders (XDG_CACHE_HOME), each filled by a run that is not counted (the system's
        // file cache and OpenGL's shader cache are then warm for every program); before each run on
        // the second one the application's own cache is emptied, as on a first start.
        var warmCache = NewFolder("cache-warm");
        var coldCache = NewFolder("cache-cold");
        StartApp(warmCache);
        StartApp(coldCache);
        StartFloor();
        var compared = new List<(string Label, string App, string Cache, string ColdCache)>();
        foreach (var (label, folder) in options.Compare)
        {
            var app = Path.Combine(folder, "falbrin.dll");
            if (!File.Exists(app)) throw new ToolException($"'{app}' is missing");
            compared.Add((label, app, NewFolder("cache"), NewFolder("cache-cold")));
            StartApp(compared[^1].Cache, app);
            StartApp(compared[^1].ColdCache, app);
            m_labels[label] = $"{label}, its cache folder filled";
            m_labels[label + "-cold"] = $"{label}, its cache folder emptied";
        }
        var kinds = new List<(string Name, Func<double> Run)>
        {
            ("floor", StartFloor),
            ("app", () => StartApp(warmCache, recordMarks: true)),
            ("app-cold", () => StartCold(coldCache)),
        };
        foreach (var (label, app, cache, cold) in compared)
        {
            kinds.Add((label, () => StartApp(cache, app)));
            kinds.Add((label + "-cold", () => StartCold(cold, app)));
        }
        Load("start-up");
        for (var round = 0; round < options.StartRuns; round++)
        {
            for (var k = 0; k < kinds.Count; k++)
            {
                var (name, run) = kinds[(k + round) % kinds.Count];
                var seconds = run();
                (m_start.TryGetValue(name, out var list) ? list : m_start[name] = []).Add(seconds);
                Console.WriteLine($"start-up {name,-9} {seconds:F3} s");
            }
        }
        Load("after start-up");
    }

    // Empties the application's own cache folder (OpenGL's shader cache beside it is kept) and starts it.
    private double StartCold(string cache, string? app = null)
    {
        var own = Path.Combine(cache, "falbrin");
        if (Directory.Exists(own)) Directory.Delete(own, recursive: true);
        return StartApp(cache, app);
    }

    private double StartFloor()
    {
        var folder = NewFolder("floor");
        return Timed(Start(Floor, [Path.Combine(folder, "floor.png")], null));
    }

    private double StartApp(string cache, string? app = null, bool recordMarks = false)
    {
        var data = NewFolder("data");
        var log = Path.Combine(data, "frames.tsv");
        var seconds = Timed(Start(app ?? App, ["--data-dir", data, "--screenshot", Path.Combine(data, "shot.png"), "--frames", "1", "--frame-log", log], cache));
        if (!recordMarks) return seconds;
        var frames = FrameLogFile.Read(log);
        foreach (var mark in frames.Marks.Where(m => m.Name.StartsWith("start:", StringComparison.Ordinal) || m.Name.StartsWith("capture:", StringComparison.Ordinal)))
            (m_startMarks.TryGetValue(mark.Name, out var list) ? list : m_startMarks[mark.Name] = []).Add(mark.Wall);
        if (frames.Frames.Count > 0)
            (m_startMarks.TryGetValue("first frame", out var first) ? first : m_startMarks["first frame"] = []).Add(frames.Frames[^1].Start);
        return seconds;
    }

    private void RunScript(string name, int run)
    {
        var data = NewFolder("data");
        File.WriteAllText(Path.Combine(data, "preferences.json"), Child);
        var log = Path.Combine(data, "frames.tsv");
        var script = Path.Combine(repo, "bench", "window", name + ".txt");
        var cache = NewFolder("cache");
        var clock = Stopwatch.StartNew();
        using var p = Start(App, ["--data-dir", data, "--seed", "7", "--lang", "en", "--script", script, "--frame-log", log], cache);
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new ToolException($"{name}.txt run {run} failed (exit code {p.ExitCode}): {errors.Result}");
        Console.WriteLine($"{name}.txt run {run}: {clock.Elapsed.TotalSeconds:F1} s");
        foreach (var segment in FrameLogFile.Read(log).Segments())
        {
            if (segment.Name.StartsWith("idle:", StringComparison.Ordinal))
            {
                Add(m_idleCpu, segment.Name, segment.CpuSeconds / segment.WallSeconds);
                Add(m_idleFps, segment.Name, segment.FrameMs.Count / segment.WallSeconds);
                Add(m_idleDrawn, segment.Name, segment.Drawn / segment.WallSeconds);
            }
            else if (segment.Name.StartsWith("entry:", StringComparison.Ordinal) || segment.Name.StartsWith("load:", StringComparison.Ordinal))
            {
                m_segments.Add(segment);
            }
        }
    }

    private static void Add(Dictionary<string, List<double>> d, string key, double value) =>
        (d.TryGetValue(key, out var list) ? list : d[key] = []).Add(value);

    private string NewFolder(string kind)
    {
        var path = Path.Combine(m_work, $"{kind}-{++m_dataFolders}");
        Directory.CreateDirectory(path);
        return path;
    }

    private Process Start(string dll, string[] args, string? cache)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = m_work,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (cache != null) psi.Environment["XDG_CACHE_HOME"] = cache;
        return Process.Start(psi) ?? throw new ToolException("dotnet could not be started");
    }

    private static double Timed(Process p)
    {
        var clock = Stopwatch.StartNew();
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            var seconds = clock.Elapsed.TotalSeconds;
            if (p.ExitCode != 0) throw new ToolException($"a start-up run failed (exit code {p.ExitCode}): {errors.Result}{output.Result}");
            return seconds;
        }
    }

    public string Markdown()
    {
        var s = new StringBuilder();
        s.AppendLine(C, $"Generated by `dotnet run -c Release --project bench/window -- --readme` on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        s.AppendLine(C, $"({Environment.ProcessorCount} cores, software OpenGL offscreen at 1280x800, silent sound driver). Load average (1 min) during the run: {string.Join(", ", m_loads)}.");
        if (m_start.Count > 0) StartUpTable(s);
        if (m_segments.Count > 0) EntryTable(s);
        if (m_idleCpu.Count > 0) IdleTable(s);
        return s.ToString().TrimEnd();
    }

    private void StartUpTable(StringBuilder s)
    {
        var floor = Stats.Median(m_start["floor"]);
        s.AppendLine();
        s.AppendLine(C, $"**Start-up** to the first frame saved as a PNG and the program closed (`--screenshot FILE --frames 1`), {m_start["floor"].Count} runs of each, interleaved, a new data folder each time:");
        s.AppendLine();
        s.AppendLine("| Program | Min | Median | Max | Median against the floor |");
        s.AppendLine("| --- | ---: | ---: | ---: | ---: |");
        foreach (var (key, label) in m_labels)
        {
            if (!m_start.TryGetValue(key, out var v)) continue;
            s.AppendLine(C, $"| {label} | {v.Min():F2} s | {Stats.Median(v):F2} s | {v.Max():F2} s | {Stats.Median(v) / floor:F2} |");
        }
        if (m_startMarks.Count > 0)
        {
            s.AppendLine();
            s.Append("Where the application's start-up goes (median over its runs with the cache folder filled, seconds since the process started): ");
            s.AppendLine(string.Join(", ", m_startMarks.OrderBy(kv => Stats.Median(kv.Value)).Select(kv => string.Create(C, $"{kv.Key.Replace("start:", "", StringComparison.Ordinal).Replace("capture:", "frame saved: ", StringComparison.Ordinal)} {Stats.Median(kv.Value):F3}"))) + ".");
        }
    }

    private void EntryTable(StringBuilder s)
    {
        s.AppendLine();
        s.AppendLine(C, $"**Page entries and game loads** (`bench/window/entries.txt`, {options.ScriptRuns} runs, each on a new data folder and an empty picture cache): the frames from the tap that enters the page (for a game, the game popup's play button) until the next step of the script, in ms. First entry: the first time in the run; later: every other time.");
        s.AppendLine();
        s.AppendLine("| Entry | Entries | Frames | Max | 99th | Median | Frames over 50 ms |");
        s.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var group in m_segments.GroupBy(g => (g.Name, First: g.Occurrence == 1)).OrderBy(g => Order(g.Key.Name)).ThenBy(g => g.Key.First ? 0 : 1))
        {
            var frames = group.SelectMany(g => g.FrameMs).ToList();
            var label = $"{Label(group.Key.Name)}, {(group.Key.First ? "first" : "later")}";
            s.AppendLine(C, $"| {label} | {group.Count()} | {frames.Count} | {frames.Max():F1} | {Stats.Percentile(frames, 99):F1} | {Stats.Median(frames):F1} | {frames.Count(f => f > StallMs)} |");
        }
        var later = m_segments.Where(g => g.Occurrence > 1).SelectMany(g => g.FrameMs).ToList();
        var firstOnly = m_segments.Where(g => g.Occurrence == 1).SelectMany(g => g.FrameMs).ToList();
        s.AppendLine();
        s.AppendLine(C, $"Longest frame of a later entry: {(later.Count > 0 ? later.Max() : 0):F1} ms; of a first entry: {(firstOnly.Count > 0 ? firstOnly.Max() : 0):F1} ms.");
        // A long frame whose thread used little CPU waited for the machine (other programs had the cores).
        var stalls = m_segments
            .SelectMany(g => g.FrameMs.Select((ms, i) => (g.Name, First: g.Occurrence == 1, Ms: ms, Cpu: g.CpuMs[i])))
            .Where(f => f.Ms > StallMs).OrderByDescending(f => f.Ms).ToList();
        if (stalls.Count > 0)
            s.AppendLine(C, $"Frames over 50 ms, with the CPU time the window's thread spent on each (the rest of the frame it waited: for the machine's cores, the driver's threads or a collection): {string.Join("; ", stalls.Select(f => string.Create(C, $"{Label(f.Name)} ({(f.First ? "first" : "later")}) {f.Ms:F1} ms, {f.Cpu:F1} ms of CPU")))}.");
    }

    private void IdleTable(StringBuilder s)
    {
        s.AppendLine();
        s.AppendLine(C, $"**Idle CPU** (`bench/window/idle.txt`, {options.ScriptRuns} runs): the process's CPU time over wall time, all threads, for 10 s on a page left alone, as a window run paces it (real time, at most 60 frames a second); 1.00 is one core.");
        s.AppendLine();
        s.AppendLine("| Page | CPU min | CPU median | CPU max | Frames a second (median) | Of them drawn (median) |");
        s.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: |");
        foreach (var (name, cpu) in m_idleCpu)
            s.AppendLine(C, $"| {Label(name)} | {cpu.Min():F2} | {Stats.Median(cpu):F2} | {cpu.Max():F2} | {Stats.Median(m_idleFps[name]):F0} | {Stats.Median(m_idleDrawn[name]):F0} |");
    }

    private static int Order(string name) => name.StartsWith("entry:", StringComparison.Ordinal) ? 0 : 1;

    private static string Label(string mark)
    {
        var colon = mark.IndexOf(':', StringComparison.Ordinal);
        var what = mark[(colon + 1)..];
        return mark[..colon] switch
        {
            "entry" => $"page {what}",
            "load" => $"game {what}",
            _ => what,
        };
    }
}

/// <summary>The README's generated part, between two marker comments.</summary>
internal static class ReadmeSection
{
    public const string Begin = "<!-- bench/window: generated, do not edit by hand -->";
    public const string End = "<!-- bench/window: end -->";

    public static void Write(string readme, string text)
    {
        var content = File.ReadAllText(readme);
        var begin = content.IndexOf(Begin, StringComparison.Ordinal);
        var end = content.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin) throw new ToolException($"README.md has no '{Begin}' ... '{End}' markers");
        var updated = content[..(begin + Begin.Length)] + "\n" + text + "\n" + content[end..];
        File.WriteAllText(readme, updated);
        Console.WriteLine("README.md updated");
    }
}
