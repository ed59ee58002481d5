using Engine.Desktop.Rendering;

namespace Desktop.Tests;

public sealed class OpaqueRowsTests
{
    // A 10 by 6 picture, opaque but for its four corner pixels, a hole at (6, 3) and a faint pixel at (2, 4).
    private static readonly OpaqueRows s_panel = Picture(10, 6, (x, y) =>
        (x is 0 or 9 && y is 0 or 5) || (x, y) == (6, 3) ? (byte)0 : (x, y) == (2, 4) ? (byte)254 : (byte)255);

    private static OpaqueRows Picture(int width, int height, Func<int, int, byte> alpha)
    {
        var pixels = new byte[4 * width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[4 * (y * width + x) + 3] = alpha(x, y);
        return OpaqueRows.Of(width, height, pixels);
    }

    [Theory]
    // texture coordinates u0, v0, u1, v1 (a pixel is 0.1 across and 1/6 down), opaque
    [InlineData(0.4f, 1 / 6f, 0.5f, 2 / 6f, true)]          // pixels 3 to 5 of rows 0 to 2: the corners are beyond them
    [InlineData(0.2f, 2 / 6f, 0.3f, 2 / 6f, true)]          // pixels 1 to 3 of rows 1 and 2
    [InlineData(0.1f, 1 / 6f, 0.3f, 2 / 6f, false)]         // its left column blends in pixel 0 of row 0, a corner
    [InlineData(0.55f, 2 / 6f, 0.6f, 0.5f, false)]          // reaches the hole at (6, 3)
    [InlineData(0.25f, 0.55f, 0.3f, 0.6f, false)]           // reaches the faint pixel at (2, 4)
    [InlineData(0f, 0f, 1f, 1f, false)]                     // the whole picture
    [InlineData(0.9f, 2 / 6f, 1.5f, 2 / 6f, true)]          // beyond the right edge its last pixels repeat
    [InlineData(0.6f, 0.2f, 0.4f, 0.5f, false)]             // an empty span answers no
    public void A_part_of_a_picture_is_opaque_when_it_and_its_neighbouring_pixels_are(float u0, float v0, float u1, float v1, bool opaque) =>
        Assert.Equal(opaque, s_panel.IsOpaqueWithin(u0, v0, u1, v1));

    [Fact]
    public void A_picture_opaque_in_every_pixel_says_so_and_one_with_a_faint_pixel_does_not()
    {
        Assert.True(Picture(3, 2, (_, _) => 255).IsOpaque);
        Assert.False(Picture(3, 2, (x, y) => x == 2 && y == 1 ? (byte)254 : (byte)255).IsOpaque);
        Assert.False(s_panel.IsOpaque);
        Assert.False(OpaqueRows.Of(0, 0, []).IsOpaque);
    }
}
