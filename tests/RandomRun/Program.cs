/*
 * Turns the command line into limits, then either plays one seed or file of steps and exits, or
 * loops over seeds. Each pass of the loop hands a seed to RandomRuns.Run, which starts and
 * disposes its own application, and adds the returned report to the totals. What the reports
 * reached is then compared with the catalogue; only failures, not missing states, make the exit
 * code 1.
 */
using System.Diagnostics;
using System.Globalization;
using RandomRun;

// The long random-input run: seeds one after the other until the time or the number of events is
// reached; prints events per second, the states reached and every failure with its shortest steps.
var seconds = 60.0;
long events = 0;
var seed = 1;
var perSeed = 20_000;
for (var i = 0; i < args.Length; i++)
{
    // Moves the loop's own index past the value, so the value is not read as an option on the next
    // turn.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        // Lifts the time limit, so the order counts: a --seconds given after this one sets a
        // deadline again, and the first limit reached ends the run.
        case "--events": events = long.Parse(Next(), CultureInfo.InvariantCulture); seconds = double.MaxValue; break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--per-seed": perSeed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--trace":
            // One seed's steps, each with the page, game and phase it led to.
            var traced = int.Parse(Next(), CultureInfo.InvariantCulture);
            // Runs at once with the options read so far, so --per-seed only counts when it comes
            // before --trace.
            using (var run = new AppRun(traced) { Trace = Console.Out })
                Console.WriteLine(run.Run(new TestKit.RandomInput.InputGenerator(traced).Take(perSeed))?.ToString() ?? "no failure");
            return 0;
        case "--replay":
            // Steps from a file (one a line, as a failure prints them), from the start of a seed's run.
            var file = Next();
            var start = int.Parse(Next(), CultureInfo.InvariantCulture);
            using (var run = new AppRun(start) { Trace = Console.Out })
                Console.WriteLine(run.Run(TestKit.RandomInput.InputEvent.ParseAll(File.ReadAllText(file)))?.ToString() ?? "no failure");
            return 0;
        case "--help":
            Console.WriteLine("dotnet run -c Release --project tests/RandomRun -- [--seconds S | --events N] [--seed FIRST] [--per-seed N] [--trace SEED] [--replay FILE SEED]");
            return 0;
        default: Console.Error.WriteLine($"Unknown option {args[i]} (see --help)."); return 2;
    }
}

var watch = Stopwatch.StartNew();
var deadline = seconds == double.MaxValue ? (DateTime?)null : DateTime.UtcNow.AddSeconds(seconds);
long total = 0, frames = 0;
var states = new SortedSet<string>(StringComparer.Ordinal);
var failures = new List<RunReport>();
var runs = 0;
while ((events == 0 || total < events) && (deadline == null || DateTime.UtcNow < deadline))
{
    // The last seed gets what is left: 50000 events at 20000 a seed run as 20000, 20000 and 10000.
    var count = events == 0 ? perSeed : (int)Math.Min(perSeed, events - total);
    var report = RandomRuns.Run(seed, count, deadline);
    runs++;
    total += report.Events;
    frames += report.Frames;
    states.UnionWith(report.States);
    Console.WriteLine($"seed {seed}: {report.Events} events, {report.Events / report.Seconds:0} events/s{(report.Failure == null ? "" : ", FAILED")}");
    if (report.Failure != null)
    {
        failures.Add(report);
        Console.WriteLine(report.Describe());
    }
    seed++;
}
var elapsed = watch.Elapsed.TotalSeconds;
IReadOnlyList<string> catalogue;
// The catalogue is read from the running shell, so an application must be alive here; the seeds'
// own are already disposed.
using (new AppRun(0)) catalogue = AppRun.Catalogue();
var missing = catalogue.Where(s => !states.Contains(s)).ToList();
Console.WriteLine($"{total} events in {elapsed:0.0} s over {runs} seeds: {total / elapsed:0} events/s, {frames} frames ({frames / 60.0 / 3600:0.0} h of play)");
Console.WriteLine($"{states.Count} states reached: {string.Join(", ", states)}");
Console.WriteLine(missing.Count == 0 ? "every page and game of the build reached" : $"not reached: {string.Join(", ", missing)}");
Console.WriteLine($"{failures.Count} failures");
return failures.Count == 0 ? 0 : 1;
