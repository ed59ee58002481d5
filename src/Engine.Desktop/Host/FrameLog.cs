using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Host;

/// <summary>
/// Records how long every frame of a window run took, and named marks with the process's CPU time,
/// for measuring stalls and idle cost from outside. Nothing is written while the run goes: the
/// timestamps are kept in memory (a few bytes a frame) and the file is written when the run ends,
/// so recording changes neither the frames nor what they allocate.
/// </summary>
/// <remarks>
/// The file is tab-separated text, one line a record: <c>frame INDEX START_S INTERVAL_MS BUSY_MS</c>
/// (when the frame started, in seconds since the process started; the time from the previous frame's
/// start to this one's; the time it spent working, without the frame cap's sleep; 1 when it was drawn,
/// 0 when it was not because it showed the same as the frame before; the CPU time the window's thread
/// spent on it, so that a frame that waited for the machine shows less CPU than time) and
/// <c>mark NAME FRAME WALL_S CPU_S</c> (the frame the mark was made in, the time since the process
/// started and the process's CPU time, all threads together).
/// </remarks>
public sealed partial class FrameLog
{
    private readonly List<long> m_starts = [];
    private readonly List<long> m_busy = [];
    private readonly List<bool> m_drawn = [];
    private readonly List<long> m_threadCpu = [];
    private long m_threadCpuFrom;
    private readonly List<(string Name, int Frame, long Time, TimeSpan Cpu)> m_marks = [];
    private readonly long m_origin;
    private long m_busyFrom;

    /// <summary>Starts a log whose times count from the start of the process.</summary>
    public FrameLog()
    {
        using var process = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - process.StartTime;
        m_origin = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => m_starts.Count;

    /// <summary>Notes that a frame starts now (before the frame cap's wait).</summary>
    public void FrameStarted()
    {
        m_starts.Add(Stopwatch.GetTimestamp());
        m_busy.Add(0);
        m_drawn.Add(false);
        m_threadCpu.Add(0);
    }

    /// <summary>Notes that the frame's work begins (after the frame cap's wait).</summary>
    public void WorkStarted()
    {
        m_busyFrom = Stopwatch.GetTimestamp();
        m_threadCpuFrom = ThreadCpuNanoseconds();
    }

    /// <summary>Notes that the frame's work ended: drawn and handed to the display, or not drawn at all.</summary>
    public void WorkEnded(bool drawn)
    {
        if (m_busy.Count == 0) return;
        m_busy[^1] = Stopwatch.GetTimestamp() - m_busyFrom;
        m_drawn[^1] = drawn;
        m_threadCpu[^1] = ThreadCpuNanoseconds() - m_threadCpuFrom;
    }

    /// <summary>Records a named mark at this moment with the process's CPU time.</summary>
    public void Mark(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        m_marks.Add((name, Math.Max(0, m_starts.Count - 1), Stopwatch.GetTimestamp(), Environment.CpuUsage.TotalTime));
    }

    /// <summary>Writes the records, frames and marks in the order they happened.</summary>
    public void Write(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var c = CultureInfo.InvariantCulture;
        var mark = 0;
        for (var i = 0; i <= m_starts.Count; i++)
        {
            while (mark < m_marks.Count && (i == m_starts.Count || m_marks[mark].Time < m_starts[i]))
            {
                var (name, frame, time, cpu) = m_marks[mark++];
                writer.WriteLine(string.Create(c, $"mark\t{name}\t{frame}\t{Seconds(time - m_origin):F4}\t{cpu.TotalSeconds:F4}"));
            }
            if (i == m_starts.Count) break;
            var interval = i == 0 ? 0 : m_starts[i] - m_starts[i - 1];
            writer.WriteLine(string.Create(c, $"frame\t{i}\t{Seconds(m_starts[i] - m_origin):F4}\t{Seconds(interval) * 1000:F3}\t{Seconds(m_busy[i]) * 1000:F3}\t{(m_drawn[i] ? 1 : 0)}\t{m_threadCpu[i] / 1e6:F3}"));
        }
    }

    /// <summary>Writes the records to a file (replacing it).</summary>
    public void Save(string path)
    {
        using var writer = new StreamWriter(path, append: false);
        Write(writer);
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    // The calling thread's CPU time (Linux), so a long frame shows whether it worked or waited for a core.
    private static long ThreadCpuNanoseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
