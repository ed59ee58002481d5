using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

// Usage: KillTest --program falbrin.dll --script FILE [--runs N] [--parallel N] [--seed N] [-- program options]
//
// Runs the program on a scripted session (with --report-saves, offscreen, silent) once to its end to
// learn how long it lasts and that it leaves the session stored, then again and again with a fresh
// data folder, each time killed with SIGKILL at a random moment. After each kill the stored file must
// be, byte for byte, the last content the program finished writing, or the one it was writing when
// it was killed (the write is atomic: the old or the new file, never a mix); it must read as JSON;
// and every fifth time the program is started again on it and must come up without a complaint.

var options = Options.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("usage: KillTest --program PATH.dll --script FILE [--runs N] [--parallel N] [--seed N] [-- options for the program]");
    return 2;
}

var work = Directory.CreateTempSubdirectory("falbrin-kill-").FullName;
try
{
    Console.WriteLine($"Full run of {options.Script} ...");
    var full = Session.Run(options, Path.Combine(work, "full"), killAfter: null);
    if (full.ExitCode != 0 || full.Written.Count == 0 || full.Problem != null)
    {
        Console.Error.WriteLine($"The full run failed (exit {full.ExitCode}, {full.Written.Count} writes): {full.Problem}\n{full.Errors}");
        return 1;
    }
    var length = full.Seconds;
    Console.WriteLine($"Full run: {length:0.0} s, {full.Written.Count} writes of the stored data.");

    var random = new Random(options.Seed);
    var moments = Enumerable.Range(0, options.Runs).Select(_ => 0.2 + random.NextDouble() * (length - 0.2)).ToArray();
    var results = new Session[options.Runs];
    var done = 0;
    Parallel.For(0, options.Runs, new ParallelOptions { MaxDegreeOfParallelism = options.Parallel }, i =>
    {
        var dir = Path.Combine(work, "run" + i.ToString(CultureInfo.InvariantCulture));
        var run = Session.Run(options, dir, moments[i]);
        if (run.Problem == null && i % 5 == 0) run.Problem = Session.Restart(options, dir);
        results[i] = run;
        var n = Interlocked.Increment(ref done);
        if (run.Problem != null) Console.WriteLine($"kill {i} at {moments[i]:0.00} s: {run.Problem}");
        else if (n % 25 == 0) Console.WriteLine($"{n} of {options.Runs} kills checked");
        Directory.Delete(dir, recursive: true);
    });

    var failed = results.Count(r => r.Problem != null);
    var killed = results.Count(r => r.Killed);
    var afterWrites = results.Count(r => r.Written.Count > 0);
    var midWrite = results.Count(r => r.InFlight != null);
    var newer = results.Count(r => r.HeldInFlight);
    Console.WriteLine($"{killed} of {options.Runs} runs killed with SIGKILL ({options.Runs - killed} had ended first); " +
        $"{afterWrites} after at least one write, {midWrite} while a write was under way ({newer} of them found the new content).");
    Console.WriteLine($"{options.Runs - failed} kills left the last written content or the one being written, {failed} did not.");
    return failed == 0 ? 0 : 1;
}
finally
{
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}

internal sealed record Options(string Program, string Script, int Runs, int Parallel, int Seed, string[] Extra)
{
    public static Options? Parse(string[] args)
    {
        string? program = null, script = null;
        int runs = 300, parallel = Math.Max(1, Environment.ProcessorCount / 4), seed = 1;
        var extra = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--program": program = Next(); break;
                case "--script": script = Next(); break;
                case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--parallel": parallel = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--": extra.AddRange(args[(i + 1)..]); i = args.Length; break;
                default: return null;
            }
        }
        return program == null || script == null || runs < 1 || parallel < 1 ? null : new Options(program, script, runs, parallel, seed, [.. extra]);
    }
}

/// <summary>One run of the program, and what its stored file held afterwards.</summary>
internal sealed class Session
{
    public List<string> Written { get; } = [];
    public string? InFlight { get; private set; }
    public bool HeldInFlight { get; private set; }
    public bool Killed { get; private set; }
    public int ExitCode { get; private set; }
    public double Seconds { get; private set; }
    public string Errors { get; private set; } = "";
    public string? Problem { get; set; }

    private static ProcessStartInfo Start(Options options, string dataDir, IEnumerable<string> more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(options.Program);
        foreach (var a in new[] { "--data-dir", dataDir }.Concat(more)) start.ArgumentList.Add(a);
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        return start;
    }

    /// <summary>Runs the script; kills the program after <paramref name="killAfter"/> seconds when given.</summary>
    public static Session Run(Options options, string dataDir, double? killAfter)
    {
        var session = new Session();
        using var process = Process.Start(Start(options, dataDir, ["--report-saves", "--script", options.Script, .. options.Extra]))!;
        var clock = Stopwatch.StartNew();
        var errors = process.StandardError.ReadToEndAsync();
        // Every line the program wrote before it died is still in the pipe: read them all, to the end.
        var lines = process.StandardOutput.ReadToEndAsync();
        if (killAfter is { } seconds)
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            {
                process.Kill(entireProcessTree: false);   // SIGKILL on Unix
                session.Killed = true;
            }
        }
        process.WaitForExit();
        session.Seconds = clock.Elapsed.TotalSeconds;
        session.ExitCode = process.ExitCode;
        session.Errors = errors.Result;
        foreach (var line in lines.Result.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length != 3 || parts[0] != "store:") continue;
            if (parts[1] == "writing") session.InFlight = parts[2];
            else if (parts[1] == "written" && parts[2] == session.InFlight)
            {
                session.Written.Add(parts[2]);
                session.InFlight = null;
            }
        }
        session.Problem = session.Check(Path.Combine(dataDir, "preferences.json"));
        return session;
    }

    private string? Check(string file)
    {
        if (!File.Exists(file))
            return Written.Count == 0 ? null : $"no stored file after {Written.Count} writes";
        var bytes = File.ReadAllBytes(file);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the stored file is not a JSON object";
        }
        catch (JsonException e) { return "the stored file is damaged: " + e.Message; }
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (InFlight != null && hash == InFlight)
        {
            HeldInFlight = true;
            return null;
        }
        if (Written.Count > 0 && hash == Written[^1]) return null;
        var older = Written.IndexOf(hash);
        return older >= 0
            ? $"the stored file is write {older + 1} of {Written.Count}: later changes were lost"
            : $"the stored file is none of the {Written.Count} contents written";
    }

    /// <summary>Starts the program again on the data folder: it must come up, draw, and leave a readable file.</summary>
    public static string? Restart(Options options, string dataDir)
    {
        var shot = Path.Combine(dataDir, "restart.png");
        using var process = Process.Start(Start(options, dataDir, ["--screenshot", shot, "--frames", "3"]))!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            return "the program did not come up again after the kill";
        }
        if (process.ExitCode != 0) return $"the program started again after the kill exited with {process.ExitCode}: {errors.Result.Trim()}";
        var log = Path.Combine(dataDir, "falbrin.log");
        if (File.Exists(log) && File.ReadAllText(log).Contains("could not be read", StringComparison.OrdinalIgnoreCase))
            return "after the kill the program could not read what was stored";
        return null;
    }
}
