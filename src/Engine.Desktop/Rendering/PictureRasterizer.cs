using SkiaSharp;
using StbImageSharp;
using Svg.Skia;

namespace Engine.Desktop.Rendering;

/// <summary>Premultiplied RGBA pixels, rows top to bottom.</summary>
public sealed class PixelImage(int width, int height, byte[] pixels)
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;

    /// <summary>Four bytes (R, G, B, A) per pixel, colour already multiplied by alpha.</summary>
    public byte[] Pixels { get; } = pixels;

    /// <summary>Where the pixels' alpha is 255 (what the picture is drawn over does not show through there).</summary>
    public OpaqueRows Opacity { get; } = OpaqueRows.Of(width, height, pixels);
}

/// <summary>A picture source that can be turned into pixels at any size (SVG) or at its own size (PNG).</summary>
public abstract class PictureSource : IDisposable
{
    /// <summary>True when the source draws sharply at any size.</summary>
    public abstract bool IsVector { get; }

    /// <summary>The source's own size in pixels.</summary>
    public abstract (float Width, float Height) NativeSize { get; }

    /// <summary>Pixels at a size (a bitmap source ignores the size and gives its own pixels).</summary>
    public abstract PixelImage Rasterize(int width, int height);

    /// <summary>
    /// Opens an .svg or .png file. With a disk cache, an SVG file is parsed only when it must be
    /// rasterised at a size the cache does not hold.
    /// </summary>
    public static PictureSource Open(string path, PictureDiskCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var ext = Path.GetExtension(path);
        if (ext.Equals(".svg", StringComparison.OrdinalIgnoreCase)) return cache == null ? new SvgSource(path) : CachedSvgSource.Create(path, cache);
        if (ext.Equals(".png", StringComparison.OrdinalIgnoreCase)) return new PngSource(path);
        throw new NotSupportedException($"Pictures are .svg or .png files, not '{ext}'.");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases the parsed source.</summary>
    protected virtual void Dispose(bool disposing) { }
}

/// <summary>
/// The SVG reader's one-time set-up (its native library, its types, the code of its parser and of
/// its drawing), done ahead on a worker: the first picture parsed in a run otherwise waits 90 ms
/// or more for it, and all the pictures of a first page wait together.
/// </summary>
public static class SvgWarmUp
{
    // Uses the elements and attributes the content's pictures use, so that parsing them afterwards
    // finds their code ready.
    private const string Sample = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 16 16" width="16" height="16">
          <defs>
            <linearGradient id="l" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#000" stop-opacity="0.5"/></linearGradient>
            <radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#f00"/><stop offset="1" stop-color="#00f"/></radialGradient>
            <clipPath id="c"><rect x="1" y="1" width="14" height="14" rx="2"/></clipPath>
          </defs>
          <g clip-path="url(#c)" transform="translate(1 1) scale(0.9)" opacity="0.9">
            <rect width="16" height="16" fill="url(#l)"/>
            <circle cx="8" cy="8" r="4" fill="url(#r)" stroke="#333" stroke-width="1"/>
            <ellipse cx="8" cy="12" rx="3" ry="1" fill="#0a0" fill-opacity="0.5"/>
            <path d="M2 2 L6 3 Q8 6 10 3 C12 2 14 6 12 8 Z" fill="none" stroke="#123" stroke-linecap="round" stroke-linejoin="round"/>
            <polygon points="1,15 4,12 7,15"/><polyline points="9,15 11,12 13,15" fill="none" stroke="#456"/><line x1="0" y1="0" x2="16" y2="16" stroke="#789"/>
          </g>
        </svg>
        """;

    private static readonly Lazy<Task<bool>> s_parse = new(() => Task.Run(Parse));
    private static readonly Lazy<Task<bool>> s_draw = new(() => s_parse.Value.ContinueWith(_ => Draw(), TaskScheduler.Default));

    /// <summary>
    /// Starts the set-up of the parser, which loads no native library (once per run); the task
    /// gives false when the sample failed to parse.
    /// </summary>
    public static Task<bool> StartParsing() => s_parse.Value;

    /// <summary>
    /// Starts the set-up of the drawing, after the parser's (once per run); the task ends when both
    /// are done and gives false when the sample failed to be drawn.
    /// </summary>
    public static Task<bool> StartDrawing() => s_draw.Value;

    private static MemoryStream SampleStream() => new(System.Text.Encoding.UTF8.GetBytes(Sample));

    // Only a head start: a failure here shows again, and is reported, where a picture is loaded.
    private static bool Parse()
    {
        try
        {
            using var stream = SampleStream();
            return Svg.SvgDocument.Open<Svg.SvgDocument>(stream) != null;
        }
        catch (Exception) { return false; }
    }

    private static bool Draw()
    {
        try
        {
            using var stream = SampleStream();
            using var svg = SKSvg.CreateFromStream(stream);
            if (svg.Picture is not { } picture) return false;
            using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap)) canvas.DrawPicture(picture);
            return bitmap.GetPixelSpan().IndexOfAnyExcept((byte)0) >= 0;
        }
        catch (Exception) { return false; }
    }
}

internal sealed class SvgSource : PictureSource
{
    private readonly SKSvg m_svg;
    private readonly SKPicture m_picture;
    private readonly SKRect m_bounds;

    public SvgSource(string path)
    {
        m_svg = SKSvg.CreateFromFile(path);
        m_picture = m_svg.Picture ?? throw new InvalidDataException($"'{path}' is not a drawable SVG.");
        m_bounds = m_picture.CullRect;
        if (m_bounds.Width <= 0 || m_bounds.Height <= 0) throw new InvalidDataException($"'{path}' has no size.");
    }

    public override bool IsVector => true;

    public override (float Width, float Height) NativeSize => (m_bounds.Width, m_bounds.Height);

    public override PixelImage Rasterize(int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / m_bounds.Width, height / m_bounds.Height);
            canvas.Translate(-m_bounds.Left, -m_bounds.Top);
            canvas.DrawPicture(m_picture);
            canvas.Flush();
        }
        return new PixelImage(width, height, bitmap.GetPixelSpan().ToArray());
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) m_svg.Dispose();
    }
}

/// <summary>An SVG file whose rasterisations are kept in a <see cref="PictureDiskCache"/>.</summary>
internal sealed class CachedSvgSource : PictureSource
{
    private readonly string m_path;
    private readonly PictureDiskCache m_cache;
    private readonly string m_key;
    private readonly (float Width, float Height) m_size;
    private readonly Lock m_lock = new();
    private SvgSource? m_svg;

    private CachedSvgSource(string path, PictureDiskCache cache, string key, (float Width, float Height) size, SvgSource? svg)
    {
        m_path = path;
        m_cache = cache;
        m_key = key;
        m_size = size;
        m_svg = svg;
    }

    /// <summary>Opens a picture, parsing its file when the cache does not know its size.</summary>
    public static CachedSvgSource Create(string path, PictureDiskCache cache)
    {
        var key = PictureDiskCache.Key(File.ReadAllBytes(path));
        if (cache.ReadSize(key) is { } size) return new CachedSvgSource(path, cache, key, size, null);
        var svg = new SvgSource(path);
        try { cache.WriteSize(key, svg.NativeSize); }
        catch
        {
            svg.Dispose();
            throw;
        }
        return new CachedSvgSource(path, cache, key, svg.NativeSize, svg);
    }

    /// <summary>Opens a picture the cache knows without parsing its file; null when it does not know it.</summary>
    public static CachedSvgSource? OpenKnown(string path, PictureDiskCache cache)
    {
        var key = PictureDiskCache.Key(File.ReadAllBytes(path));
        return cache.ReadSize(key) is { } size ? new CachedSvgSource(path, cache, key, size, null) : null;
    }

    /// <summary>True when the cache holds the picture's pixels at a size (drawing it then costs a file read).</summary>
    public bool IsStored(int width, int height) => m_cache.Has(m_key, width, height);

    /// <summary>True once the SVG file was parsed (a size the cache did not hold).</summary>
    public bool Parsed => m_svg != null;

    public override bool IsVector => true;

    public override (float Width, float Height) NativeSize => m_size;

    public override PixelImage Rasterize(int width, int height)
    {
        if (m_cache.Read(m_key, width, height) is { } stored) return stored;
        SvgSource svg;
        lock (m_lock) svg = m_svg ??= new SvgSource(m_path);
        var image = svg.Rasterize(width, height);
        m_cache.Write(m_key, image);
        return image;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) m_svg?.Dispose();
    }
}

internal sealed class PngSource : PictureSource
{
    private readonly PixelImage m_image;

    public PngSource(string path)
    {
        var decoded = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        var data = decoded.Data;
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = data[i + 3];
            if (a == 255) continue;
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
        m_image = new PixelImage(decoded.Width, decoded.Height, data);
    }

    public override bool IsVector => false;

    public override (float Width, float Height) NativeSize => (m_image.Width, m_image.Height);

    public override PixelImage Rasterize(int width, int height) => m_image;
}
