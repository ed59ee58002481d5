using System.Diagnostics;
using Engine.Desktop.Host;

namespace Desktop.Tests;

public sealed class FrameLimiterTests
{
    [Fact]
    public void Frames_are_held_to_the_rate_and_a_late_frame_does_not_cause_a_burst()
    {
        var limiter = new FrameLimiter(100);
        limiter.Wait();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 20; i++) limiter.Wait();
        // Twenty frames at 100 a second cannot take less than 0.2 s.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.195, 2);

        // A frame that took half a second starts a new schedule: the next frame still waits its period.
        Thread.Sleep(500);
        limiter.Wait();
        clock.Restart();
        limiter.Wait();
        limiter.Wait();
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.0195, 2);
    }
}
