using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Bench.Tests;

/// <summary>
/// Every benchmark's frame, reached the way its setup reaches it (the real shell walked to a page or a
/// game's busiest moment), allocates nothing once running: garbage made every frame ends in
/// collections that stall a family's old laptop. A benchmark added to bench/ is held to it too.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const int WarmUpFrames = 600, MeasuredFrames = 600;

    public static TheoryData<string> Benchmarks() => [.. BenchmarkCase.All().Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Benchmarks))]
    public void A_steady_frame_allocates_nothing(string name)
    {
        var found = BenchmarkCase.All().Single(c => c.Name == name);
        using var running = found.Start();
        var allocating = AllocatingFrames(running.Frame);
        Assert.True(allocating.Count == 0,
            $"{name}: {allocating.Sum(f => f.Bytes)} B allocated over {MeasuredFrames} frames after {WarmUpFrames} (frame: bytes) "
            + string.Join(", ", allocating.Take(20).Select(f => $"{f.Frame}: {f.Bytes}")));
    }

    [Fact]
    public void A_frame_that_allocates_is_caught()
    {
        var memory = BenchmarkCase.All().First(c => c.Name == "MemoryBenchmarks.LevelFrame");
        using var running = memory.Start();
        var kept = new List<object>(WarmUpFrames + MeasuredFrames);
        // The level's own frame, plus one small object every 100 frames, as a wait built at each step of a routine would be.
        var frame = 0;
        var allocating = AllocatingFrames(() =>
        {
            running.Frame();
            if (++frame % 100 == 0) kept.Add(new object());
        });
        Assert.Equal(MeasuredFrames / 100, allocating.Count);
        Assert.All(allocating, f => Assert.Equal(24, f.Bytes));
    }

    [Fact]
    public void A_countdown_whose_digits_change_every_second_allocates_nothing()
    {
        // The benchmarks' day-long countdowns show 99:59 throughout; ten minutes left make the seconds change while measured.
        var memory = new MemoryBenchmarks();
        memory.Setup();
        try
        {
            var flower = Kovra.Games.Memory.JoueAvecMaitreQuenottes.instance!.m_Countdown!;
            flower.m_TimeLeft = 600;
            var shown = new HashSet<string>(100);
            var allocating = AllocatingFrames(() =>
            {
                memory.LevelFrame();
                shown.Add(flower.m_SecondsTimerDisplay!.Text);
            });
            Assert.True(shown.Count >= 10, $"The seconds shown did not change: {string.Join(", ", shown)}");
            Assert.Empty(allocating);
        }
        finally { memory.Cleanup(); }
    }

    [Fact]
    public void Every_game_that_can_be_played_has_a_benchmark()
    {
        var benchmarked = new HashSet<string>(StringComparer.Ordinal);
        List<string> playable = [];
        foreach (var first in BenchmarkCase.All().GroupBy(c => c.Type).Select(g => g.First()))
        {
            using var running = first.Start();
            if (Kovra.Shell.GameManager.instance is not { } game) continue;
            if (game.m_CurrentGame?.m_Id is { } id) benchmarked.Add(id);
            playable = [.. game.m_GamesFamilies.SelectMany(f => f.m_Games)
                .Where(g => !g.m_LockedForV2 && Engine.Core.Scenes.Lookup(g.m_ScenePath) != null).Select(g => g.m_Id)];
        }
        Assert.NotEmpty(playable);
        Assert.All(playable, id => Assert.Contains(id, benchmarked));
    }

    /// <summary>Runs the warm-up frames, then the measured ones; the measured frames that allocated on this thread, with their bytes.</summary>
    private static List<(int Frame, long Bytes)> AllocatingFrames(Action frame)
    {
        for (var i = 0; i < WarmUpFrames; i++) frame();
        var allocating = new List<(int, long)>(MeasuredFrames);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((i, bytes));
        }
        return allocating;
    }
}

/// <summary>One benchmark method of bench/ with one set of its parameters, run outside the benchmark runner.</summary>
internal sealed class BenchmarkCase
{
    private readonly Type m_type;
    private readonly MethodInfo m_method;
    private readonly (MemberInfo Member, object? Value)[] m_parameters;

    private BenchmarkCase(Type type, MethodInfo method, (MemberInfo, object?)[] parameters)
    {
        m_type = type;
        m_method = method;
        m_parameters = parameters;
        Name = type.Name + "." + method.Name + (parameters.Length == 0 ? "" : "(" + string.Join(", ", parameters.Select(p => $"{p.Item1.Name}={p.Item2}")) + ")");
    }

    public string Name { get; }

    public Type Type => m_type;

    /// <summary>Every benchmark of the bench assembly, in name order.</summary>
    public static IEnumerable<BenchmarkCase> All() =>
        FrameTable.Benchmarks()
            .SelectMany(t => ParameterSets(t).SelectMany(set => t.GetMethods()
                .Where(m => m.IsDefined(typeof(BenchmarkAttribute)))
                .OrderBy(m => m.Name, StringComparer.Ordinal)
                .Select(m => new BenchmarkCase(t, m, set))));

    /// <summary>The benchmark set up as the runner does (parameters, then its global setup).</summary>
    public Running Start()
    {
        var instance = Activator.CreateInstance(m_type)!;
        foreach (var (member, value) in m_parameters)
            if (member is PropertyInfo p) p.SetValue(instance, value); else ((FieldInfo)member).SetValue(instance, value);
        var setup = m_type.GetMethods().SingleOrDefault(m => m.IsDefined(typeof(GlobalSetupAttribute)));
        var cleanup = m_type.GetMethods().SingleOrDefault(m => m.IsDefined(typeof(GlobalCleanupAttribute)));
        setup?.Invoke(instance, null);
        // A delegate, so that calling the frame makes no garbage of its own (reflection boxes and builds argument arrays).
        Action frame;
        if (m_method.ReturnType == typeof(void)) frame = m_method.CreateDelegate<Action>(instance);
        else if (m_method.ReturnType == typeof(int))
        {
            var counted = m_method.CreateDelegate<Func<int>>(instance);
            frame = () => counted();
        }
        else throw new InvalidOperationException($"{Name} returns {m_method.ReturnType.Name}: a frame benchmark returns nothing or its draw commands.");
        return new Running(frame, () => cleanup?.Invoke(instance, null));
    }

    private static IEnumerable<(MemberInfo, object?)[]> ParameterSets(Type type)
    {
        IEnumerable<(MemberInfo, object?)[]> sets = [[]];
        foreach (var member in type.GetMembers().Where(m => m is PropertyInfo or FieldInfo))
        {
            object?[]? values = member.GetCustomAttribute<ParamsAttribute>()?.Values;
            if (member.GetCustomAttribute<ParamsSourceAttribute>() is { } source)
            {
                var from = type.GetMember(source.Name).Single();
                var got = from is MethodInfo m ? m.Invoke(m.IsStatic ? null : Activator.CreateInstance(type), null) : ((PropertyInfo)from).GetValue(null);
                values = [.. ((System.Collections.IEnumerable)got!).Cast<object?>()];
            }
            if (values == null) continue;
            var captured = values;
            sets = sets.SelectMany(set => captured.Select(value => set.Append((member, value)).ToArray()));
        }
        return sets;
    }

    /// <summary>A set-up benchmark: its frame, and its cleanup when disposed.</summary>
    internal sealed class Running(Action frame, Action cleanup) : IDisposable
    {
        public Action Frame { get; } = frame;

        public void Dispose() => cleanup();
    }
}
