using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Desktop.Rendering;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// Skipping what is hidden and drawing opaque quads without blending change no pixel: frames are
/// drawn both ways and compared, on a fixture of the awkward cases and on the application's pages.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class HiddenDrawingTests : IDisposable
{
    private readonly SharedWindow m_window;
    private readonly string m_dir = Directory.CreateTempSubdirectory("falbrin-hidden-").FullName;

    public HiddenDrawingTests(SharedWindow window) => m_window = window;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    private Picture Svg(string name, string body)
    {
        var path = Path.Combine(m_dir, name + ".svg");
        File.WriteAllText(path, $"""<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">{body}</svg>""");
        return new Picture(name, path, new Vector2(100, 100));
    }

    private static void Rect(DrawList list, float x, float y, float w, float h, ColorF color, Picture? picture = null, float u0 = 0, float u1 = 1) =>
        list.Quad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h),
            new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1), color, picture, new Vector2(w / (u1 - u0), h));

    private static void Turned(DrawList list, float cx, float cy, float half, float radians, ColorF color)
    {
        Vector2 P(float x, float y) => new(cx + x * MathF.Cos(radians) - y * MathF.Sin(radians), cy + x * MathF.Sin(radians) + y * MathF.Cos(radians));
        list.Quad(P(-half, -half), P(half, -half), P(half, half), P(-half, half), color, null, default);
    }

    [Fact]
    public void A_fixture_of_awkward_cases_draws_the_same_with_hidden_commands_skipped()
    {
        // Opaque in every pixel: a square with a disc; with transparent corners: the disc alone.
        var photo = Svg("photo", """<rect width="100" height="100" fill="#FF0000"/><circle cx="50" cy="50" r="25" fill="#0000FF"/>""");
        var disc = Svg("disc", """<circle cx="50" cy="50" r="45" fill="#00A0FF"/>""");
        var rounded = Svg("rounded", """<rect width="100" height="100" rx="25" fill="#8040C0"/>""");
        var red = new ColorF(1, 0, 0);
        var green = new ColorF(0, 0.8f, 0);
        var yellow = new ColorF(1, 0.9f, 0);
        var white = ColorF.White;
        void Draw(DrawList list)
        {
            // A full-window layer covered by an opaque picture: the layer is hidden.
            Rect(list, 0, 0, SharedWindow.Width, SharedWindow.Height, new ColorF(0.3f, 0.3f, 0.3f));
            Rect(list, 0, 0, SharedWindow.Width, SharedWindow.Height, white, photo);

            // A text whose start lies under a small opaque quad, the rest of it beside the quad.
            list.Text("a long line", new Vector2(240, 330), 30, yellow);
            Rect(list, 235, 325, 40, 40, red);

            // Text under an opaque panel (covered) and over it (shown); a translucent veil over the panel.
            list.Text("under", new Vector2(30, 30), 30, green);
            Rect(list, 20, 20, 200, 120, new ColorF(0.2f, 0.2f, 0.6f));
            list.Text("over", new Vector2(30, 80), 30, yellow);
            Rect(list, 120, 20, 100, 60, new ColorF(1, 1, 1, 0.5f));

            // An opaque quad under a clip hides only what is inside the clip.
            Rect(list, 260, 30, 30, 30, yellow);        // inside: hidden
            Rect(list, 330, 30, 120, 30, green);        // sticks out of the clip: kept
            list.PushClip(250.4f, 20.6f, 120, 100);
            Rect(list, 0, 0, SharedWindow.Width, SharedWindow.Height, new ColorF(0.1f, 0.5f, 0.5f));
            list.PopClip();

            // Rotated quads: one under an opaque square (hidden), one opaque over a square (shows it around).
            Turned(list, 80, 250, 30, 0.4f, yellow);
            Rect(list, 20, 190, 120, 120, red);
            Rect(list, 180, 190, 100, 100, green);
            Turned(list, 230, 240, 40, 0.6f, white);

            // A picture with transparent pixels over a quad (kept), pieces of the opaque picture (a panel's slices).
            Rect(list, 330, 200, 60, 60, yellow);
            Rect(list, 310, 180, 100, 100, white, disc);
            Rect(list, 450, 180, 40, 100, white, photo, 0, 0.4f);
            Rect(list, 490, 180, 60, 100, white, photo, 0.4f, 1);

            // Edges between pixel centres, and a hair away from them.
            Rect(list, 600.45f, 200, 40, 40, yellow);   // paints the pixel column 600: kept
            Rect(list, 600.7f, 260, 40, 40, yellow);    // starts past the centre of column 600: hidden
            Rect(list, 601, 190, 100, 120, green);
            Rect(list, 650.3f, 330.55f, 80.2f, 60.3f, yellow);

            // A quad reaching a hair into the pixel column past an opaque quad's edge (kept), and a
            // clip holding a text and a hidden quad: the clip stays, or the text would spill out of it.
            Rect(list, 705, 420, 35.55f, 40, yellow);
            Rect(list, 690, 410, 50, 60, green);
            list.PushClip(300, 440, 60, 40);
            Rect(list, 300, 440, 60, 40, red);
            list.Text("clipped words", new Vector2(305, 445), 30, yellow);
            list.PopClip();
            Rect(list, 300, 440, 60, 40, green);

            // A panel drawn in nine slices of a rounded picture: its middle hides what is under it, its corners do not.
            Rect(list, 560, 60, 80, 60, yellow);
            Rect(list, 472, 22, 25, 25, yellow);
            float[] xs = [470, 500, 760, 790], ys = [20, 50, 140, 170], uv = [0, 0.3f, 0.7f, 1];
            for (var row = 0; row < 3; row++)
                for (var col = 0; col < 3; col++)
                    list.Quad(new(xs[col], ys[row]), new(xs[col + 1], ys[row]), new(xs[col + 1], ys[row + 1]), new(xs[col], ys[row + 1]),
                        new(uv[col], uv[row]), new(uv[col + 1], uv[row]), new(uv[col + 1], uv[row + 1]), new(uv[col], uv[row + 1]),
                        white, rounded, new Vector2(320, 150));

            // A picture whose lower band and left side are painted over later: it is cut to what shows.
            Rect(list, 420, 470.3f, 200, 110, white, photo);
            Rect(list, 410, 540, 220, 60, green);
            Rect(list, 400, 460, 60, 130, red);

            // Translucent over opaque over translucent, a clip holding only hidden commands.
            Rect(list, 40, 400, 100, 100, new ColorF(0, 0, 1, 0.4f));
            list.PushClip(30, 390, 50, 50);
            Rect(list, 30, 390, 50, 50, red);
            list.PopClip();
            Rect(list, 20, 380, 200, 150, new ColorF(0.9f, 0.5f, 0.1f));
            Rect(list, 60, 420, 100, 100, new ColorF(0, 0, 1, 0.4f));
        }

        long all = 0, kept = 0;
        var blended = m_window.Draw(Draw, eachFrame: (host, _) => host.Renderer.SkipHidden = host.Renderer.OpaqueWithoutBlending = false);
        var skipped = m_window.Draw(Draw, eachFrame: (host, frame) =>
        {
            host.Renderer.SkipHidden = host.Renderer.OpaqueWithoutBlending = true;
            if (frame == 2) (all, kept) = host.Renderer.QuadPixels(host.Context.DrawList);
        });

        AssertSame(blended, skipped);
        // The fixture proves something only if commands were skipped: the grey layer, the quads under
        // the clip, under the orange panel and beside column 600, the turned one (its bounding box at
        // least 60 pixels square), the picture's band and side and what the panel's middle slice covers.
        const long known = (long)SharedWindow.Width * SharedWindow.Height + 30 * 30 + 50 * 50 + 100 * 100 + 40 * 40 + 60 * 40 + 60 * 60 + 40 * 200 + 40 * 70 + 80 * 60;
        Assert.True(all - kept >= known, $"{all - kept} pixels skipped of {all}, fewer than the {known} the fixture hides");
        // And the pixels are the fixture's: the veil, the text over the panel, the column a hair inside.
        Pixels.AssertColor(skipped, 170, 30, "#9999CC", tolerance: 2);
        Assert.NotNull(Pixels.Find(skipped, "#FFE600", 20, 70, 220, 140, tolerance: 60));
        Assert.Null(Pixels.Find(skipped, "#00CC00", 20, 20, 220, 75, tolerance: 60));
        Pixels.AssertColor(skipped, 600, 220, "#FFE600");
        Pixels.AssertColor(skipped, 473, 23, "#FFE600");   // under the panel's transparent corner
        Assert.False(Pixels.Near(skipped.At(600, 280), Pixels.Rgb("#FFE600"), 60), "column 600 shows the quad that starts past its centre");
    }

    private static void AssertSame(FrameImage expected, FrameImage actual)
    {
        var differ = new List<string>();
        for (var y = 0; y < expected.Height; y++)
            for (var x = 0; x < expected.Width; x++)
                if (!Pixels.Near(expected.At(x, y), actual.At(x, y), tolerance: 1) && differ.Count < 10)
                    differ.Add($"({x}, {y}) {expected.At(x, y)} -> {actual.At(x, y)}");
        Assert.True(differ.Count == 0, "pixels changed: " + string.Join(", ", differ));
    }

    [Fact]
    public void The_applications_pages_draw_the_same_with_hidden_commands_skipped()
    {
        // A child who heard the opening story, so that the games open; the script checks each page's
        // frame drawn both ways (the run fails on the first difference).
        var data = Path.Combine(m_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            """{"texts":{"profile_0":"0#Lou#Profile_01#0#1#0#0#01/01/2026#640#640#01/01/0001[0#GAME_MartinStory#1#01/01/2026](01/01/2026)&&"}}""");
        File.WriteAllText(Path.Combine(m_dir, "pages.txt"), """
            wait 2
            check-drawing
            tap Shell/Canvas/Pages/Launch/StartButton
            wait 1.5
            check-drawing
            tap Shell/Canvas/Pages/Home/Profiles/0
            wait 2
            check-drawing
            wait 8
            check-drawing
            tap Shell/Canvas/Pages/GameSelection/Viewport/Landscape/GAME_Memory/Plate
            wait 1.5
            check-drawing
            tap Shell/Canvas/Popups/GamePopup/Panel/Play
            wait 24
            check-drawing
            tap Shell/Canvas/Footer/Next
            wait 17
            tap Shell/Canvas/Pages/Game/Memory/Phases/Intro/StartButton
            wait 1.5
            check-drawing
            tap Shell/Canvas/Pages/Game/Memory/PlayPage/Boards/Board/Grid/Card1
            frames 10
            check-drawing
            """);
        var run = ExecutableRun.Run(["--script", "pages.txt", "--size", "1280x800", "--seed", "7", "--data-dir", data], workingDirectory: m_dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var checks = CheckLine().Matches(File.ReadAllText(Path.Combine(data, "falbrin.log")))
            .Select(m => (Line: int.Parse(m.Groups[1].Value), All: long.Parse(m.Groups[2].Value), Kept: long.Parse(m.Groups[3].Value))).ToList();
        Assert.Equal([2, 5, 8, 10, 13, 16, 21, 24], checks.Select(c => c.Line));
        // The game selection's sky and grass lie under its landscape.
        var selection = checks.Single(c => c.Line == 10);
        Assert.True(selection.Kept < selection.All - 1280L * 600, $"the game selection paints {selection.All} pixels, {selection.Kept} once the hidden ones are skipped");
    }

    [GeneratedRegex(@"pages\.txt:(\d+): skipping what is hidden changed no pixel of the frame \(\d+ draw commands, quads painting (\d+) pixels, (\d+) once")]
    private static partial Regex CheckLine();
}
