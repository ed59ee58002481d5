/*
 * Checks OcclusionPass, which finds draw commands, or parts of quads, that later opaque quads
 * paint over. Fixture builds a named draw list from back to front, runs Prepare and then Cull, and
 * turns the result into short text that the case tables compare. Further tests cover cutting
 * texture coordinates, clip rounding, overdraw counts and the limit on tracked occluders. A random
 * test replays small lists on a pixel model and demands that each dropped pixel is painted again
 * by a later opaque quad.
 */
using System.Numerics;
using CsCheck;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class OcclusionPassTests
{
    /// <summary>
    /// The window in pixels for all tests but the random one. Case tables rely on these numbers: W
    /// and H appear there as 400 and 300.
    /// </summary>
    private const int W = 400, H = 300;

    /// <summary>A small draw list whose commands have names, and which pictures are opaque.</summary>
    public sealed class Fixture
    {
        /// <summary>
        /// One picture serves all cases, because the pass learns whether a picture is opaque from
        /// the separate flags given to Cull.
        /// </summary>
        private static readonly Picture s_picture = new("picture", null, new Vector2(10, 10));
        /// <summary>
        /// List, Names and PictureOpaque run in step: index i means the same command in all three.
        /// Each builder method must therefore add exactly one command and then call Add once, or
        /// results would be reported under the wrong names.
        /// </summary>
        public readonly DrawList List = new();
        public readonly List<string> Names = [];
        public readonly List<bool> PictureOpaque = [];

        private Fixture Add(string name, bool pictureOpaque = false)
        {
            Names.Add(name);
            PictureOpaque.Add(pictureOpaque);
            return this;
        }

        public Fixture Rect(string name, float x, float y, float w, float h, float alpha = 1)
        {
            // Without a picture the colour's alpha alone decides whether the rectangle can hide
            // anything, so 0.99 already makes it a veil.
            List.FillRect(x, y, w, h, new ColorF(1, 0, 0, alpha));
            return Add(name);
        }

        public Fixture Picture(string name, float x, float y, float w, float h, bool opaque)
        {
            // Corners go round the rectangle: top left, top right, bottom right, bottom left. The
            // opaque flag does not reach the draw list; it is only recorded for Cull.
            List.Quad(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), ColorF.White, s_picture, new Vector2(w, h));
            return Add(name, opaque);
        }

        /// <summary>A square turned about its centre.</summary>
        public Fixture Turned(string name, float cx, float cy, float half, float radians)
        {
            // Turns an offset from the centre by the angle and then moves it to (cx, cy). The four
            // calls keep the same corner order as an upright quad.
            Vector2 P(float x, float y) => new(cx + x * MathF.Cos(radians) - y * MathF.Sin(radians), cy + x * MathF.Sin(radians) + y * MathF.Cos(radians));
            List.Quad(P(-half, -half), P(half, -half), P(half, half), P(-half, half), ColorF.White, null, default);
            return Add(name);
        }

        public Fixture Corners(string name, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
        {
            List.Quad(tl, tr, br, bl, ColorF.White, null, default);
            return Add(name);
        }

        public Fixture Text(string name, float x, float y)
        {
            List.Text("Bonjour", new Vector2(x, y), 30, ColorF.White);
            return Add(name);
        }

        public Fixture Clip(string name, float x, float y, float w, float h)
        {
            List.PushClip(x, y, w, h);
            return Add(name);
        }

        public Fixture Pop(string name)
        {
            List.PopClip();
            return Add(name);
        }

        /// <summary>The names of the commands the pass finds hidden, in list order.</summary>
        public string Hidden()
        {
            // A new pass is used for each call, and Prepare must see the same commands as Cull,
            // since it works out the clips that Cull relies on.
            var pass = new OcclusionPass();
            pass.Prepare(List.Commands, W, H);
            pass.Cull(List.Commands, PictureOpaque.ToArray());
            // The index of a name is the index of its command, so clip starts and ends can be
            // reported as hidden too.
            return string.Join(' ', Names.Where((_, i) => pass.Hidden[i]));
        }

        /// <summary>The quads the pass cuts, each with the pixels left to it ("name x0,y0-x1,y1", then "less" its hole), in list order.</summary>
        public string Cut()
        {
            var pass = new OcclusionPass();
            pass.Prepare(List.Commands, W, H);
            pass.Cull(List.Commands, PictureOpaque.ToArray());
            static string R(PixelRect r) => $"{r.X0},{r.Y0}-{r.X1},{r.Y1}";
            // An empty hole means that only bands were cut off, and the text then stops after the
            // kept rectangle. For a 400 by 300 quad covered from row 100 down, the result is "back
            // 0,0-400,100".
            return string.Join(' ', Names.Select((name, i) => (name, i)).Where(n => pass.IsCut(n.i))
                .Select(n => pass.HoleOf(n.i) is { IsEmpty: false } hole ? $"{n.name} {R(pass.KeptOf(n.i))} less {R(hole)}" : $"{n.name} {R(pass.KeptOf(n.i))}"));
        }

        public override string ToString() => string.Join(' ', Names);
    }

    private static Fixture F() => new();

    /// <summary>
    /// Expected names are separated by spaces, and an empty text means nothing is hidden. For the
    /// margin cases: an edge at 100.4 surely paints column 101, whose centre is 101.5, but an edge
    /// at 101.45 is only 0.05 from that centre and is not relied on. For the band cases: "under"
    /// spans columns 90 to 110; the left quad takes 90 to 100, and the right one must cover the
    /// rest down to its last row.
    /// </summary>
    public static TheoryData<string, Fixture, string> Cases => new()
    {
        // case, list (back to front), what is hidden
        { "an opaque quad hides what it covers", F().Rect("under", 100, 100, 50, 50).Rect("over", 50, 50, 200, 200), "under" },
        { "the same rectangle again hides the first", F().Rect("under", 100, 100, 50, 50).Rect("over", 100, 100, 50, 50), "under" },
        { "a quad sticking out by a pixel is kept", F().Rect("under", 100, 100, 51, 50).Rect("over", 100, 100, 50, 50), "" },
        { "what is drawn after an opaque quad is kept", F().Rect("over", 50, 50, 200, 200).Rect("after", 100, 100, 50, 50), "" },
        { "a translucent quad hides nothing", F().Rect("under", 100, 100, 50, 50).Rect("veil", 50, 50, 200, 200, alpha: 0.99f), "" },
        { "a translucent quad under an opaque one is hidden", F().Rect("veil", 100, 100, 50, 50, alpha: 0.5f).Rect("over", 50, 50, 200, 200), "veil" },
        { "a picture with transparent pixels hides nothing", F().Rect("under", 100, 100, 50, 50).Picture("cut-out", 50, 50, 200, 200, opaque: false), "" },
        { "a fully opaque picture hides like a solid quad", F().Picture("under", 100, 100, 50, 50, opaque: false).Picture("photo", 50, 50, 200, 200, opaque: true), "under" },
        { "a rotated opaque quad hides nothing", F().Rect("under", 140, 140, 20, 20).Turned("turned", 150, 150, 100, 0.3f), "" },
        { "a rotated quad is hidden by its bounding box", F().Turned("turned", 150, 150, 20, 0.3f).Rect("over", 100, 100, 100, 100), "turned" },
        { "a quarter-turned rectangle still hides", F().Rect("under", 110, 110, 20, 20).Corners("quarter", new(200, 100), new(200, 200), new(100, 200), new(100, 100)), "under" },
        { "a mirrored rectangle still hides", F().Rect("under", 110, 110, 20, 20).Corners("mirrored", new(200, 100), new(100, 100), new(100, 200), new(200, 200)), "under" },
        { "corners a hair off a rectangle's still make it",
            F().Rect("under", 110, 110, 20, 20).Corners("near", new(100, 100.0001f), new(200.0002f, 99.9999f), new(200, 200), new(99.9998f, 200.0001f)), "under" },
        { "a rectangle skewed by half a pixel hides nothing",
            F().Rect("under", 110, 110, 20, 20).Corners("skewed", new(100, 100), new(200, 100.5f), new(200, 200), new(100, 200)), "" },
        { "a bow-tie through a rectangle's corners hides nothing",
            F().Rect("under", 110, 110, 20, 20).Corners("crossed", new(100, 100), new(200, 200), new(200, 100), new(100, 200)), "" },
        { "texts are never hidden", F().Text("text", 120, 120).Rect("over", 50, 50, 300, 200), "" },
        { "a text over an opaque quad is kept, and the quad", F().Rect("panel", 50, 50, 300, 200).Text("text", 120, 120), "" },
        { "a text between does not stop the hiding", F().Rect("under", 100, 100, 50, 50).Text("text", 110, 110).Rect("over", 50, 50, 200, 200), "under" },
        { "an opaque quad hides only within its clip",
            F().Rect("under", 100, 100, 100, 100).Clip("clip", 0, 0, 150, 300).Rect("over", 0, 0, W, H).Pop("end"), "" },
        { "inside its clip an opaque quad hides",
            F().Rect("under", 100, 100, 40, 40).Clip("clip", 0, 0, 150, 300).Rect("over", 0, 0, W, H).Pop("end"), "under" },
        { "a quad is judged by what its clip lets through",
            F().Clip("clip", 100, 100, 50, 50).Rect("big", 0, 0, W, H).Pop("end").Rect("over", 90, 90, 70, 70), "clip big end" },
        { "a clip whose commands all hide goes with them",
            F().Clip("clip", 100, 100, 50, 50).Rect("a", 100, 100, 50, 50).Pop("end").Rect("over", 0, 0, W, H), "clip a end" },
        { "a clip with a text left in it stays",
            F().Clip("clip", 100, 100, 50, 50).Rect("a", 100, 100, 50, 50).Text("text", 100, 100).Pop("end").Rect("over", 0, 0, W, H), "a" },
        { "an outer clip stays while an inner one shows",
            F().Clip("outer", 0, 0, 300, 300).Clip("inner", 10, 10, 50, 50).Text("text", 20, 20).Pop("inner end").Pop("outer end"), "" },
        { "what an empty clip holds is hidden",
            F().Clip("empty", 100, 100, 0, 50).Rect("a", 0, 0, 50, 50).Text("text", 10, 10).Pop("end").Rect("b", 0, 0, 50, 50), "empty a text end" },
        { "nested clips that do not meet hold nothing",
            F().Clip("left", 0, 0, 100, 100).Clip("right", 200, 0, 100, 100).Rect("a", 0, 0, W, H).Pop("right end").Pop("left end"), "left right a right end left end" },
        { "a quad outside the window or its clip is hidden",
            F().Rect("off", -100, 10, 90, 50).Rect("below", 10, 400, 50, 50).Clip("clip", 0, 0, 100, 100).Rect("beside", 150, 10, 50, 50).Rect("in", 10, 10, 50, 50).Pop("end"), "off below beside" },
        { "two halves side by side hide what spans both",
            F().Rect("under", 90, 100, 20, 50).Rect("left", 0, 0, 100, 300).Rect("right", 100, 0, 100, 300), "under" },
        { "two halves one above the other hide what spans both",
            F().Rect("under", 100, 90, 50, 20).Rect("top", 0, 0, 200, 100).Rect("bottom", 0, 100, 200, 100), "under" },
        { "two quads that make no rectangle hide what each cuts a band off",
            F().Rect("under", 90, 100, 20, 60).Rect("left", 0, 0, 100, 300).Rect("right", 100, 0, 100, 200), "under" },
        { "two quads that make no rectangle leave what shows between them",
            F().Rect("under", 90, 170, 20, 60).Rect("left", 0, 0, 100, 300).Rect("right", 100, 0, 100, 200), "" },
        // A pixel is painted when its centre is inside; the pass keeps a margin on both sides.
        { "an edge between pixel centres paints the pixels past it",
            F().Rect("under", 101, 100, 20, 20).Rect("over", 100.4f, 90, 100, 100), "under" },
        { "an edge within the margin of a pixel centre is not trusted to paint it",
            F().Rect("under", 101, 100, 20, 20).Rect("over", 101.45f, 90, 100, 100), "" },
        { "a quad that only grazes a pixel centre may paint it",
            F().Rect("under", 100.45f, 100, 20, 20).Rect("over", 101, 90, 100, 100), "" },
        { "a quad whose edge stops short of a centre paints nothing there",
            F().Rect("under", 100.7f, 100, 20, 20).Rect("over", 101, 90, 100, 100), "under" },
        { "corners that are not numbers are never hidden and hide nothing",
            F().Corners("nan", new(float.NaN, 0), new(10, 0), new(10, 10), new(0, 10)).Rect("under", 100, 100, 20, 20)
                .Corners("infinite", new(0, 0), new(float.PositiveInfinity, 0), new(float.PositiveInfinity, H), new(0, H)).Rect("over", 0, 0, W, H), "under" },
        { "a full-window layer under another is hidden",
            F().Rect("sky", 0, 0, W, H).Rect("grass", 0, 150, W, 150).Picture("landscape", 0, 0, W, H, opaque: true).Rect("button", 10, 10, 50, 50), "sky grass" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pass_hides_exactly_what_later_opaque_quads_paint_over(string @case, Fixture fixture, string hidden)
    {
        // The first argument only labels the row; the discard marks it as deliberately unused.
        _ = @case;
        Assert.Equal(hidden, fixture.Hidden());
    }

    /// <summary>
    /// Rectangles are written as x0,y0-x1,y1 with the end column and row excluded. An occluder
    /// starting at 106.67 leaves the centre of row 106, at 106.5, unpainted, so the cut falls at
    /// 107 and that row is kept. Size matters as well: a 150 by 150 quad inside makes a hole, while
    /// one of 120 by 120 does not. Quads that are wholly hidden do not appear here, as the case
    /// with two covering bands shows.
    /// </summary>
    public static TheoryData<string, Fixture, string> Cuts => new()
    {
        // case, list (back to front), the quads cut and the pixels left to each
        { "a band across the bottom is cut off", F().Rect("back", 0, 0, W, H).Rect("landscape", 0, 100, W, 200), "back 0,0-400,100" },
        { "bands at the top and the bottom both go", F().Rect("back", 0, 0, W, H).Rect("header", 0, 0, W, 50).Rect("footer", -10, 250, W + 20, 50), "back 0,50-400,250" },
        { "a band down a side is cut off", F().Rect("back", 0, 0, W, H).Rect("panel", 300, -5, 100, 400), "back 0,0-300,300" },
        { "a band that stops short of the whole width cuts a hole instead", F().Rect("back", 0, 0, W, H).Rect("landscape", 1, 100, W, 200), "back 0,0-400,300 less 1,100-400,300" },
        { "a hole in the middle cuts nothing", F().Rect("back", 0, 0, W, H).Rect("panel", 100, 100, 100, 100), "" },
        { "a band only in the quad's clip is what counts",
            F().Clip("clip", 0, 0, 200, H).Rect("back", 0, 0, W, H).Pop("end").Rect("left", 0, 150, 200, 150), "back 0,0-200,150" },
        { "the cut falls on whole pixels on the conservative side", F().Rect("back", 0, 0, W, H).Rect("landscape", 0, 106.67f, W, 200), "back 0,0-400,107" },
        { "bands from two quads that together cover it hide it", F().Rect("back", 10, 10, 100, 100).Rect("top", 0, 0, 200, 60).Rect("bottom", 0, 60, 210, 100), "" },
        { "a turned or mirrored quad is not cut", F().Corners("mirrored", new(W, 0), new(0, 0), new(0, H), new(W, H)).Rect("landscape", 0, 100, W, 200), "" },
        { "a translucent band cuts nothing", F().Rect("back", 0, 0, W, H).Rect("veil", 0, 100, W, 200, alpha: 0.5f), "" },
        { "a small quad is not worth cutting", F().Rect("small", 10, 10, 30, 30).Rect("band", 0, 20, W, 100), "" },
        { "a large opaque quad inside cuts a hole", F().Rect("back", 0, 0, W, H).Rect("room", 100, 50, 200, 150), "back 0,0-400,300 less 100,50-300,200" },
        { "a hole at an edge leaves three bands", F().Rect("back", 0, 0, W, H).Rect("room", -20, 50, 220, 150), "back 0,0-400,300 less 0,50-200,200" },
        { "a band is cut, then a hole in what is left",
            F().Rect("back", 0, 0, W, H).Rect("header", 0, 0, W, 60).Rect("room", 100, 100, 200, 150), "back 0,60-400,300 less 100,100-300,250" },
        { "the largest of the quads inside makes the hole",
            F().Rect("back", 0, 0, W, H).Rect("small", 10, 10, 130, 130).Rect("large", 200, 100, 150, 150), "back 0,0-400,300 less 200,100-350,250" },
        { "a quad inside too small for a hole cuts nothing", F().Rect("back", 0, 0, W, H).Rect("card", 100, 100, 120, 120), "" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_quad_partly_hidden_by_bands_across_it_is_cut_to_what_shows(string @case, Fixture fixture, string cut)
    {
        _ = @case;
        // Cut lists quads in list order and leaves out uncut ones, so an empty expected text also
        // proves that no other quad in the list was cut.
        Assert.Equal(cut, fixture.Cut());
    }

    [Fact]
    public void A_cut_quad_keeps_the_picture_where_it_was()
    {
        // A picture's middle half, drawn on 400 by 300 pixels from (100, 50): cut to rows 80 to 200 and columns 150 to 300.
        var list = new DrawList();
        // The picture's u runs from 0.25 to 0.75 over 400 pixels, or 0.00125 a pixel. Column 150
        // lies 50 pixels in, giving 0.3125, and column 300 lies 200 in, giving 0.5. Rows 80 and
        // 200 lie 30 and 150 of 300 pixels down, giving 0.1 and 0.5.
        list.Quad(new(100, 50), new(500, 50), new(500, 350), new(100, 350), new(0.25f, 0), new(0.75f, 0), new(0.75f, 1), new(0.25f, 1),
            ColorF.White, new Picture("p", null, new Vector2(10, 10)), new Vector2(800, 300));
        Assert.True(OcclusionPass.TryCut(list.Commands[0], new PixelRect(150, 80, 300, 200), out var cut));
        Assert.Equal((new Vector2(150, 80), new Vector2(300, 80), new Vector2(300, 200), new Vector2(150, 80 + 120)), (cut.P0, cut.P1, cut.P2, cut.P3));
        // Texture coordinates come from divisions, so they are compared within a small distance,
        // whereas the corner positions above must match exactly.
        void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-6f, $"{actual}, expected {expected}");
        Near(new(0.3125f, 0.1f), cut.T0);
        Near(new(0.5f, 0.1f), cut.T1);
        Near(new(0.5f, 0.5f), cut.T2);
        Near(new(0.3125f, 0.5f), cut.T3);
        Assert.Equal(list.Commands[0].PictureSize, cut.PictureSize);   // the same texture, the same size
        // Texture coordinates that do not change evenly (a trapezoid of the picture) are not cut.
        list.Quad(new(100, 50), new(500, 50), new(500, 350), new(100, 350), new(0, 0), new(1, 0), new(0.8f, 1), new(0, 1), ColorF.White, null, default);
        // The bottom right corner has u 0.8 where an even spread would need 1, so no smaller quad
        // with four interpolated corners is accepted as showing the same picture.
        Assert.False(OcclusionPass.TryCut(list.Commands[1], new PixelRect(150, 80, 300, 200), out _));
    }

    [Fact]
    public void Occluders_are_kept_by_size_when_there_are_more_than_the_pass_tracks()
    {
        // A large panel, then more small opaque tiles beside it than the pass keeps: looking back
        // from the end, the panel still takes a small tile's place and hides what is under it.
        var f = F().Rect("under", 10, 10, 180, 280).Rect("panel", 0, 0, 200, H);
        // Tiles stand four to a row, 45 pixels apart, from x 210 to 385, so they touch neither the
        // panel nor each other. They must also start inside the window, since a quad outside it
        // counts as hidden: seven rows fit, 28 tiles, so this layout holds while MaxOccluders is
        // at most 24.
        for (var i = 0; i < OcclusionPass.MaxOccluders + 4; i++) f.Rect($"tile{i}", 210 + i % 4 * 45, i / 4 * 45, 40, 40);
        Assert.Equal("under", f.Hidden());
    }

    [Fact]
    public void Clips_round_to_whole_pixels_inside_the_clip_they_are_in()
    {
        var pass = new OcclusionPass();
        var list = new DrawList();
        // Edges go to the nearest whole pixel: 10.4 becomes 10 and 10.6 becomes 11, and the far
        // edges 110.6 and 60.6 become 111 and 61. The size itself is not rounded.
        list.PushClip(10.4f, 10.6f, 100.2f, 50);
        list.PushClip(0, 0, 50, 500);
        list.PopClip();
        list.PopClip();
        list.PopClip();   // one end too many: back to the window, as the renderer does
        pass.Prepare(list.Commands, W, H);
        Assert.Equal(new PixelRect(10, 11, 111, 61), pass.ClipOf(0));
        // The inner clip reaches from 0 to 50 across and 0 to 500 down, and what remains is its
        // overlap with the outer one: it keeps the outer left, top and bottom and takes its own
        // right edge.
        Assert.Equal(new PixelRect(10, 11, 50, 61), pass.ClipOf(1));
        // A clip end reports the clip in force after it, so the first one gives the outer clip
        // again and the second gives the whole window.
        Assert.Equal(new PixelRect(10, 11, 111, 61), pass.ClipOf(2));
        Assert.Equal(new PixelRect(0, 0, W, H), pass.ClipOf(3));
        Assert.Equal(new PixelRect(0, 0, W, H), pass.ClipOf(4));
    }

    [Fact]
    public void Overdraw_counts_each_quads_pixels_within_its_clip_and_what_is_left_of_them()
    {
        var f = F().Rect("sky", 0, 0, W, H).Clip("clip", 0, 0, 100, 100).Rect("clipped", 0, 0, W, H).Pop("end").Rect("over", 0, 0, W, H / 2f).Text("text", 0, 0);
        var pass = new OcclusionPass();
        pass.Prepare(f.List.Commands, W, H);
        // 120000 pixels for the sky, 10000 for the clipped quad and 60000 for the upper half make
        // 190000. The text adds nothing, as only quads are counted.
        Assert.Equal(W * H + 100 * 100 + W * H / 2, pass.QuadPixels(f.List.Commands, culled: false));
        pass.Cull(f.List.Commands, f.PictureOpaque.ToArray());
        // The clipped quad lies wholly under the upper half and drops out, so 60000 pixels of sky
        // and 60000 of the covering quad remain.
        Assert.Equal(W * H / 2 + W * H / 2, pass.QuadPixels(f.List.Commands, culled: true));   // the sky's upper half cut off
    }

    [Fact]
    public void Culling_a_list_other_than_the_one_prepared_is_refused()
    {
        var pass = new OcclusionPass();
        var f = F().Rect("a", 0, 0, 10, 10);
        pass.Prepare(f.List.Commands, W, H);
        // Adds a second command after Prepare saw one. The flags grow along with the list, so the
        // refusal comes from the list no longer matching what was prepared.
        f.Rect("b", 0, 0, 10, 10);
        Assert.Throws<ArgumentException>(() => pass.Cull(f.List.Commands, f.PictureOpaque.ToArray()));
    }

    // A model of the graphics hardware on a small surface: a pixel is painted by a quad when its
    // centre lies inside the quad (left and top edges included) and inside the quad's clip. A
    // hidden command, or the part cut off a quad, must change no pixel: each pixel it may paint is
    // painted again, later, by an opaque quad; a cut quad paints the pixels it keeps as before.
    // Corners sit on quarter pixels, so edges fall on pixel centres too.
    [Fact]
    public void No_hidden_command_or_cut_part_changes_a_pixel_of_random_lists()
    {
        // A surface this small lets each pixel of each quad be checked for thousands of lists, and
        // makes overlaps between random quads frequent.
        const int size = 24;
        // Whole numbers from -8 to 104 divided by 4 give -2 to 26, so quads can stick out by two
        // pixels on each side. Quarters are exact in a float, which keeps the model's comparisons
        // free of rounding.
        var coordinate = Gen.Int[-8, 4 * size + 8].Select(q => q / 4f);
        var command = Gen.Select(Gen.Int[0, 9], coordinate, coordinate, coordinate, coordinate, Gen.Int[0, 3],
            (kind, a, b, c, d, flavour) => (kind, a, b, c, d, flavour));
        // Each sample is a list of 1 to 14 steps, and each step adds one command to the draw list.
        command.List[1, 14].Sample(steps =>
        {
            var list = new DrawList();
            var opaquePictures = new List<bool>();
            var picture = new Picture("p", null, new Vector2(1, 1));
            // Counts the open clips so that a clip end is only drawn when one is open. A list may
            // still finish with clips open.
            var depth = 0;
            foreach (var (kind, a, b, c, d, flavour) in steps)
            {
                // Sorting the two random corners gives an upright rectangle that is never turned
                // inside out. Equal coordinates give one without width or height, which is also
                // worth testing.
                var (x0, x1, y0, y1) = (MathF.Min(a, c), MathF.Max(a, c), MathF.Min(b, d), MathF.Max(b, d));
                switch (kind)
                {
                    // When the guard of kind 0 or 1 fails, the step falls to the default case and
                    // draws a quad, so no step is lost.
                    case 0 when depth < 3:
                        list.PushClip(x0, y0, x1 - x0, y1 - y0);
                        depth++;
                        break;
                    case 1 when depth > 0:
                        list.PopClip();
                        depth--;
                        break;
                    case 2:
                        // A turned quad: a diamond inside the rectangle.
                        list.Quad(new((x0 + x1) / 2, y0), new(x1, (y0 + y1) / 2), new((x0 + x1) / 2, y1), new(x0, (y0 + y1) / 2), ColorF.White, null, default);
                        break;
                    default:
                        // Solid or showing a picture, opaque or not, in one colour alpha or another.
                        var color = flavour == 0 ? new ColorF(1, 1, 1, 0.5f) : ColorF.White;
                        list.Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1), color, kind >= 8 ? picture : null, default);
                        break;
                }
                while (opaquePictures.Count < list.Count) opaquePictures.Add(kind == 9 || flavour == 3);
            }
            var pass = new OcclusionPass();
            pass.Prepare(list.Commands, size, size);
            pass.Cull(list.Commands, opaquePictures.ToArray());
            var commands = list.Commands;
            for (var i = 0; i < commands.Length; i++)
            {
                // Clip commands paint nothing themselves, and a quad outside its clip has no pixel
                // that could go missing.
                if (commands[i].Kind != DrawKind.Quad || pass.ClippedAway(i)) continue;
                // A hole splits what is kept into four bands at most: above, below, left and right
                // of it. PiecesOf fills the array and returns how many entries count; the rest
                // must not be read.
                var pieces = new PixelRect[4];
                var count = pass.PiecesOf(i, pieces);
                var kept = string.Join(" ", pieces.Take(count));
                for (var py = 0; py < size; py++)
                    for (var px = 0; px < size; px++)
                    {
                        var inKept = false;
                        foreach (var piece in pieces.Take(count))
                        {
                            // Pieces include their left and top edges but not their right and
                            // bottom ones, so adjoining pieces do not share a pixel.
                            if (px < piece.X0 || px >= piece.X1 || py < piece.Y0 || py >= piece.Y1) continue;
                            inKept = true;
                            // A cut quad paints exactly what it painted before, within each piece.
                            if (pass.IsCut(i))
                            {
                                // Where TryCut declines, the whole command stands in for the cut
                                // one. Both sides are compared under the same clip, so a
                                // difference can only come from the new corners.
                                var drawn = OcclusionPass.TryCut(commands[i], piece, out var cut) ? cut : commands[i];
                                Assert.True(Paints(drawn, pass.ClipOf(i), px, py, bounds: false) == Paints(commands[i], pass.ClipOf(i), px, py, bounds: false),
                                    $"command {i} of [{Describe(commands)}] cut to {piece} paints ({px}, {py}) otherwise");
                            }
                        }
                        // A pixel outside the kept pieces needs a cover if the quad might touch
                        // it. Asking with bounds makes this the strict side: a turned quad counts
                        // with its whole bounding box.
                        if (inKept || !Paints(commands[i], pass.ClipOf(i), px, py, bounds: true)) continue;
                        var painted = false;
                        // Only commands after i can repair a dropped pixel, since later ones are
                        // drawn on top. A cover needs full alpha and either no picture or an
                        // opaque one, and it is asked without bounds, so a diamond does not count
                        // as a cover.
                        for (var j = i + 1; j < commands.Length && !painted; j++)
                            painted = commands[j].Color.A >= 1 && (commands[j].Picture == null || opaquePictures[j]) && Paints(commands[j], pass.ClipOf(j), px, py, bounds: false);
                        Assert.True(painted, $"command {i} of [{Describe(commands)}] is {(pass.Hidden[i] ? "hidden" : $"cut to {kept}")} but shows at ({px}, {py})");
                    }
            }
        }, iter: 3000);
    }

    // Whether a quad paints a pixel: rectangles exactly, others by their bounding box when asked
    // (a hidden quad must be covered there), never otherwise (it cannot be counted on to cover).
    private static bool Paints(in DrawCommand c, PixelRect clip, int px, int py, bool bounds)
    {
        // The clip is applied first, with its right and bottom edges excluded, so a pixel outside
        // it is not painted whatever the corners are.
        if (px < clip.X0 || px >= clip.X1 || py < clip.Y0 || py >= clip.Y1) return false;
        // Exact equality is enough here because the generator uses the same coordinate for corners
        // that share a side. A mirrored rectangle passes as well, since the test does not ask
        // which side is left.
        var rectangle = c.P0.Y == c.P1.Y && c.P0.X == c.P3.X && c.P1.X == c.P2.X && c.P3.Y == c.P2.Y;
        if (!rectangle && !bounds) return false;
        var min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3));
        var max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3));
        // A pixel is judged by its centre: column 2 stands for x 2.5.
        var (cx, cy) = (px + 0.5f, py + 0.5f);
        // For a rectangle ending at x 2.5, column 2 has its centre right on the edge. The exact
        // test says it is not painted, while the bounds test includes the edge and says it may be,
        // which makes the demand for a cover stricter.
        return rectangle && !bounds
            ? cx >= min.X && cx < max.X && cy >= min.Y && cy < max.Y
            : cx >= min.X && cx <= max.X && cy >= min.Y && cy <= max.Y;
    }

    /// <summary>
    /// Gives the whole list in drawing order for failure messages, with corners, alpha and clip
    /// rectangles, so that a failing random sample can be rebuilt by hand as a fixed case.
    /// </summary>
    private static string Describe(ReadOnlySpan<DrawCommand> commands)
    {
        var parts = new List<string>();
        foreach (ref readonly var c in commands)
            parts.Add(c.Kind switch
            {
                DrawKind.PushClip => $"clip {c.Clip}",
                DrawKind.PopClip => "end",
                _ => $"quad {c.P0} {c.P1} {c.P2} {c.P3} a={c.Color.A} picture={c.Picture != null}",
            });
        return string.Join("; ", parts);
    }
}
