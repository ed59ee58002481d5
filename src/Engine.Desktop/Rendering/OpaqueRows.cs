namespace Engine.Desktop.Rendering;

/// <summary>
/// Where a picture's pixels are opaque: for each row of its pixels, the longest run of pixels whose
/// alpha is 255. It tells whether a part of the picture (a slice of a panel, a strip of a
/// landscape) hides what it is drawn over, taking in the neighbouring pixels that smooth
/// sampling blends in.
/// </summary>
public sealed class OpaqueRows
{
    private readonly int[] m_start, m_end;

    private OpaqueRows(int width, int height, int[] start, int[] end, bool all)
    {
        Width = width;
        Height = height;
        m_start = start;
        m_end = end;
        IsOpaque = all;
    }

    /// <summary>Width of the picture in pixels.</summary>
    public int Width { get; }

    /// <summary>Height of the picture in pixels.</summary>
    public int Height { get; }

    /// <summary>True when every pixel is opaque.</summary>
    public bool IsOpaque { get; }

    /// <summary>Reads premultiplied RGBA pixels, rows top to bottom.</summary>
    public static OpaqueRows Of(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var rows = pixels.Length >= 4L * width * height ? height : 0;
        var start = new int[rows];
        var end = new int[rows];
        var all = rows > 0 && width > 0;
        for (var y = 0; y < rows; y++)
        {
            int bestStart = 0, bestEnd = 0, runStart = 0;
            var row = 4 * y * width;
            for (var x = 0; x <= width; x++)
            {
                if (x < width && pixels[row + 4 * x + 3] == 255) continue;
                if (x - runStart > bestEnd - bestStart) (bestStart, bestEnd) = (runStart, x);
                runStart = x + 1;
            }
            (start[y], end[y]) = (bestStart, bestEnd);
            all &= bestStart == 0 && bestEnd == width;
        }
        return new OpaqueRows(width, height, start, end, all);
    }

    /// <summary>
    /// Whether every pixel a quad samples is opaque, its texture coordinates spanning
    /// <paramref name="u0"/> to <paramref name="u1"/> and <paramref name="v0"/> to
    /// <paramref name="v1"/> (0 to 1 over the picture; beyond them the edge pixels repeat), with a
    /// pixel more on each side for the blending of neighbours.
    /// </summary>
    public bool IsOpaqueWithin(float u0, float v0, float u1, float v1)
    {
        if (IsOpaque) return true;
        if (!(u0 <= u1 && v0 <= v1) || m_start.Length == 0) return false;
        var x0 = Texel(u0, Width, -1);
        var x1 = Texel(u1, Width, 1) + 1;
        var y0 = Texel(v0, Height, -1);
        var y1 = Texel(v1, Height, 1) + 1;
        for (var y = y0; y < y1; y++)
            if (m_start[y] > x0 || m_end[y] < x1) return false;
        return true;
    }

    // The pixel under a texture coordinate, one further out, within the picture.
    private static int Texel(float t, int size, int outward)
    {
        var p = outward < 0 ? MathF.Floor(t * size) - 1 : MathF.Ceiling(t * size);
        return (int)Math.Clamp(p, 0, size - 1);
    }
}
