/*
 * Runs the window measurements from the command line and turns them into one block of Markdown.
 * Main parses the options, finds the repository by walking up from the current folder, builds the
 * programs unless told not to, and then lets Report measure and format. The text goes to the
 * console first and into README.md only on request. Options is replaced by a changed copy for each
 * word read, while Repository holds the folders that both the build and the report use. A
 * ToolException from any of these steps ends in Main as one line on standard error and exit code
 * 2.
 */
using System.Diagnostics;
using System.Globalization;

// Measures the application's window side by side with bench/floor, in one run, the same way every
// time: start-up to the first saved frame, the frames of every page entry and game load, and the CPU
// an idle page costs (the README's "Window: frame rate, page entry and start-up"); --readme writes
// the results there.
namespace WindowBench;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            // Checked before parsing because Options.Parse has no case for help and would refuse
            // it as unknown; it therefore works at any position, even beside a bad option.
            if (args.Contains("--help") || args.Contains("-h"))
            {
                Console.Write(Options.Usage);
                return 0;
            }
            var options = Options.Parse(args);
            var repo = Repository.Find();
            // Must come before the report, which stops when either program's dll is missing.
            if (options.Build) Repository.Build(repo);
            var report = new Report(repo, options);
            report.Run();
            var text = report.Markdown();
            Console.WriteLine();
            Console.WriteLine(text);
            // Comes after the printing, so if README.md lacks its markers and Write throws, the
            // results are still on the console.
            if (options.WriteReadme) ReadmeSection.Write(Path.Combine(repo, "README.md"), text);
            return 0;
        }
        catch (ToolException e)
        {
            Console.Error.WriteLine($"window-bench: {e.Message}");
            return 2;
        }
    }
}

internal sealed class ToolException(string message) : Exception(message);

/// <summary>
/// StartRuns and ScriptRuns are at least 1 when they come from Parse. App is null unless --app was
/// given, and the report then uses the repository's own published folder.
/// </summary>
internal sealed record Options(int StartRuns, int ScriptRuns, bool Build, bool WriteReadme, bool StartOnly, bool SkipStart, string? App = null)
{
    /// <summary>Other published builds whose start-up is measured in the same rounds, by label.</summary>
    public List<(string Label, string Folder)> Compare { get; init; } = [];

    public const string Usage = """
        Usage: dotnet run -c Release --project bench/window -- [options]
          --runs N          start-up runs of each program, interleaved (default 9)
          --script-runs N   runs of the page-entry and idle scripts (default 3)
          --no-build        use the programs as they were last built
          --start-only      measure start-up only
          --no-start        skip start-up (page entries and idle only)
          --readme          write the results into README.md between its markers
          --app DIR         measure the application published in DIR instead (another build,
                            e.g. main's, to compare with; nothing is built)
          --compare LABEL=DIR  also start the application published in DIR in every start-up
                            round, its cache folder kept and emptied as for this build's,
                            shown as LABEL; may be repeated
        """;

    /// <summary>
    /// Splits at the first '=', so "main=/tmp/a=b" gives the label "main" and the folder
    /// "/tmp/a=b"; the caller has already checked that there is one. It adds to the list in place,
    /// which works because a "with" copy keeps the same list reference. The folder is made absolute
    /// here because the report starts its programs from a different working folder.
    /// </summary>
    private static Options Compared(Options o, string value)
    {
        var eq = value.IndexOf('=', StringComparison.Ordinal);
        o.Compare.Add((value[..eq], Path.GetFullPath(value[(eq + 1)..])));
        return o;
    }

    public static Options Parse(string[] args)
    {
        // These are the defaults that Usage states in words (9 start-up runs, 3 script runs, build
        // on), so change both together.
        var o = new Options(9, 3, true, false, false, false);
        for (var i = 0; i < args.Length; i++)
        {
            // Consumes the next word by moving the loop's own index: with "--runs 12" at index 0
            // it reads index 1, and the loop goes on at 2. NumberStyles.None takes digits only, so
            // "+3", "-3" and " 3" are refused, as is a number too large for an int.
            int Number()
            {
                if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    throw new ToolException($"{args[i - 1]} needs a whole number, 1 or more");
                return n;
            }
            o = args[i] switch
            {
                "--runs" => o with { StartRuns = Number() },
                "--script-runs" => o with { ScriptRuns = Number() },
                "--no-build" => o with { Build = false },
                "--start-only" => o with { StartOnly = true },
                "--no-start" => o with { SkipStart = true },
                "--readme" => o with { WriteReadme = true },
                "--app" when i + 1 < args.Length => o with { App = Path.GetFullPath(args[++i]), Build = false },
                "--compare" when i + 1 < args.Length && args[i + 1].Contains('=', StringComparison.Ordinal) => Compared(o, args[++i]),
                _ => throw new ToolException($"unknown option '{args[i]}'\n{Usage}"),
            };
        }
        return o;
    }
}

internal static class Repository
{
    /// <summary>
    /// Relative to the repository root. Build publishes into this folder and the report looks for
    /// the application there, so both must keep using this constant.
    /// </summary>
    public const string AppFolder = "src/App.Desktop/bin/run";
    /// <summary>
    /// Where a plain Release build puts its output; the last part has to follow the floor project's
    /// target framework.
    /// </summary>
    public const string FloorFolder = "bench/floor/bin/Release/net10.0";

    /// <summary>
    /// Asks for both run.sh and bench/floor, so a parent folder that happens to hold only one of
    /// them is passed over. The loop ends after the root folder, whose Parent is null.
    /// </summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "run.sh")) && Directory.Exists(Path.Combine(dir.FullName, "bench", "floor")))
                return dir.FullName;
        throw new ToolException("run it from inside the repository (run.sh and bench/floor not found above the current folder)");
    }

    // The application is published exactly as ./run.sh publishes it; the floor is a plain Release build.
    public static void Build(string repo)
    {
        Run(repo, "dotnet", "publish", "src/App.Desktop", "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", AppFolder, "-nologo", "-v", "quiet");
        Run(repo, "dotnet", "build", "bench/floor", "-c", "Release", "-nologo", "-v", "quiet");
    }

    /// <summary>
    /// Nothing is redirected, so the tool's output appears directly on this console. Arguments go
    /// through ArgumentList one by one and need no quoting, and relative paths among them resolve
    /// against the repository.
    /// </summary>
    private static void Run(string repo, string file, params string[] args)
    {
        Console.WriteLine($"$ {file} {string.Join(' ', args)}");
        var psi = new ProcessStartInfo(file) { WorkingDirectory = repo, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // ExitCode can be read only once the process has ended.
        p.WaitForExit();
        if (p.ExitCode != 0) throw new ToolException($"{file} {args[0]} failed (exit code {p.ExitCode})");
    }
}
