using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Engine.Desktop.Audio;
using Engine.Desktop.Platform;
using Engine.Desktop.Text;

namespace Engine.Desktop.Host;

/// <summary>
/// Writes where the process's memory is, every few seconds of a window run, one tab-separated line a
/// sample (a header line names the columns), so that a long run can be followed from outside and the
/// resident memory set against what the program itself holds. Each line is written and flushed when
/// it is taken: a run that is killed keeps every sample before the kill.
/// </summary>
/// <remarks>
/// Columns, memory in MiB: the seconds since the process started and the frames run; the resident
/// memory (<c>VmRSS</c>) and its anonymous and file-backed parts; the managed heap after the last
/// collection, the memory the collector has committed, the fragmentation, the collections of each
/// generation so far and the time they held the program's threads, in all; the C heap in use (malloc's arenas and its own mappings: the graphics
/// driver's textures, the SVG library, the sound library), the C heap's free bytes kept in its
/// arenas, and the threads; the picture textures
/// (count, bytes); the fonts' glyph atlases (count, bytes); the clips read from files (count, bytes of
/// decoded samples); the sound buffers handed to the device (count, bytes).
/// </remarks>
public sealed class MemoryLog : IDesktopModule
{
    private const double MiB = 1 << 20;

    private readonly TextWriter m_writer;
    private readonly FontSet m_fonts;
    private readonly double m_interval;
    private readonly long m_origin;
    private DesktopHost? m_host;
    private long m_next;
    private int m_frames;

    /// <summary>The columns of a sample, in the order they are written.</summary>
    public const string Header = "seconds\tframes\trss\trss_anon\trss_file\tgc_heap\tgc_committed\tgc_fragmented\tgc0\tgc1\tgc2\tgc_paused_ms\tc_heap\tc_free\tthreads\ttextures\ttextures_mib\tatlases\tatlases_mib\tclips\tclips_decoded_mib\tbuffers\tbuffers_mib";

    /// <summary>Starts a log written to <paramref name="writer"/>, a sample every <paramref name="intervalSeconds"/> of real time.</summary>
    public MemoryLog(TextWriter writer, FontSet fonts, double intervalSeconds = 5)
    {
        m_writer = writer ?? throw new ArgumentNullException(nameof(writer));
        m_fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        if (!(intervalSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(intervalSeconds));
        m_interval = intervalSeconds;
        using var process = Process.GetCurrentProcess();
        m_origin = Stopwatch.GetTimestamp() - (long)((DateTime.Now - process.StartTime).TotalSeconds * Stopwatch.Frequency);
        m_writer.WriteLine(Header);
        m_writer.Flush();
    }

    /// <summary>Opens a log file (replacing it).</summary>
    public static MemoryLog Open(string path, FontSet fonts) => new(new StreamWriter(path, append: false), fonts);

    /// <inheritdoc />
    public void Initialize(DesktopHost host)
    {
        m_host = host;
        Sample();
    }

    /// <inheritdoc />
    public void Update(DesktopHost host, float realDelta)
    {
        m_frames++;
        if (Stopwatch.GetTimestamp() >= m_next) Sample();
    }

    /// <summary>Takes a sample now and writes it.</summary>
    public void Sample()
    {
        var host = m_host;
        m_next = Stopwatch.GetTimestamp() + (long)(m_interval * Stopwatch.Frequency);
        var status = ProcStatus();
        var cHeap = NativeHeap.Usage() ?? (0, 0);
        var gc = GC.GetGCMemoryInfo();
        var pictures = host?.Renderer.Pictures;
        var atlases = m_fonts.Atlases;
        var (clips, decoded) = host != null ? AudioOut.LoadedClips(host.Context) : (0, 0);
        var buffers = host != null && AudioOut.Backend is MonoGameAudioBackend output ? output.Buffers : (0, 0L);
        var c = CultureInfo.InvariantCulture;
        m_writer.WriteLine(string.Join('\t',
            ((Stopwatch.GetTimestamp() - m_origin) / (double)Stopwatch.Frequency).ToString("F1", c),
            m_frames.ToString(c),
            Mib(status.GetValueOrDefault("VmRSS") * 1024),
            Mib(status.GetValueOrDefault("RssAnon") * 1024),
            Mib(status.GetValueOrDefault("RssFile") * 1024),
            Mib(gc.HeapSizeBytes),
            Mib(gc.TotalCommittedBytes),
            Mib(gc.FragmentedBytes),
            GC.CollectionCount(0).ToString(c),
            GC.CollectionCount(1).ToString(c),
            GC.CollectionCount(2).ToString(c),
            GC.GetTotalPauseDuration().TotalMilliseconds.ToString("F0", c),
            Mib(cHeap.InUse),
            Mib(cHeap.Free),
            status.GetValueOrDefault("Threads").ToString(c),
            (pictures?.TextureCount ?? 0).ToString(c),
            Mib(pictures?.TextureBytes ?? 0),
            atlases.Atlases.ToString(c),
            Mib(atlases.Bytes),
            clips.ToString(c),
            Mib(decoded),
            buffers.Item1.ToString(c),
            Mib(buffers.Item2)));
        m_writer.Flush();
    }

    private static string Mib(long bytes) => (bytes / MiB).ToString("F1", CultureInfo.InvariantCulture);

    // The numeric fields of /proc/self/status (kB for the memory ones); empty where there is none.
    private static Dictionary<string, long> ProcStatus()
    {
        var fields = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                var colon = line.IndexOf(':');
                if (colon <= 0) continue;
                var value = line.AsSpan(colon + 1).Trim();
                var space = value.IndexOf(' ');
                if (long.TryParse(space < 0 ? value : value[..space], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    fields[line[..colon]] = n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return fields;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Sample();
        m_writer.Dispose();
    }
}
