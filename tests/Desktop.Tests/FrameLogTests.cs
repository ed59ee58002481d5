using System.Globalization;
using Engine.Desktop.Host;

namespace Desktop.Tests;

public sealed class FrameLogTests
{
    [Fact]
    public void Frames_and_marks_are_written_in_the_order_they_happened_with_their_times()
    {
        var log = new FrameLog();
        log.Mark("start:window");
        log.FrameStarted();
        log.WorkStarted();
        log.WorkEnded(drawn: true);
        log.Mark("entry:home");
        Thread.Sleep(20);
        log.FrameStarted();
        log.WorkStarted();
        Thread.Sleep(5);
        log.WorkEnded(drawn: false);
        log.FrameStarted();
        log.WorkStarted();
        var spin = System.Diagnostics.Stopwatch.StartNew();
        while (spin.ElapsedMilliseconds < 20) { }
        log.WorkEnded(drawn: true);

        var writer = new StringWriter();
        log.Write(writer);
        var lines = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r').Split('\t')).ToArray();

        Assert.Equal(["mark", "frame", "mark", "frame", "frame"], lines.Select(l => l[0]));
        Assert.Equal(["start:window", "0"], lines[0][1..3]);
        Assert.Equal(["entry:home", "0"], lines[2][1..3]);
        Assert.Equal("1", lines[3][1]);
        double At(int line, int column) => double.Parse(lines[line][column], CultureInfo.InvariantCulture);
        // Times count from the process's start; the second frame came at least 20 ms after the first.
        Assert.True(At(0, 3) > 0 && At(1, 2) >= At(0, 3));
        Assert.InRange(At(3, 3), 20, 5000);
        Assert.InRange(At(3, 4), 5, 5000);
        Assert.Equal(["1", "0"], new[] { lines[1][5], lines[3][5] });
        // The second frame slept, the third worked: their thread's CPU time tells them apart.
        Assert.InRange(At(3, 6), 0, 4);
        Assert.InRange(At(4, 6), 1, 5000);
        // The CPU time of the process grows.
        Assert.True(At(2, 4) >= At(0, 4) && At(0, 4) > 0);
    }
}
