using System.Diagnostics;
using Engine.Core;
using TestKit.RandomInput;

namespace RandomRun;

/// <summary>What one seed's run did.</summary>
public sealed record RunReport(int Seed, int Profiles, int Events, long Frames, double Seconds, IReadOnlySet<string> States, Failure? Failure, IReadOnlyList<InputEvent>? Shrunk)
{
    /// <summary>The failure as a replayable regular test would need it: seed, start and the shortest failing steps.</summary>
    public string Describe() => Failure == null
        ? $"seed {Seed} ({Profiles} profiles): {Events} events, no failure"
        : $"seed {Seed} ({Profiles} profiles) failed: {Failure}\n" +
          $"Shortest failing steps: {Shrunk?.Count ?? 0} of {Failure.Step + 1}. Replay them as a regular test with\n" +
          $"    Assert.Null(RandomRuns.Replay({Profiles}, \"\"\"\n{string.Concat((Shrunk ?? []).Select(e => "        " + e + "\n"))}        \"\"\"));\n";
}

/// <summary>Runs seeds, and shrinks and replays failures.</summary>
public static class RandomRuns
{
    /// <summary>The number of profiles a seed starts with.</summary>
    public static int ProfilesFor(int seed) => StoredProfiles.Counts[(seed % 3 + 3) % 3];

    /// <summary>
    /// Runs <paramref name="events"/> random steps drawn from <paramref name="seed"/> on a fresh
    /// application (stopping early once <paramref name="deadline"/> passes); a failure is shrunk to
    /// the shortest list of steps that still fails the same way.
    /// </summary>
    public static RunReport Run(int seed, int events, DateTime? deadline = null, bool shrink = true, Action<EngineContext>? more = null)
    {
        var profiles = ProfilesFor(seed);
        var generator = new InputGenerator(seed);
        var done = new List<InputEvent>(events);
        var watch = Stopwatch.StartNew();
        Failure? failure = null;
        long frames;
        HashSet<string> states;
        using (var run = new AppRun(profiles, more: more))
        {
            for (var i = 0; i < events && failure == null; i++)
            {
                if (deadline != null && (i & 63) == 0 && DateTime.UtcNow > deadline) break;
                var e = generator.Next();
                done.Add(e);
                failure = run.Step(e);
            }
            frames = run.Frames;
            states = run.States;
        }
        var seconds = watch.Elapsed.TotalSeconds;
        List<InputEvent>? shrunk = null;
        if (failure != null)
        {
            var prefix = done.Take(failure.Step + 1).ToList();
            shrunk = shrink ? Shrinker.Shrink(prefix, c => Replay(profiles, c, more)?.Invariant == failure.Invariant) : prefix;
        }
        return new RunReport(seed, profiles, done.Count, frames, seconds, states, failure, shrunk);
    }

    /// <summary>Replays steps on a fresh application started with <paramref name="profiles"/> stored profiles; the failure or null.</summary>
    public static Failure? Replay(int profiles, IReadOnlyList<InputEvent> events, Action<EngineContext>? more = null)
    {
        using var run = new AppRun(profiles, more: more);
        return run.Run(events);
    }

    /// <summary>Replays steps written one a line.</summary>
    public static Failure? Replay(int profiles, string steps) => Replay(profiles, InputEvent.ParseAll(steps));
}
