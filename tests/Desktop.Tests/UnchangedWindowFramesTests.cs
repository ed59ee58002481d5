using Engine.Rendering;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class UnchangedWindowFramesTests(SharedWindow window)
{
    [Fact]
    public void A_page_at_rest_is_painted_a_few_times_a_second_and_a_change_at_once()
    {
        var x = 10f;
        var drawnBefore = new Dictionary<int, int>();
        var image = window.Draw(list => list.FillRect(x, 10, 50, 50, new ColorF(1, 0, 0)), frames: 64, eachFrame: (host, frame) =>
        {
            drawnBefore[frame] = host.FramesDrawn;
            if (frame == 61) x = 100;
        });

        // Sixty frames of the same page: drawn once, then once in each run of skipped frames.
        var atRest = drawnBefore[61] - drawnBefore[1];
        Assert.InRange(atRest, 1, 60 / Engine.Desktop.Host.UnchangedFrames.MaxSkipped + 2);
        // The frame that moves the square is drawn, and so is the saved one.
        Assert.Equal(1, drawnBefore[62] - drawnBefore[61]);
        Assert.Equal(255, image.At(120, 30).R);
        Assert.Equal(0, image.At(20, 30).R);
    }
}
