/*
 * Tests the random-input runner by letting it wander through the app, and checks the tools that
 * make its failures reproducible. The long run gathers failures, visited states and network
 * activity over the seeds and judges them at the end. The other tests cover the chain behind a
 * report: a seed draws steps, a failing list is shrunk, and its text form is parsed and replayed.
 * PlantedFault supplies a known failure, and NetworkWatch records network events and counts open
 * sockets.
 */
using System.Diagnostics.Tracing;
using System.Text;
using Engine.Core;
using Engine.Input;
using Kovra.Shell;
using TestKit.RandomInput;

namespace RandomRun.Tests;

public sealed class RandomRunTests
{
    // Twelve seeds, four for each number of stored profiles (0, 1 and 5), at three window shapes and
    // in English and French: 108,000 random steps in all, each run ending with a restart.
    private const int Seeds = 12;
    private const int EventsPerSeed = 9_000;

    [Fact]
    public void Fixed_seeds_wander_through_every_page_and_game_without_a_failure_and_without_opening_a_socket()
    {
        // Watching and counting start before the first run, so that whatever the runs open shows
        // up against this baseline.
        using var network = new NetworkWatch();
        var sockets = NetworkWatch.OpenSockets();
        var states = new HashSet<string>(StringComparer.Ordinal);
        var failures = new StringBuilder();
        var events = 0;
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var report = RandomRuns.Run(seed, EventsPerSeed);
            events += report.Events;
            states.UnionWith(report.States);
            // Failures are collected instead of asserted here, so one message describes those of
            // all the seeds.
            if (report.Failure != null) failures.AppendLine(report.Describe());
        }
        Assert.True(failures.Length == 0, failures.ToString());
        // Twelve full runs give 108,000 events, so the total may fall short by at most 8,000.
        Assert.True(events >= 100_000, $"{events} events");

