using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench</c> (arguments go to the benchmark
/// runner); <c>-- --table</c> runs the whole suite with its fixed job and writes the README's table.
/// </summary>
internal static class Program
{
    private static void Main(string[] args)
    {
        if (args is ["--world-draw"])
        {
            WorldDrawTiming.Run();
            return;
        }
        if (args is ["--overdraw", var page, ..])
        {
            var frames = args.SkipWhile(a => a != "--frames").Skip(1).Select(int.Parse).FirstOrDefault(300);
            Environment.ExitCode = OverdrawTiming.Run(page, frames);
            return;
        }
        if (args is ["--table"])
        {
            Environment.ExitCode = FrameTable.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
