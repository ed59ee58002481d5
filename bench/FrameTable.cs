using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Horology;
using TestKit;

namespace Bench;

/// <summary>
/// The suite behind the README's table of engine frame work: every benchmark of this assembly run
/// with the same fixed job, then one row each (what it measures, the mean and median frame, the
/// mean's share of the frame budget, the bytes allocated per frame) written between the README's markers, stamped with
/// the machine, the runtime, the date and the load average.
/// </summary>
public static class FrameTable
{
    /// <summary>The marker the table follows in README.md.</summary>
    public const string Begin = "<!-- frame-table:begin -->";

    /// <summary>The marker the table ends at.</summary>
    public const string End = "<!-- frame-table:end -->";

    /// <summary>The design's budget for a frame's engine work: 1/16 of a 60 Hz frame, about 1 ms.</summary>
    private const double BudgetNanoseconds = 1_000_000;

    private const int WarmUps = 3, Iterations = 15, IterationMilliseconds = 200;

    /// <summary>
    /// The same job every time: one process per benchmark, a fixed number of warm-up and measured
    /// iterations of a fixed length, allocations counted.
    /// </summary>
    public static IConfig Config() => DefaultConfig.Instance
        .AddJob(Job.Default.WithId("table").WithLaunchCount(1).WithWarmupCount(WarmUps).WithIterationCount(Iterations)
            .WithIterationTime(TimeInterval.FromMilliseconds(IterationMilliseconds)))
        .AddDiagnoser(MemoryDiagnoser.Default)
        .WithOptions(ConfigOptions.JoinSummary);

    /// <summary>Every benchmark class of this assembly.</summary>
    public static Type[] Benchmarks() =>
        [.. typeof(FrameTable).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsPublic: true } && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkAttribute))))
            .OrderBy(t => t.Name, StringComparer.Ordinal)];

    /// <summary>Runs the suite and writes its table into README.md; 0 when every benchmark gave a result.</summary>
    public static int Run()
    {
        var readme = Path.Combine(ContentPaths.RepoRoot, "README.md");
        var text = File.ReadAllText(readme);
        var begin = text.IndexOf(Begin, StringComparison.Ordinal);
        var end = text.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin)
        {
            Console.Error.WriteLine($"README.md has no '{Begin}' ... '{End}' markers to write the table between.");
            return 2;
        }
        var loadBefore = LoadAverage();
        var started = DateTime.UtcNow;
        var summaries = BenchmarkRunner.Run(Benchmarks(), Config());
        var reports = summaries.SelectMany(s => s.Reports).ToList();
        var table = Table(reports, started, loadBefore, LoadAverage());
        // Read again: the README may have been edited while the suite ran.
        text = File.ReadAllText(readme);
        begin = text.IndexOf(Begin, StringComparison.Ordinal);
        end = text.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin)
        {
            Console.Error.WriteLine($"README.md lost its '{Begin}' ... '{End}' markers while the suite ran; the table is not written:\n{table}");
            return 2;
        }
        text = text[..(begin + Begin.Length)] + "\n" + table + text[end..];
        File.WriteAllText(readme, text);
        Console.WriteLine(table);
        Console.WriteLine($"Written to {readme}.");
        return reports.Count > 0 && reports.All(r => r.ResultStatistics != null) ? 0 : 1;
    }

    private static string Table(List<BenchmarkReport> reports, DateTime started, string loadBefore, string loadAfter)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"Measured {started:yyyy-MM-dd HH:mm} UTC by `dotnet run -c Release --project bench -- --table` on {Machine()}, ")
         .Append(CultureInfo.InvariantCulture, $"{RuntimeInformation.FrameworkDescription}, {RuntimeInformation.OSDescription}, Release build; ")
         .Append(CultureInfo.InvariantCulture, $"each row one process, {WarmUps} warm-up and {Iterations} measured iterations of {IterationMilliseconds} ms; ")
         .Append(CultureInfo.InvariantCulture, $"load average {loadBefore} at the start, {loadAfter} at the end.\n\n")
         .Append("| Scene | Frame work (mean) | Median | Share of the budget | Allocated per frame |\n")
         .Append("| --- | ---: | ---: | ---: | ---: |\n");
        // The shell's pages first, then the games, then the engine's own scenes; a class's frames in the order written.
        foreach (var r in reports.OrderBy(r => Group(r.BenchmarkCase.Descriptor.Type))
                     .ThenBy(r => r.BenchmarkCase.Descriptor.Type.Name, StringComparer.Ordinal)
                     .ThenBy(r => r.BenchmarkCase.Descriptor.WorkloadMethod.MetadataToken)
                     .ThenBy(r => ParameterOrder(r)))
        {
            var label = Label(r);
            if (r.ResultStatistics is not { } stats)
            {
                s.Append(CultureInfo.InvariantCulture, $"| {label} | failed | | | |\n");
                continue;
            }
            var bytes = r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase);
            s.Append(CultureInfo.InvariantCulture, $"| {label} | {stats.Mean / 1000:F1} µs | {stats.Median / 1000:F1} µs | {stats.Mean / BudgetNanoseconds * 100:F1} % | {(bytes is { } b ? b + " B" : "?")} |\n");
        }
        return s.ToString();
    }

    private static int Group(Type type) =>
        type == typeof(PageBenchmarks) ? 0 : typeof(ShellFrameBenchmark).IsAssignableFrom(type) ? 1 : 2;

    // What a row measures: the benchmark's description (its method's name when it has none), then its parameters.
    private static string Label(BenchmarkReport r)
    {
        var label = r.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\'');
        var parameters = r.BenchmarkCase.Parameters.Items.Select(p => p.Value?.ToString()).ToList();
        if (parameters.Count > 0) label += ": " + string.Join(", ", parameters);
        return label.Replace("|", "\\|", StringComparison.Ordinal);
    }

    // Pages in the order of their ways from the launch page; other parameters as given.
    private static int ParameterOrder(BenchmarkReport r) =>
        r.BenchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == nameof(PageBenchmarks.Page))?.Value is string page
            ? PageBenchmarks.AllPages.ToList().IndexOf(page)
            : 0;

    private static string Machine()
    {
        var cpu = File.Exists("/proc/cpuinfo")
            ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim()
            : null;
        return $"{cpu ?? RuntimeInformation.ProcessArchitecture.ToString()} ({Environment.ProcessorCount} logical cores)";
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" / ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