        IReadOnlyList<string> catalogue;
        using (new AppRun(0)) catalogue = AppRun.Catalogue();
        // These two known entries guard the check below, which an empty catalogue would pass
        // without proving anything.
        Assert.Contains("page:ParentHome", catalogue);
        Assert.Contains("game:GAME_Memory", catalogue);
        var missing = catalogue.Where(s => !states.Contains(s)).ToList();
        Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing));

        Assert.Empty(network.Events);
        // The count is null where it cannot be read, and the check is then skipped. Sockets that
        // were already open are allowed for by the baseline.
        if (sockets != null) Assert.True(NetworkWatch.OpenSockets() <= sockets, "the run left a socket open");
    }

    [Fact]
    public void A_planted_fault_is_found_and_shrunk_to_a_few_steps_that_replay_it()
    {
        // A fault several taps deep: an error is logged whenever the parents' home page shows.
        static void more(EngineContext ctx) => ctx.AddSystem(new PlantedFault());
        RunReport? report = null;
        // Stops at the first seed that fails. The report is still null on the first pass, which
        // the null-conditional test lets through.
        for (var seed = 1; seed <= 6 && report?.Failure == null; seed++) report = RandomRuns.Run(seed, 3_000, more: more);

        Assert.NotNull(report!.Failure);
        Assert.Equal("error logged", report.Failure.Invariant);
        Assert.StartsWith("planted fault", report.Failure.Message, StringComparison.Ordinal);
        // The shrunk list may not be longer than the run up to the failure: a failure at step 4
        // allows 5 steps, one at step 500 allows 20.
        Assert.InRange(report.Shrunk!.Count, 1, Math.Min(20, report.Failure.Step + 1));
        Assert.Contains("RandomRuns.Replay(", report.Describe(), StringComparison.Ordinal);
        // Goes through the text form, as a replay copied from a report would. The same extra
        // system must be passed again, or the planted fault would not exist in the replay.
        var again = RandomRuns.Replay(report.Seed, InputEvent.ParseAll(InputEvent.Format(report.Shrunk)), more);
        Assert.Equal("error logged", again?.Invariant);
    }

    [Fact]
    public void A_seed_draws_the_same_steps_every_time_and_their_text_form_reads_back_the_same()
    {
        var steps = new InputGenerator(42).Take(5_000);
        Assert.Equal(steps, new InputGenerator(42).Take(5_000));
        Assert.NotEqual(steps, new InputGenerator(43).Take(5_000));
        Assert.Equal(steps, InputEvent.ParseAll(InputEvent.Format(steps)));
        // The sample must hold every kind of input, so a kind that is added but never drawn fails
        // here.
        foreach (var kind in Enum.GetValues<InputKind>()) Assert.Contains(steps, s => s.Kind == kind);
        Assert.Contains(steps, s => s.Kind == InputKind.Key && s.Key == Key.Escape);
    }

    /// <summary>
    /// ThrowsAny accepts any exception type, so only the refusal is fixed, not the kind of error.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("point 0.5")]
    [InlineData("key NoSuchKey")]
    [InlineData("jump 1")]
    public void A_step_that_is_not_written_right_is_refused(string line) =>
        Assert.ThrowsAny<Exception>(() => InputEvent.Parse(line));

    [Fact]
    public void Shrinking_keeps_only_the_steps_the_failure_needs_in_their_order()
    {
        var steps = new InputGenerator(7).Take(400);
        var a = steps[37];
        var b = new InputEvent(InputKind.Key, Key: Key.F7);
        steps.Insert(300, b);
        // Fails when a comes before b, as a fault reached through two particular steps would.
        bool Fails(IReadOnlyList<InputEvent> c)
        {
            // A missing a gives -1 and must be ruled out first, because Skip(-1) skips nothing and
            // b alone would then count as a failure. [a, b] fails, while [b, a] does not, since
            // only a is left after the skip.
            var i = c.ToList().IndexOf(a);
            return i >= 0 && c.Skip(i).Contains(b);
        }
        Assert.Equal([a, b], Shrinker.Shrink(steps, Fails));
    }

    private sealed class PlantedFault : EngineSystem
    {
        public override void Layout()
        {
            // Logs on each layout pass while the page is current; without a UIManager the pattern
            // simply does not match.
            if (UIManager.instance?.m_CurrentPage is Kovra.Parents.Page_ParentHome) Log.Error("planted fault");
        }
    }

    /// <summary>Watches the runtime's network event sources: any connection, name resolution or request is recorded.</summary>
    private sealed class NetworkWatch : EventListener
    {
        private static readonly string[] s_sources = ["System.Net.Sockets", "System.Net.NameResolution", "System.Net.Http", "System.Net.Security"];

        /// <summary>
        /// Has to be set by an initializer: the EventListener constructor can already call back for
        /// existing sources, and initializers run before it.
        /// </summary>
        public List<string> Events { get; } = [];

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            // Called for sources that already exist and for those created later, so a source first
            // used in mid-run is caught too.
            if (s_sources.Contains(eventSource.Name)) EnableEvents(eventSource, EventLevel.Informational);
        }

        /// <summary>
        /// Events can arrive on several threads at once, hence the lock around the list. A
        /// "ConnectStart" is recorded, a "ConnectStop" is not.
        /// </summary>
        protected override void OnEventWritten(EventWrittenEventArgs eventData)
        {
            // Start events only: "ConnectStart", "ResolutionStart", "RequestStart", "HandshakeStart".
            if (eventData.EventName?.EndsWith("Start", StringComparison.Ordinal) == true)
                lock (Events) Events.Add($"{eventData.EventSource.Name}: {eventData.EventName}");
        }

        // The process's open sockets (Linux), or null where that cannot be read.
        public static int? OpenSockets()
        {
            // Each entry is a link to what the descriptor refers to, and a socket's target starts
            // with "socket:". On systems without this folder the DirectoryNotFoundException is an
            // IOException, so the result is null.
            try { return new DirectoryInfo("/proc/self/fd").GetFileSystemInfos().Count(f => f.LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true); }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
    }
}
