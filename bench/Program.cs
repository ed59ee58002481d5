using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench</c> (arguments go to the benchmark runner).</summary>
internal static class Program
{
    private static void Main(string[] args)
    {
        if (args is ["--world-draw"])
        {
            WorldDrawTiming.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
