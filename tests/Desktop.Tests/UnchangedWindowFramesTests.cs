using System.Numerics;
using Engine.Core;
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

    [Fact]
    public void A_picture_left_loading_by_a_page_no_longer_shown_does_not_keep_the_window_painting()
    {
        var dir = Directory.CreateTempSubdirectory("falbrin-left-picture-").FullName;
        try
        {
            var svg = Path.Combine(dir, "big.svg");
            File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="50" fill="#00FF00"/></svg>""");
            var picture = new Picture("big", svg, new Vector2(100, 100));
            var drawnBefore = new Dictionary<int, int>();
            // Drawn large in the first frame only (so it is rasterised on a worker), then a page without it.
            window.Draw(list =>
            {
                if (drawnBefore.Count <= 1) list.Quad(new(0, 0), new(1000, 0), new(1000, 1000), new(0, 1000), ColorF.White, picture, new Vector2(1000, 1000));
                list.FillRect(10, 10, 50, 50, new ColorF(1, 0, 0));
            }, frames: 64, eachFrame: (host, frame) => drawnBefore[frame] = host.FramesDrawn);
            Assert.InRange(drawnBefore[64] - drawnBefore[4], 1, 60 / Engine.Desktop.Host.UnchangedFrames.MaxSkipped + 2);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
