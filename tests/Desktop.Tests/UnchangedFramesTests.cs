using System.Numerics;
using Engine.Core;
using Engine.Desktop.Host;
using Engine.Rendering;

namespace Desktop.Tests;

public sealed class UnchangedFramesTests
{
    private static readonly Picture s_picture = new("a", "/pictures/a.svg", new Vector2(10, 10));

    // One page's drawing; each field of the look changes one thing of one command.
    public sealed record Look
    {
        public float QuadX { get; init; } = 1;
        public ColorF TextColor { get; init; } = ColorF.Black;
        public string Text { get; init; } = "Hello";
        public float FontSize { get; init; } = 24;
        public Picture Picture { get; init; } = s_picture;
        public float PictureSize { get; init; } = 10;
        public float ClipHeight { get; init; } = 100;
        public float BackgroundBlue { get; init; } = 0.4f;
    }

    private static void Page(DrawList list, Look? look = null)
    {
        look ??= new Look();
        list.Clear();
        list.Background = new ColorF(0.2f, 0.3f, look.BackgroundBlue);
        list.Quad(new(0, 0), new(10, 0), new(10, 10), new(0, 10), ColorF.White, look.Picture, new Vector2(look.PictureSize));
        list.Text(look.Text, new Vector2(5, 5), look.FontSize, look.TextColor);
        list.PushClip(0, 0, 100, look.ClipHeight);
        list.FillRect(look.QuadX, 2, 3, 4, new ColorF(1, 0, 0));
        list.PopClip();
    }

    public static TheoryData<string, Look> Changes => new()
    {
        { "a quad moved", new Look { QuadX = 1.5f } },
        { "a colour", new Look { TextColor = new ColorF(0, 0, 0, 0.5f) } },
        { "a text with other letters", new Look { Text = "Hellp" } },
        { "a font size", new Look { FontSize = 25 } },
        { "another picture of the same name", new Look { Picture = new Picture("a", "/pictures/a.svg", new Vector2(10, 10)) } },
        { "a picture shown larger", new Look { PictureSize = 20 } },
        { "a clip", new Look { ClipHeight = 99 } },
        { "the background", new Look { BackgroundBlue = 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_drawn_when_anything_it_shows_differs(string what, Look look)
    {
        var frames = new UnchangedFrames();
        var list = new DrawList();
        Page(list);
        Assert.True(frames.MustDraw(list));
        Page(list);
        Assert.False(frames.MustDraw(list));
        // The same text in a new string is the same frame.
        Page(list, new Look { Text = new string("Hello".AsSpan()) });
        Assert.False(frames.MustDraw(list));

        Page(list, look);
        Assert.True(frames.MustDraw(list), what);
        Page(list, look);
        Assert.False(frames.MustDraw(list), what + ", the second time");
    }

    [Fact]
    public void A_page_at_rest_is_drawn_again_a_few_times_a_second_and_whenever_asked()
    {
        var frames = new UnchangedFrames();
        var list = new DrawList();
        var drawn = new List<int>();
        for (var frame = 0; frame <= 5 + 2 * (UnchangedFrames.MaxSkipped + 1); frame++)
        {
            Page(list);
            if (frame == 5) frames.Invalidate();
            if (frames.MustDraw(list)) drawn.Add(frame);
        }
        Assert.Equal([0, 5, 5 + UnchangedFrames.MaxSkipped + 1, 5 + 2 * (UnchangedFrames.MaxSkipped + 1)], drawn);
    }

    [Fact]
    public void A_frame_with_a_3d_world_is_always_drawn()
    {
        var frames = new UnchangedFrames();
        var list = new DrawList();
        for (var i = 0; i < 3; i++)
        {
            Page(list);
            list.World.AddPass(new WorldFrame.Pass { View = Matrix4x4.Identity, Projection = Matrix4x4.Identity });
            Assert.True(frames.MustDraw(list));
        }
    }
}
