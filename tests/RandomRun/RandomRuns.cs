using System.Diagnostics;
using Engine.Core;
using TestKit.RandomInput;

namespace RandomRun;

/// <summary>What one seed's run did: the start it had, its steps, frames, time, the states reached, and its failure shrunk.</summary>
public sealed record RunReport(int Seed, string Start, int Events, long Frames, double Seconds, IReadOnlySet<string> States, Failure? Failure, IReadOnlyList<InputEvent>? Shrunk)
{
    /// <summary>The failure as a regular test replays it: the seed (which gives the start) and the shortest failing steps.</summary>
    public string Describe() => Failure == null
        ? $"seed {Seed} ({Start}): {Events} events, no failure"
        : $"seed {Seed} ({Start}) failed: {Failure}\n" +
          $"Shortest failing steps: {Shrunk?.Count ?? 0} of {Failure.Step + 1}. Replay them as a regular test with\n" +
          $"    Assert.Null(RandomRuns.Replay({Seed}, \"\"\"\n{string.Concat((Shrunk ?? []).Select(e => "        " + e + "\n"))}        \"\"\"));\n";
}

/// <summary>Runs seeds, and shrinks and replays failures.</summary>
public static class RandomRuns
{
    /// <summary>
    /// Runs <paramref name="events"/> random steps drawn from <paramref name="seed"/> on a fresh
    /// application started as the seed says (stopping early once <paramref name="deadline"/>
    /// passes); a failure is shrunk to the shortest list of steps that still fails the same way.
    /// </summary>
    public static RunReport Run(int seed, int events, DateTime? deadline = null, bool shrink = true, Action<EngineContext>? more = null)
    {
        var generator = new InputGenerator(seed);
        var done = new List<InputEvent>(events);
        var watch = Stopwatch.StartNew();
        Failure? failure = null;
        long frames;
        string start;
        HashSet<string> states;
        using (var run = new AppRun(seed, more))
        {
            start = $"{run.Profiles} profiles, {run.Screen.X}x{run.Screen.Y}, {run.Language}";
            for (var i = 0; i < events && failure == null; i++)
            {
                if (deadline != null && (i & 63) == 0 && DateTime.UtcNow > deadline) break;
                var e = generator.Next();
                done.Add(e);
                failure = run.Step(e);
            }
            failure ??= run.Step(new InputEvent(InputKind.Restart));
            frames = run.Frames;
            states = run.States;
        }
        var seconds = watch.Elapsed.TotalSeconds;
        List<InputEvent>? shrunk = null;
        if (failure != null)
        {
            var prefix = done.Take(failure.Step + 1).ToList();
            if (failure.Step >= done.Count) prefix.Add(new InputEvent(InputKind.Restart));
            shrunk = shrink ? Shrinker.Shrink(prefix, c => Replay(seed, c, more)?.Invariant == failure.Invariant) : prefix;
        }
        return new RunReport(seed, start, done.Count, frames, seconds, states, failure, shrunk);
    }

    /// <summary>Replays steps on a fresh application started as seed <paramref name="seed"/>'s run; the failure or null.</summary>
    public static Failure? Replay(int seed, IReadOnlyList<InputEvent> events, Action<EngineContext>? more = null)
    {
        using var run = new AppRun(seed, more);
        return run.Run(events);
    }

    /// <summary>Replays steps written one a line.</summary>
    public static Failure? Replay(int seed, string steps) => Replay(seed, InputEvent.ParseAll(steps));
}
