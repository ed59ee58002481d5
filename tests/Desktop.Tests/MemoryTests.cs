using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Desktop.Host;
using Engine.Desktop.Platform;

namespace Desktop.Tests;

/// <summary>Where the program's memory goes: the memory log, and the C allocator's settings.</summary>
public sealed class MemoryTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("falbrin-memory-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [Fact]
    public void The_memory_log_has_a_sample_at_the_start_and_at_the_end_with_every_column()
    {
        var script = Path.Combine(m_dir, "script.txt");
        // The shot waits for every picture of the home page (pictures are otherwise made on workers).
        File.WriteAllText(script, $"wait 1\ntap Shell/Canvas/Pages/Launch/StartButton\nwait 1\nshot {Path.Combine(m_dir, "home.png")}\nquit\n");
        var log = Path.Combine(m_dir, "memory.tsv");
        var run = ExecutableRun.Run(["--script", script, "--memory-log", log, "--data-dir", Path.Combine(m_dir, "data")],
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = Path.Combine(m_dir, "cache") });
        Assert.True(run.ExitCode == 0, run.Errors);

        var lines = File.ReadAllLines(log);
        Assert.Equal(MemoryLog.Header, lines[0]);
        var columns = MemoryLog.Header.Split('\t');
        var samples = lines.Skip(1).Select(l => l.Split('\t')).ToList();
        Assert.True(samples.Count >= 2, $"{samples.Count} samples");
        Assert.All(samples, s => Assert.Equal(columns.Length, s.Length));
        double Column(string[] sample, string name) => double.Parse(sample[Array.IndexOf(columns, name)], CultureInfo.InvariantCulture);

        // The first sample is taken before anything is drawn, the last after the home page was.
        var (first, last) = (samples[0], samples[^1]);
        Assert.Equal(0, Column(first, "textures"));
        Assert.True(Column(last, "frames") > Column(first, "frames"));
        foreach (var name in new[] { "rss", "rss_anon", "rss_file", "gc_heap", "gc_committed", "c_heap", "threads", "textures", "textures_mib", "atlases", "atlases_mib", "clips" })
            Assert.True(Column(last, name) > 0, $"{name} is {Column(last, name)}");
        Assert.True(Column(last, "rss") >= Column(last, "rss_anon") + Column(last, "rss_file") - 1);
        Assert.True(Column(last, "rss") > Column(last, "textures_mib"));
    }

    [Fact]
    public void A_large_buffer_freed_goes_back_to_the_system_even_after_one_of_its_size_was_freed()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.Configure());
        const int Size = 4 << 20;

        // By default, freeing a mapped buffer raises the size below which the next ones are carved from
        // an arena, and a buffer freed in the middle of an arena stays with the process.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(Size));
        var buffer = Marshal.AllocHGlobal(Size);
        var after = Marshal.AllocHGlobal(64);
        var kept = NativeHeap.Usage()!.Value.Free;
        Marshal.FreeHGlobal(buffer);
        var freed = NativeHeap.Usage()!.Value.Free - kept;
        Marshal.FreeHGlobal(after);

        Assert.True(freed < Size / 4, $"{freed} bytes of the freed buffer stayed in the allocator's arenas");
    }
}
