using System.Globalization;

namespace WindowBench;

/// <summary>A frame log written by the application's <c>--frame-log</c> option, read back.</summary>
internal sealed class FrameLogFile
{
    public sealed record Frame(int Index, double Start, double IntervalMs, double BusyMs, bool Drawn, double CpuMs);

    public sealed record Mark(string Name, int Frame, double Wall, double Cpu);

    /// <summary>The frames between a mark and the next one (each frame's own duration), with the CPU and wall time spent.</summary>
    public sealed record Segment(string Name, int Occurrence, IReadOnlyList<double> FrameMs, IReadOnlyList<double> CpuMs, double WallSeconds, double CpuSeconds, int Drawn);

    public List<Frame> Frames { get; } = [];

    public List<Mark> Marks { get; } = [];

    public static FrameLogFile Read(string path)
    {
        var log = new FrameLogFile();
        var c = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(path))
        {
            var f = line.Split('\t');
            if (f[0] == "frame" && f.Length == 7)
                log.Frames.Add(new Frame(int.Parse(f[1], c), double.Parse(f[2], c), double.Parse(f[3], c), double.Parse(f[4], c), f[5] == "1", double.Parse(f[6], c)));
            else if (f[0] == "mark" && f.Length == 5)
                log.Marks.Add(new Mark(f[1], int.Parse(f[2], c), double.Parse(f[3], c), double.Parse(f[4], c)));
            else
                throw new ToolException($"{path}: unreadable line '{line}'");
        }
        return log;
    }

    public double? MarkWall(string name) => Marks.FirstOrDefault(m => m.Name == name)?.Wall;

    /// <summary>
    /// Cuts the run at its marks. A mark is made during a frame's update, so the frames that belong to
    /// it are that frame and the ones after it up to the next mark's frame; a frame's duration is the
    /// interval logged on the frame after it.
    /// </summary>
    public List<Segment> Segments()
    {
        var segments = new List<Segment>();
        var seen = new Dictionary<string, int>();
        for (var m = 0; m < Marks.Count; m++)
        {
            var mark = Marks[m];
            var next = m + 1 < Marks.Count ? Marks[m + 1] : null;
            var endFrame = next?.Frame ?? Frames.Count - 1;
            var durations = new List<double>();
            var busy = new List<double>();
            var drawn = 0;
            for (var i = mark.Frame + 1; i <= endFrame && i < Frames.Count; i++)
            {
                durations.Add(Frames[i].IntervalMs);
                busy.Add(Frames[i - 1].CpuMs);
                if (Frames[i - 1].Drawn) drawn++;
            }
            seen[mark.Name] = seen.GetValueOrDefault(mark.Name) + 1;
            var wall = next != null ? next.Wall - mark.Wall : 0;
            var cpu = next != null ? next.Cpu - mark.Cpu : 0;
            segments.Add(new Segment(mark.Name, seen[mark.Name], durations, busy, wall, cpu, drawn));
        }
        return segments;
    }
}

internal static class Stats
{
    /// <summary>The value at a rank of the sorted values (nearest rank: the 99th of 100 values is the 99th).</summary>
    public static double Percentile(IReadOnlyList<double> values, double percent)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
