/*
 * Runs the loading spinner, the frame rate box, the log window and the developer keys inside a
 * headless shell. A test builds a ShellFixture, takes its component from the host or builds it
 * under the page root, then moves time on by a chosen number of frames or seconds, so the expected
 * pictures and rates can be exact. The clock's time scale and the log are static, so two of the
 * tests act on their component through shared state and not through a call on it.
 */
using Engine.Core;
using Engine.Input;
using Kovra.Shell;

namespace App.Tests.Shell;

public sealed class DiagnosticsTests
{
    private static LoadingSpinner Spinner(ShellFixture f)
    {
        var spinner = LoadingSpinner.Build(f.Ui.m_PagesRoot!, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, 200);
        f.Host.Frame();
        return spinner;
    }

    /// <summary>
    /// Half frames keep the float division away from the edge between two pictures, where rounding
    /// could pick the neighbour. The picture is the whole frame count modulo 12: 12.5 gives 0, and
    /// 30.5 gives 30 - 24 = 6.
    /// </summary>
    [Theory]
    // time in frames of 1/60 s (taken mid-frame) -> picture shown
    [InlineData(0.5, 0)]
    [InlineData(5.5, 5)]
    [InlineData(11.5, 11)]
    [InlineData(12.5, 0)]
    [InlineData(30.5, 6)]
    public void Twelve_pictures_at_sixty_per_second_loop_every_fifth_of_a_second(double frames, int expected)
    {
        using var f = new ShellFixture();
        var spinner = Spinner(f);
        Assert.Equal(12, spinner.m_AnimationSprites.Length);
        Assert.Equal(expected, spinner.FrameAt((float)(frames / 60)));
    }

    [Fact]
    public void The_running_spinner_shows_every_picture_in_turn_and_comes_back_after_twelve_frames()
    {
        using var f = new ShellFixture();
        var spinner = Spinner(f);
        var shown = new List<Picture?>();
        // 36 frames make three loops, which leaves 24 pairs lying 12 frames apart for the
        // comparison below.
        for (var i = 0; i < 36; i++)
        {
            f.Host.Frame();
            shown.Add(spinner.m_Image!.Picture);
        }
        Assert.Equal(12, shown.Distinct().Count());
        for (var i = 0; i + 12 < shown.Count; i++) Assert.Same(shown[i], shown[i + 12]);
        Assert.NotSame(shown[0], shown[1]);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_frame_rate_box_reads_the_rate_every_half_second_and_waits_while_paused()
    {
        using var f = new ShellFixture();
        var box = f.Host.Find<DebugInfos>();
        box.Toggle();
        f.Host.Frame();
        Assert.True(box.Node.ActiveSelf);   // a development build keeps it
        Assert.Equal(Engine.Platform.Device.Version, box.m_AppVersionText!.Text);
        f.Host.RunSeconds(0.55f);
        Assert.Equal("60 FPS", box.m_FpsCounterText!.Text);
        f.Host.RunFrames(40, 1f / 30);   // a mixed reading, then a whole half second at 30
        Assert.Equal("30 FPS", box.m_FpsCounterText.Text);

        var counted = box.frames;
        Engine.Timing.Clock.TimeScale = 0;
        f.Host.RunFrames(10);
        Assert.Equal(counted, box.frames);
        // With time stopped a frame lasts zero seconds. A division by that could put NaN into the
        // sum, and NaN stays in whatever is added to it.
        Assert.False(float.IsNaN(box.accum));
    }

    [Fact]
    public void The_developer_keys_show_and_hide_the_boxes()
    {
        using var f = new ShellFixture();
        var box = f.Host.Find<DebugInfos>();
        var window = f.Host.Find<DebugWindow>();
        f.Host.Key(Key.F3);
        f.Host.Key(Key.F4);
        Assert.True(box.Node.ActiveSelf);
        Assert.True(window.Node.ActiveSelf);
        f.Host.Key(Key.F3);
        Assert.False(box.Node.ActiveSelf);
    }

    [Fact]
    public void The_log_window_starts_again_once_it_holds_more_than_its_length()
    {
        using var f = new ShellFixture();
        var window = f.Host.Find<DebugWindow>();
        window.m_LogsLength = 100;
        window.Node.SetActive(true);
        var text = window.m_Text!;
        var longest = 0;
        for (var i = 0; i < 40; i++)
        {
            Log.Info("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of the log");
            longest = Math.Max(longest, text.Text.Length);
        }
        // The text starts again after it has passed 100 characters, so its peak is at least 101.
        // It is at most 100 plus one line of 19 characters, which is 119.
        Assert.InRange(longest, 101, 100 + "line 39 of the log\n".Length);
        Assert.EndsWith("line 39 of the log\n", text.Text, StringComparison.Ordinal);

        window.Node.SetActive(false);
        var before = text.Text;
        Log.Info("not received");
        Assert.Equal(before, text.Text);
    }

    [Fact]
    public void Outside_a_development_build_the_frame_rate_box_hides_itself()
    {
        using var f = new ShellFixture();
        f.Host.Context.IsDevelopmentBuild = false;
        var box = f.Host.Find<DebugInfos>();
        box.Node.SetActive(true);
        f.Host.Frame();
        Assert.False(box.Node.ActiveSelf);
        // The key must not bring the box back either: it is still hidden after the press.
        f.Host.Key(Key.F3);
        Assert.False(box.Node.ActiveSelf);
    }
}
